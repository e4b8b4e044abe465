/*
 * Connects the toolbar's buttons to their handlers, fills the bar from saved tables or with a new
 * game's start values, writes it back as FlatBuffers tables and empties it. OnCreated attaches the
 * button listeners, while InitializeBuildings attaches the tool and loading-screen events and
 * makes this bar IBuildingBarHoldings.Current. InitializeBuildings restores building buttons,
 * packs and the undo slot; InitializeBurnCards restores the boon cards and packs and decides
 * whether the toggle shows. Cleanup detaches those two events and clears the bar, so
 * InitializeBuildings has to run again before the bar is used on a new island.
 */
using Google.FlatBuffers;
using Ovra.Buildings;
using Ovra.BurnCards;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Platform;
using Ovra.Tools;
using Ovra.UI.LoadingScreens;

namespace Ovra.UI.BuildingBar;

/// <summary>
/// How the main toolbar is wired, filled at the start of a game (from the save or fresh), written into the
/// building-reward manager's table, and emptied on travel or when the game's managers go.
/// </summary>
public sealed partial class BuildingBarHighscore
{
    /// <summary>More of one type than a bar can plausibly hold: a save with more is damaged.</summary>
    public const int MAX_SAVED_AMOUNT = 999;

    /// <summary>More packs than a game can earn, either way: a save with more is damaged.</summary>
    public const int MAX_SAVED_PACKS = 100;

    /// <summary>Shows or hides the whole bar.</summary>
    public void Activate(bool active) => (_barTransform ?? throw Missing(nameof(_barTransform))).SceneObject.SetActive(active);

    protected override void OnCreated()
    {
        BuildingPackButton.Button.OnClick.AddListener(OnAddBuildingPackButtonPressed);
        UndoButton.Button.OnClick.AddListener(OnUndoButtonPressed);
        ToggleButton.Button.OnClick.AddListener(() => ToggleToolbarMode(true, false));
        // The key is fetched inside the lambda, so it is read anew at each hover and follows the
        // toggle's state at that moment instead of the state at wiring time.
        ToggleButton.Button.OnHover.AddListener(() => OnToggleButtonHovered(ToggleButton.GetTooltipLocKey()));
        ToggleButton.Button.OnExit.AddListener(OnToggleButtonUnHovered);
        UndoButton.Button.OnHover.AddListener(OnUndoButtonHovered);
        UndoButton.Button.OnExit.AddListener(OnUndoButtonUnHovered);
        BuildingPackButton.Button.OnHover.AddListener(() => OnGenericButtonHovered(BuildingPackButton.Button, BuildingPackButton.TooltipLocKey));
        BuildingPackButton.Button.OnExit.AddListener(OnGenericButtonUnHovered);
        BurnCardPackButton.Button.OnClick.AddListener(OnAddBurnCardPackButtonPressed);
        BurnCardManager.OnCardFinished += OnBurnCardFinished;
        BurnCardPackButton.Button.OnHover.AddListener(() => OnGenericButtonHovered(BurnCardPackButton.Button, BurnCardPackButton.TooltipLocKey));
        BurnCardPackButton.Button.OnExit.AddListener(OnGenericButtonUnHovered);
    }

    protected override void OnDestroyed()
    {
        // These events belong to the classes, not to instances, so a handler left attached would
        // keep this bar referenced and called after its end. Removing a handler that Cleanup has
        // already removed does nothing.
        ToolManager.OnToolDeactivated -= OnToolDeactivate;
        LoadingScreen.OnLoadingScreenDone -= OnLoadingScreenDone;
        BurnCardManager.OnCardFinished -= OnBurnCardFinished;
        // Another bar may have registered itself since; only this bar's own registration is taken
        // back.
        if (ReferenceEquals(IBuildingBarHoldings.Current, this))
        {
            IBuildingBarHoldings.Current = null;
        }
    }

    /// <summary>
    /// Fills the building side from the saved table, or, without one, with the one building-pack credit every game
    /// and island starts with. A saved type no asset carries is skipped with its whole count; counts and indices
    /// beyond what a game can hold fail the load before anything is changed.
    /// </summary>
    public void InitializeBuildings(SerializedBuildingRewardManager? saveData)
    {
        if (saveData is { } checkedSave)
        {
            // Validate only reads and throws, so a damaged save stops here with the bar, the
            // events and the current holdings as they were.
            Validate(checkedSave);
        }

        Activate(true);
        // Removing before adding keeps one subscription however often the bar is initialized; a
        // doubled one would run the handler twice for each event.
        LoadingScreen.OnLoadingScreenDone -= OnLoadingScreenDone;
        LoadingScreen.OnLoadingScreenDone += OnLoadingScreenDone;
        ToolManager.OnToolDeactivated -= OnToolDeactivate;
        ToolManager.OnToolDeactivated += OnToolDeactivate;
        // Has to be set before the buttons are restored, because AddBuilding hides a new button
        // while the bar is not in building mode.
        _isInBuildingMode = true;
        IBuildingBarHoldings.Current = this;

        UndoButton undo = UndoButton;
        if (saveData is { } save)
        {
            GuidManager guids = RootManager.GetManager<GuidManager>();
            for (int i = 0; i < save.BuildingButtonsLength; i++)
            {
                // Validate checks only the upper limit, so a zero or negative amount gets this far
                // and is passed over here.
                if (save.BuildingButtons(i) is not { } saved || saved.Amount < 1)
                {
                    continue;
                }

                if (guids.GetScriptableObjectFromGuid<BuildingSetting>(saved.BuildingAssetGuid.Deserialize()) is not { } type)
                {
                    continue;
                }

                // AddBuilding raises the count by one per call: a saved amount of 3 creates the
                // button on the first pass and raises it on the next two. Index -1 appends, which
                // keeps the saved bar order.
                for (int n = 0; n < saved.Amount; n++)
                {
                    AddBuilding(type, false, false, -1);
                }
            }

            // Signed: a level-down debt comes back as a debt.
            BuildingPackButton.SetNumPacks(save.OwnedBuildingPacks);
            if (save.Undo is { } savedUndo)
            {
                // OnUndoButtonPressed compares the seed with exactly 1, so any saved value other
                // than 0 is brought to 1.
                undo.LastBuildingSeed = savedUndo.LastBuildingSeed == 0 ? 0u : 1u;
                undo.Button.Interactable = savedUndo.CanUndo;
                // The index was checked against the saved bar, but skipped entries can leave the
                // restored bar shorter. OnUndoButtonPressed therefore clamps it when it puts a
                // building back.
                undo.LastButtonSiblingIndex = savedUndo.LastSiblingIndex;
                undo.SpecialUndo = BurnCardUndoReader.Read(savedUndo);
            }
        }
        else
        {
            AddNewBuildingPack(false);
        }

        if (undo.IsEmpty)
        {
            undo.Hide(false, false);
        }

        // A debt is a negative count and hides the pack button just as zero does.
        if (BuildingPackButton.NumPacks <= 0)
        {
            BuildingPackButton.Hide(false, false);
        }
        else
        {
            BuildingPackButton.Show(false);
        }

        BuildGamepadNavigationBuildings();
        ToggleButton.Button.LeftNeighbour = undo.Button;
        // The focus target is chosen now but applied in OnLoadingScreenDone. With the pack button
        // hidden the search starts from it and takes a neighbour, so the row is linked first.
        _hoverOnLoadingScreenDone = BuildingPackButton.SceneObject.ActiveSelf
            ? BuildingPackButton.Button
            : FindPotentialNeighbourToHover(RootManager.GetManager<UI.General.UIManager>(), BuildingPackButton.Button);
    }

    /// <summary>The boon side: the boon cards and packs held; the toggle shows while any is held.</summary>
    public void InitializeBurnCards(SerializedBurnCardManager? saveData)
    {
        if (saveData is { } save)
        {
            RestoreBurnCardButtons(save);
            if (save.OwnedBurnCardPacks > MAX_SAVED_PACKS)
            {
                throw new InvalidDataException("The save holds " + save.OwnedBurnCardPacks + " boon packs; a game holds at most " + MAX_SAVED_PACKS + ".");
            }

            // A negative saved count passes the limit above and adds nothing, since the loop does
            // not run.
            for (int i = 0; i < save.OwnedBurnCardPacks; i++)
            {
                AddNewBurnCardPack(false);
            }
        }

        BuildingBarToggleButton toggle = ToggleButton;
        toggle.ToggleMode(true);
        toggle.UpdatePackText(true);
        BurnCardPackButton.Hide(false, false);
        // Tested only after cards and packs are restored, since both counts decide it. Hiding the
        // pack button just above does not alter its NumPacks test: packs held still bring up the
        // toggle.
        if (BurnCardPackButton.NumPacks <= 0 && _burnCardButtons.Count == 0)
        {
            toggle.Hide(false, false);
        }
        else
        {
            toggle.Show(false);
        }
    }

    public void OnLoadingScreenDone()
    {
        // Null when no button could be found to focus, or after Cleanup; the current focus is then
        // left alone.
        if (_hoverOnLoadingScreenDone != null)
        {
            Focus(_hoverOnLoadingScreenDone);
        }
    }

    /// <summary>Empties the bar: on travel (<paramref name="newIsland"/>) or when the game's managers go.</summary>
    public void Cleanup(bool newIsland)
    {
        ToolManager.OnToolDeactivated -= OnToolDeactivate;
        LoadingScreen.OnLoadingScreenDone -= OnLoadingScreenDone;
        foreach (BuildingButton button in _buildingButtons)
        {
            // A button may already be gone along with its scene object, and only living ones are
            // destroyed.
            if (button.IsAlive)
            {
                Engine.Scenes.SceneObject.Destroy(button.SceneObject);
            }
        }

        _buildingButtonLookup.Clear();
        _buildingButtons.Clear();
        // The tool can outlive this clean-up, so its event is detached before the reference is
        // dropped; otherwise a later placement would still reach the emptied bar.
        if (_activeBuildingTool != null)
        {
            _activeBuildingTool.OnBuildingPlaced -= OnBuildingPlaced;
        }

        _activeBuildingTool = null;
        _activeBuildingButton = null;
        _hoveredBuildingButton = null;
        _hoverOnLoadingScreenDone = null;

        BuildingPackButton.Cleanup();
        UndoButton.Cleanup();
        HideBuildingTooltip();
        _lastBarWidth = 0f;
        ToggleButton.Cleanup();
        _isInBuildingMode = true;
        BurnCardPackButton.Cleanup();
        CleanupBurnCardButtons(newIsland);
        // On travel the bar stays registered as the current holdings and only leaves boon mode.
        // When the managers go, the registration is given up, unless another bar has taken it.
        if (newIsland)
        {
            HideBurnCardMode(false);
        }
        else if (ReferenceEquals(IBuildingBarHoldings.Current, this))
        {
            IBuildingBarHoldings.Current = null;
        }
    }

    /// <summary>One saved button per building button, in bar order.</summary>
    public VectorOffset SerializeBuildingButtons(FlatBufferBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var offsets = new Offset<SerializedBuildingButton>[_buildingButtons.Count];
        // FlatBuffers allows one open table at a time, so each button's table is finished and its
        // offset kept before the next starts; the vector is written after the last one.
        for (int i = 0; i < offsets.Length; i++)
        {
            BuildingButton button = _buildingButtons[i];
            SerializedBuildingButton.StartSerializedBuildingButton(builder);
            // The guid is serialized between start and end of the table because a FlatBuffers
            // struct is stored inline and has to be written right where its field is added.
            SerializedBuildingButton.AddBuildingAssetGuid(builder, button.BuildSetting.Guid.Serialize(builder));
            SerializedBuildingButton.AddAmount(builder, button.Amount);
            offsets[i] = SerializedBuildingButton.EndSerializedBuildingButton(builder);
        }

        return SerializedBuildingRewardManager.CreateBuildingButtonsVector(builder, offsets);
    }

    /// <summary>The undo slot; always written.</summary>
    public Offset<SerializedUndo> SerializeUndo(FlatBufferBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        UndoButton undo = UndoButton;
        BaseBurnCardUndo? record = undo.SpecialUndo;
        // The record writes its own data, which FlatBuffers forbids inside an open table, so this
        // runs before StartSerializedUndo. Offset 0 stands for no record, and the field is then
        // left out while the type says NONE.
        int recordOffset = record?.Serialize(builder) ?? 0;
        SerializedUndo.StartSerializedUndo(builder);
        SerializedUndo.AddCanUndo(builder, !undo.IsEmpty);
        SerializedUndo.AddLastBuildingSeed(builder, undo.LastBuildingSeed);
        SerializedUndo.AddLastSiblingIndex(builder, undo.LastButtonSiblingIndex);
        SerializedUndo.AddBurnCardUndoType(builder, record?.Type ?? SpecializedBurnCardUndoData.NONE);
        if (recordOffset != 0)
        {
            SerializedUndo.AddBurnCardUndo(builder, recordOffset);
        }

        return SerializedUndo.EndSerializedUndo(builder);
    }

    /// <summary>
    /// Checks each limit and throws InvalidDataException on the first one broken, without touching
    /// the bar.
    /// </summary>
    private static void Validate(SerializedBuildingRewardManager save)
    {
        for (int i = 0; i < save.BuildingButtonsLength; i++)
        {
            if (save.BuildingButtons(i) is { Amount: > MAX_SAVED_AMOUNT } saved)
            {
                throw new InvalidDataException("Saved building button " + i + " holds " + saved.Amount + " buildings; a button holds at most " + MAX_SAVED_AMOUNT + ".");
            }
        }

        // Widened to long because Math.Abs throws on the smallest value of a signed type. Counts
        // from -100 to 100 pass; -101 and 101 fail.
        if (Math.Abs((long)save.OwnedBuildingPacks) > MAX_SAVED_PACKS)
        {
            throw new InvalidDataException("The save holds " + save.OwnedBuildingPacks + " building packs; a game holds at most " + MAX_SAVED_PACKS + " either way.");
        }

        // An index equal to the length is valid: using up the last of three buttons records index
        // 2 and leaves a bar of 2, and undo then appends.
        if (save.Undo is { } undo && (undo.LastSiblingIndex < 0 || undo.LastSiblingIndex > save.BuildingButtonsLength))
        {
            throw new InvalidDataException("The saved undo names button " + undo.LastSiblingIndex + " of a bar of " + save.BuildingButtonsLength + ".");
        }
    }
}
