/*
 * Keeps the player's buildings as one button per type and carries them through pressing, placing
 * and undoing. A press stores the button, StartBuildingToolWithCurrentBuilding hands a new tool
 * for its type to the ToolManager, and each placement comes back through OnBuildingPlaced, which
 * fills the undo slot and lowers the count. OnToolDeactivate then lets go of tool and button, and
 * OnUndoButtonPressed can return the last building to the bar. The list and the lookup hold the
 * same buttons and must change together, followed by BuildGamepadNavigationBuildings.
 * InitializeBuildings has to run first, since it subscribes OnToolDeactivate.
 */
using Ovra.Buildings;
using Ovra.Code.Core.Utility;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Scores;
using Ovra.Tools;
using Ovra.UI.General;
using Ovra.UI.LoadingScreens;
using PlatformToolkit;

namespace Ovra.UI.BuildingBar;

/// <summary>
/// The high-score mode's main toolbar and the one authority on what the player holds: the building buttons with
/// their counts, the building-pack and boon-pack counters (on the two pack buttons) and the one-level undo slot (on
/// the undo button). This file holds the building side: adding buildings, starting the building tool, placements,
/// undo and the game-over test.
/// </summary>
public sealed partial class BuildingBarHighscore : Component, IBuildingBarHoldings
{
    /// <summary>Accumulated camera drag above which a "Cancel" release keeps an active building-effect card.</summary>
    public const float IGNORE_CONFIRM_CAMERA_DRAG_THRESHOLD = 80f;

    /// <summary>
    /// The button fields stay null until the bar is wired. The properties of the same names throw
    /// an exception naming the field when read too early, so code in this class goes through them
    /// unless it can do without the button.
    /// </summary>
    internal BuildingPackButton? _buildingPackButton;
    internal BuildingPackButton? _burnCardPackButton;
    internal UndoButton? _undoButton;
    internal BuildingBarToggleButton? _toggleButton;

    /// <summary>
    /// Builds a new building button under the given parent, as a template would; a template copy would share its
    /// button's listener lists with the template.
    /// </summary>
    internal Func<Transform, BuildingButton>? _buildingButtonPrefab;

    internal BuildingToolSettings? _toolSettings;
    internal RectTransform? _buildingsLayout;
    internal RectTransform? _burnCardsLayout;
    internal RectTransform? _barTransform;
    internal RectTransform? _barBoundingBox;
    /// <summary>
    /// Handed to each new button's Init as it is, so unlike the layout it may be missing without an
    /// exception here.
    /// </summary>
    internal RectTransform? _dropPointTransform;
    internal float _maxMorphDelayBetweenEachButton;
    internal float _minMorphDelayBetweenEachButton;
    internal int _morphDelayButtonRangeStart;
    internal int _morphDelayButtonRangeEnd;

    /// <summary>
    /// Keys are compared by reference, so two setting objects count as two types even if their
    /// contents match. Each type has at most one button.
    /// </summary>
    private readonly Dictionary<BuildingSetting, BuildingButton> _buildingButtonLookup = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// List order is bar order, and the undo slot stores positions in this list.
    /// </summary>
    private readonly List<BuildingButton> _buildingButtons = new();
    private readonly List<StationButton> _tempShortcutButtonList = new();
    private BuildingTool? _activeBuildingTool;
    /// <summary>
    /// Set by a press and kept while the tool runs, since OnBuildingPlaced lowers this button's
    /// count. OnToolDeactivate clears it.
    /// </summary>
    private BuildingButton? _activeBuildingButton;
    /// <summary>
    /// Set by a press and cleared when the tool starts; OnToolDeactivate reads it to decide whether
    /// the building tooltip may be hidden.
    /// </summary>
    private BuildingButton? _hoveredBuildingButton;
    private float _lastBarWidth;
    private float _lastBoundingBoxWidth;
    private bool _isInBuildingMode = true;
    private StationButton? _hoverOnLoadingScreenDone;

    /// <summary>
    /// A live view of the list, not a copy: adding or removing a building while a caller enumerates
    /// it makes the enumeration throw.
    /// </summary>
    public IReadOnlyList<BuildingButton> BuildingButtons => _buildingButtons;

    public BuildingPackButton BuildingPackButton => _buildingPackButton ?? throw Missing(nameof(_buildingPackButton));

    public BuildingPackButton BurnCardPackButton => _burnCardPackButton ?? throw Missing(nameof(_burnCardPackButton));

    public UndoButton UndoButton => _undoButton ?? throw Missing(nameof(_undoButton));

    public BuildingBarToggleButton ToggleButton => _toggleButton ?? throw Missing(nameof(_toggleButton));

    public bool IsInBuildingMode => _isInBuildingMode;

    public IReadOnlyDictionary<BuildingSetting, BuildingButton> BuildingButtonLookup => _buildingButtonLookup;

    /// <summary>The building tool this toolbar started, while it is active.</summary>
    public BuildingTool? ActiveBuildingTool => _activeBuildingTool;

    /// <summary>
    /// Can be negative after a level-down, so callers should test for packs with a comparison to
    /// zero, not with inequality.
    /// </summary>
    public int BuildingPackCount => BuildingPackButton.NumPacks;

    public int BurnCardPackCount => BurnCardPackButton.NumPacks;

    /// <summary>
    /// Adds one building: a type already on the bar only gains one in its count, and siblingIndex
    /// is ignored. For a new type a negative index appends, and any other must lie between 0 and
    /// the number of buttons or the list insert throws. With A and B on the bar, index 1 gives A,
    /// new, B.
    /// </summary>
    public void AddBuilding(BuildingSetting buildingSetting, bool animateAppear, bool playDrop, int siblingIndex)
    {
        ArgumentNullException.ThrowIfNull(buildingSetting);
        if (_buildingButtonLookup.TryGetValue(buildingSetting, out BuildingButton? existing))
        {
            existing.ModifyAmount(1, playDrop);
            return;
        }

        Func<Transform, BuildingButton> create = _buildingButtonPrefab ?? throw Missing(nameof(_buildingButtonPrefab));
        RectTransform layout = _buildingsLayout ?? throw Missing(nameof(_buildingsLayout));
        BuildingButton button = create(layout.Transform);
        if (siblingIndex < 0)
        {
            _buildingButtons.Add(button);
        }
        else
        {
            // The scene order and the list order are set to the same index, so that what the
            // player sees agrees with the navigation links and the undo position.
            button.Transform.SetSiblingIndex(siblingIndex);
            _buildingButtons.Insert(siblingIndex, button);
        }

        _buildingButtonLookup.Add(buildingSetting, button);
        button.Init(buildingSetting, animateAppear && _isInBuildingMode, playDrop, _dropPointTransform);
        button.OnPressed += OnBuildingButtonPressed;
        // In boon mode the button is still created and counted, but stays out of sight.
        if (!_isInBuildingMode)
        {
            button.Hide(false, false);
        }
    }

    public void AddBuildings(IReadOnlyList<BuildingSetting> buildingSettings, bool decreasePackCounter, bool setSelection)
    {
        ArgumentNullException.ThrowIfNull(buildingSettings);
        if (decreasePackCounter)
        {
            BuildingPackButton.ModifyNumPacks(-1);
            if (BuildingPackButton.NumPacks == 0)
            {
                BuildingPackButton.Hide(true, false);
            }

            // Opening a pack ends the undo of the previous placement.
            if (UndoButton.SceneObject.ActiveSelf)
            {
                UndoButton.ClearSlot();
                UndoButton.Hide(true, false);
            }
        }

        foreach (BuildingSetting type in buildingSettings)
        {
            AddBuilding(type, true, true, -1);
        }

        // Rebuilt once after the whole batch, because each new button sits between the former last
        // building and the undo button.
        BuildGamepadNavigationBuildings();
        if (setSelection)
        {
            if (_buildingButtons.Count > 0)
            {
                Focus(_buildingButtons[0].Button);
            }

            SetBuildingsButtonSelection();
        }

        // Measured after the batch is added, so the record includes the new buildings.
        RootManager.GetManager<MiscTrackerManager>().KeepHighest(MiscTrackerManager.MOST_BUILDINGS_EVER_IN_TOOLBAR, GetBuildingAmount());
    }

    /// <summary>The bar holds a button for the type.</summary>
    public bool HasBuildingButton(BuildingSetting type) => _buildingButtonLookup.ContainsKey(type);

    /// <summary>The sum of the buttons' counts.</summary>
    public int GetBuildingAmount()
    {
        // Counts buildings, not buttons: buttons holding 3 and 2 give 5.
        int total = 0;
        foreach (BuildingButton button in _buildingButtons)
        {
            total += button.Amount;
        }

        return total;
    }

    /// <summary>
    /// Focuses the pack button while packs are held, else the first building, else the undo button
    /// if it is showing. With none of them it passes null, which leaves nothing hovered.
    /// </summary>
    public void SetBuildingsButtonSelection()
    {
        if (BuildingPackButton.NumPacks > 0)
        {
            Focus(BuildingPackButton.Button);
        }
        else if (_buildingButtons.Count > 0)
        {
            Focus(_buildingButtons[0].Button);
        }
        else
        {
            Focus(UndoButton.SceneObject.ActiveSelf ? UndoButton.Button : null);
        }
    }

    /// <summary>
    /// Selects the button and opens its tooltip without placing anything; the tool starts only with
    /// StartBuildingToolWithCurrentBuilding.
    /// </summary>
    public void OnBuildingButtonPressed(BuildingButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        ToolManager tools = RootManager.GetManager<ToolManager>();
        // Only a tool this bar started is stopped, and that comes first: OnToolDeactivate sets
        // _activeBuildingButton to null and may hide the tooltip, which would undo the assignments
        // below.
        if (_activeBuildingTool != null && ReferenceEquals(tools.GetActiveTool(), _activeBuildingTool))
        {
            tools.DeactivateCurrentTool();
        }

        _activeBuildingTool = null;
        _activeBuildingButton = button;
        _hoveredBuildingButton = button;
        ShowBuildingTooltip(button.BuildSetting);
        WatchTooltipOwner(button.Button);
    }

    /// <summary>
    /// Places the type of the button pressed last; the building tooltip's place button calls this. A press after that
    /// button has gone (its last building placed or the bar emptied) starts nothing.
    /// </summary>
    public void StartBuildingToolWithCurrentBuilding()
    {
        if (_activeBuildingButton is not { IsAlive: true } button || !_buildingButtonLookup.ContainsKey(button.BuildSetting))
        {
            return;
        }

        button.Button.SetSelectedState(true);
        var tool = new BuildingTool(_toolSettings ?? throw Missing(nameof(_toolSettings)), button.BuildSetting);
        // A former tool must no longer report here, or its placements would be taken from the new
        // button's count.
        if (_activeBuildingTool != null)
        {
            _activeBuildingTool.OnBuildingPlaced -= OnBuildingPlaced;
        }

        // Stored before ActivateTool runs. If that call shuts down a previous tool,
        // OnToolDeactivate sees a tool other than this one and returns, so _activeBuildingButton
        // survives for the placements to come.
        _activeBuildingTool = tool;
        tool.OnBuildingPlaced += OnBuildingPlaced;
        Focus(null);
        RootManager.GetManager<ToolManager>().ActivateTool(tool, this);
        // With this null, OnToolDeactivate hides the building tooltip when the tool ends, unless a
        // button has been set again by then.
        _hoveredBuildingButton = null;
        HideBuildingTooltip();
    }

    public void OnBuildingPlaced(Building building)
    {
        ArgumentNullException.ThrowIfNull(building);
        // Increase returns the new total, which is compared with each achievement's target.
        int placed = RootManager.GetManager<MiscTrackerManager>().Increase(MiscTrackerManager.BUILDINGS_PLACED);
        UnlockWhenReached(GameAchievements.AchBuilder, placed);
        UnlockWhenReached(GameAchievements.AchConstructor, placed);
        UnlockWhenReached(GameAchievements.AchArchitect, placed);

        UndoButton undo = UndoButton;
        // The slot holds one step, so a placement replaces any pending boon record. Left in place,
        // the record would win over the placement at the next undo.
        undo.SpecialUndo = null;
        undo.LastBuildingSeed = 1;
        // Taken before the count drops and the button may be removed. If the last B of A, B, C is
        // placed, index 1 is stored, B leaves, and undo puts it back between A and C. A type
        // without a button gets the end of the bar.
        undo.LastButtonSiblingIndex = _buildingButtonLookup.TryGetValue(building.Setting, out BuildingButton? source) ? _buildingButtons.IndexOf(source) : _buildingButtons.Count;
        if (!undo.SceneObject.ActiveSelf)
        {
            undo.Show(true);
        }

        BuildingButton? button = _activeBuildingButton;
        BuildingTool? tool = _activeBuildingTool;
        // Without an active button and tool there is no count to lower; the undo slot and the
        // statistics above are updated all the same.
        if (button == null || tool == null)
        {
            return;
        }

        button.ModifyAmount(-1, false);
        if (button.Amount > 0)
        {
            UpdateTooltipBaseText();
            tool.PickNewArtVariant();
            // The outlines are rebuilt after the new art variant is picked, so that they are made
            // from the tool's updated state.
            if (tool.State is { } state)
            {
                OutlineManager.BuildToolOutlines(state);
            }

            return;
        }

        // Looked up while the button is still part of the row; the relinking below leaves it out.
        StationButton? neighbour = FindPotentialNeighbourToHover(RootManager.GetManager<UIManager>(), button.Button);
        if (neighbour != null)
        {
            Focus(neighbour);
        }

        // Removed before the tool is deactivated, so OnToolDeactivate no longer finds the type and
        // does not move the focus back to a vanishing button.
        _buildingButtonLookup.Remove(button.BuildSetting);
        _buildingButtons.Remove(button);
        BuildGamepadNavigationBuildings();
        // Set ahead of DeactivateCurrentTool so that it already holds while the tool shuts down.
        tool.ClosedFromLastBuilding = true;
        button.Hide(true, true);
        RootManager.GetManager<ToolManager>().DeactivateCurrentTool();
    }

    public void OnToolDeactivate(ITool tool)
    {
        // The event is raised for other tools too, and those must not clear this bar's state.
        if (tool == null || !ReferenceEquals(tool, _activeBuildingTool))
        {
            return;
        }

        BuildingButton? button = _activeBuildingButton;
        // Focus returns to the button only while its type is still on the bar, as when the player
        // stops with buildings left.
        if (button != null && button.IsAlive && _buildingButtonLookup.ContainsKey(button.BuildSetting))
        {
            button.Button.SetSelectedState(false);
            Focus(button.Button);
        }

        _activeBuildingTool.OnBuildingPlaced -= OnBuildingPlaced;
        _activeBuildingTool = null;
        _activeBuildingButton = null;
        // A button set since the tool started owns the tooltip now, so it stays open.
        if (_hoveredBuildingButton == null)
        {
            HideBuildingTooltip();
        }
    }

    /// <summary>
    /// Takes back the pending undo: a record first, else the last placement. A press with nothing pending, or a plain
    /// undo with no building standing, is ignored: the slot can be stale after a load or a clean-up, and undoing
    /// nothing must not give a building back.
    /// </summary>
    public void OnUndoButtonPressed()
    {
        UndoButton undo = UndoButton;
        BaseBurnCardUndo? record = undo.SpecialUndo;
        BuildingManager buildings = RootManager.GetManager<BuildingManager>();
        Building? last = buildings.GetLastBuilding();
        if (record == null && (undo.LastBuildingSeed != 1 || last == null))
        {
            return;
        }

        ToolManager tools = RootManager.GetManager<ToolManager>();
        // The bar's own tool is stopped before anything is taken back, so it does not go on with a
        // button or count that the undo changes; other tools are left running.
        if (_activeBuildingTool != null && ReferenceEquals(tools.GetActiveTool(), _activeBuildingTool))
        {
            tools.DeactivateCurrentTool();
        }

        bool focusToggle = false;
        if (record != null)
        {
            // The record leaves the slot before it runs, so it runs once.
            focusToggle = record.IsBurnCardUndo;
            undo.SpecialUndo = null;
            record.DoUndo();
        }
        else
        {
            BuildingSetting type = last!.Setting;
            buildings.GetSeedTrackerForType(type).EnterUndoState();
            // Clamped because the bar may have shrunk since the placement: index 5 on a bar of 2
            // becomes 2 and appends. If the type still has a button, only its count rises.
            AddBuilding(type, true, false, Math.Clamp(undo.LastButtonSiblingIndex, 0, _buildingButtons.Count));
            buildings.UndoLastBuilding();
        }

        // With the record gone and the seed at 0, a second press returns at the check above.
        undo.LastBuildingSeed = 0;
        undo.Hide(true, false);
        HideBasicTooltip();
        BuildGamepadNavigationBuildings();
        int index = undo.LastButtonSiblingIndex;
        // Focuses the button at the stored index if the bar reaches that far. After an append at
        // index 2 to a bar of 2, there are 3 buttons and index 2 is focused; a stored 5 falls back
        // to the toggle, as a boon-card undo does.
        Focus(!focusToggle && index >= 0 && index < _buildingButtons.Count ? _buildingButtons[index].Button : ToggleButton.Button);

        // Taking a step back can follow the end of the game, which must then be lifted so that
        // play goes on.
        if (GameState.IsGameOver)
        {
            ScoreManager.RecoverFromGameOver();
        }

        RootManager.GetManager<MiscTrackerManager>().Increase(MiscTrackerManager.NUMBER_OF_UNDO);
    }

    /// <summary>The demolish tool took down the building the slot would give back.</summary>
    public void OnlastPlacedBuildingDestroyed()
    {
        UndoButton undo = UndoButton;
        // A seed of 0 makes a plain undo do nothing, so a building already demolished is not
        // handed back to the bar.
        undo.LastBuildingSeed = 0;
        undo.LastButtonSiblingIndex = 0;
        undo.Hide(_isInBuildingMode, false);
        BuildGamepadNavigationBuildings();
    }

    /// <summary>Nothing is left to play: true only when none of the reasons to go on holds.</summary>
    public bool ShouldTriggerGameOver()
    {
        if (GameState.IsGameOver || LoadingScreen.LoadingScreenActive)
        {
            return false;
        }

        ScoreManager scores = RootManager.GetManager<ScoreManager>();
        // Points still waiting in either buffer have yet to be settled, so the verdict waits until
        // both are used up.
        if (scores.CanTravelToNextIsland || scores.ScoreBufferAdd > 0 || scores.ScoreBufferRemove > 0)
        {
            return false;
        }

        // A pack debt counts as having no packs. A pending undo is not a reason to go on, which is
        // why OnUndoButtonPressed can be used after the game is over.
        return BuildingPackButton.NumPacks <= 0 && BurnCardPackButton.NumPacks <= 0 && _buildingButtons.Count == 0 && !HoldsGameOverPreventingCard();
    }

    /// <summary>Left and right links of the building row: pack button, buildings in bar order, undo button.</summary>
    public void BuildGamepadNavigationBuildings()
    {
        // With A and B on the bar the links run toggle, pack, A, B, undo in both directions; with
        // no buildings, pack and undo are linked directly. Run this after each change to the list,
        // or the links still point at removed buttons.
        StationButton pack = BuildingPackButton.Button;
        StationButton undo = UndoButton.Button;
        StationButton previous = pack;
        foreach (BuildingButton button in _buildingButtons)
        {
            previous.RightNeighbour = button.Button;
            button.Button.LeftNeighbour = previous;
            previous = button.Button;
        }

        previous.RightNeighbour = undo;
        undo.LeftNeighbour = previous;
        // Reads the field instead of the property, which would throw: the row can be linked
        // without a toggle.
        if (_toggleButton != null)
        {
            pack.LeftNeighbour = _toggleButton.Button;
            _toggleButton.Button.RightNeighbour = pack;
        }
    }

    /// <summary>The next focusable button to the right, skipping to the left rather than landing on the undo button.</summary>
    public StationButton? FindPotentialNeighbourToHover(UIManager uiManager, StationButton button)
    {
        ArgumentNullException.ThrowIfNull(uiManager);
        StationButton? right = uiManager.FindNeighbourInDirection(button, NeigbourDirection.Right);
        StationButton? left = uiManager.FindNeighbourInDirection(button, NeigbourDirection.Left);
        // The undo button is returned only when nothing lies to the left. The result is null when
        // neither side has a neighbour.
        if (right != null && ReferenceEquals(right, UndoButton.Button))
        {
            return left ?? right;
        }

        return right ?? left;
    }

    public void OnUndoButtonHovered()
    {
        OnGenericButtonHovered(UndoButton.Button, UndoButton.TooltipLocKey);
        ToolManager tools = RootManager.GetManager<ToolManager>();
        // Highlights the building a plain undo would remove. A pending record undoes something
        // else, and an active tool keeps its own outlines, so both cases are left out.
        if (!tools.HaveActiveTool && UndoButton.SpecialUndo == null && RootManager.GetManager<BuildingManager>().GetLastBuilding() is { } last)
        {
            RootManager.GetManager<OutlineManager>().HighlightBuilding(last);
        }
    }

    public void OnUndoButtonUnHovered()
    {
        OnGenericButtonUnHovered();
        // Mirrors the hover check, so leaving the button does not clear a highlight while a tool
        // is active.
        if (!RootManager.GetManager<ToolManager>().HaveActiveTool)
        {
            RootManager.GetManager<OutlineManager>().ClearHighlight();
        }
    }

    private static void UnlockWhenReached(GameAchievements.GameAchievement achievement, int count)
    {
        // Tests for at least the target, not equality, so a total already beyond it still unlocks.
        if (count >= achievement.TargetUnlock)
        {
            GameAchievements.UnlockAchievement(achievement);
        }
    }

    private static void Focus(StationButton? button) => RootManager.GetManager<UIManager>().SetCurrentHovered(button, true);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after "?? throw"
    /// within an expression.
    /// </summary>
    private InvalidOperationException Missing(string field) => new("The main toolbar '" + Name + "' has no " + field + ".");
}
