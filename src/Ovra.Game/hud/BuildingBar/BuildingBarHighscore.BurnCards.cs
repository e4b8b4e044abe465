/*
 * Keeps one button per held boon card, with a count, and carries a card from press to finish. A
 * press makes the button active and activates its card; when the card reports the end of a use,
 * OnBurnCardFinished matches it against that active button and takes one off the count. The button
 * list and the lookup hold the same buttons and must change together. The active button and tool
 * are shared with the side switch, which closes a custom tool card when the bar returns to the
 * building side. Saving writes card guids and counts, and restoring replays them through
 * AddBurnCard.
 */
using Google.FlatBuffers;
using Ovra.Audio;
using Ovra.BurnCards;
using Ovra.Core.AssetManagement;
using Ovra.Core.Cameras;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.Scores;
using Ovra.Tools;
using Ovra.UI.AutoSaving;
using Ovra.UI.General;
using Ovra.UI.PackWindows;
using Ovra.UI.Tooltips;

namespace Ovra.UI.BuildingBar;

/// <summary>The main toolbar's boon side: the boon-card buttons, what a press does per kind of card, the boon-pack offer and the cancel of a building-effect card.</summary>
public sealed partial class BuildingBarHighscore
{
    /// <summary>Builds a new boon-card button under the given parent, as a template would.</summary>
    internal Func<Transform, BurnCardButton>? _burnCardButtonPrefab;

    internal BurnCardTooltip? _burnCardTooltip;
    internal SelectBurnCardPackWindow? _burnCardPackWindow;

    /// <summary>
    /// Keyed by object identity, so two card objects that compare equal would still get a button
    /// each.
    /// </summary>
    private readonly Dictionary<BurnCard, BurnCardButton> _burnCardButtonLookup = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The order of this list is the bar order: gamepad links, number keys, pop delays and the save
    /// all follow it.
    /// </summary>
    private readonly List<BurnCardButton> _burnCardButtons = new();
    private readonly List<BurnCardPack> _burnCardPacksTempList = new();
    /// <summary>
    /// The button whose card is in use. It stays set after a press until the card finishes, is
    /// cancelled or the row is cleaned up, and OnBurnCardFinished ignores cards that do not match
    /// it.
    /// </summary>
    private BurnCardButton? _activeBurnCardButton;
    private ITool? _activeBurnCardTool;
    /// <summary>
    /// Camera drag gathered since "Cancel" last went down; it tells a short click from a camera
    /// move.
    /// </summary>
    private float _dragAmountSinceConfirmDown;

    public IReadOnlyList<BurnCardButton> BurnCardButtons => _burnCardButtons;

    public BurnCardButton? ActiveBurnCardButton => _activeBurnCardButton;

    /// <summary>The amount held of the card; 0 without a button.</summary>
    public int GetBurnCardAmount(BurnCard card) => _burnCardButtonLookup.TryGetValue(card, out BurnCardButton? button) ? button.Amount : 0;

    /// <summary>
    /// Adds one of the card: a held card only counts up, a new one gets a button at the end of the
    /// row. It does not touch the gamepad links, so the caller must run
    /// BuildGamepadNavigationBurnCards after its last card.
    /// </summary>
    public void AddBurnCard(BurnCard burnCard, bool animateAppear, bool playDrop)
    {
        ArgumentNullException.ThrowIfNull(burnCard);
        if (_burnCardButtonLookup.TryGetValue(burnCard, out BurnCardButton? existing))
        {
            existing.ModifyAmount(1, playDrop);
            return;
        }

        Func<Transform, BurnCardButton> create = _burnCardButtonPrefab ?? throw Missing(nameof(_burnCardButtonPrefab));
        RectTransform layout = _burnCardsLayout ?? throw Missing(nameof(_burnCardsLayout));
        BurnCardButton button = create(layout.Transform);
        _burnCardButtons.Add(button);
        _burnCardButtonLookup.Add(burnCard, button);
        button.Init(burnCard, animateAppear && !_isInBuildingMode, playDrop, _dropPointTransform);
        // On the building side the boon row is out of view, so the new button is hidden at once
        // and waits for ShowBurnCardButtons to bring it in.
        if (_isInBuildingMode)
        {
            button.Hide(false, false);
        }

        button.OnPressed += OnBurnCardButtonPressed;
        button.OnHovered += OnBurnCardButtonHovered;
        button.OnUnHovered += OnBurnCardButtonUnHovered;
    }

    /// <summary>
    /// Adds a batch of cards, skipping null entries, and does the work that is needed only once per
    /// batch: links, focus, the game-over check and the undo slot. With decreasePackCounter set it
    /// also pays for the batch with one boon pack.
    /// </summary>
    public void AddBurnCards(IReadOnlyList<BurnCard?> burnCards, bool decreasePackCounter, bool setSelection, bool animate, bool removeUndo)
    {
        ArgumentNullException.ThrowIfNull(burnCards);
        if (decreasePackCounter)
        {
            DecreaseBurnPackCounter();
        }

        BuildingBarToggleButton toggle = ToggleButton;
        // The toggle is hidden once the last card and pack are gone, and OnBurnCardFinished
        // returns the bar to the building side before hiding it. It therefore comes back in its
        // building look.
        if (!toggle.SceneObject.ActiveSelf)
        {
            toggle.Show(true);
            toggle.ToggleMode(true);
        }

        foreach (BurnCard? card in burnCards)
        {
            if (card != null)
            {
                AddBurnCard(card, animate, animate && !_isInBuildingMode);
            }
        }

        // Must follow the loop, since AddBurnCard leaves new buttons unlinked, and come before the
        // focus moves into the row.
        BuildGamepadNavigationBurnCards();
        if (setSelection)
        {
            SetBurnCardButtonSelection();
        }

        // Runs after the cards are in the row, because a held card can keep the game going, as
        // HoldsGameOverPreventingCard shows.
        RootManager.FindManager<ScoreManager>()?.CheckForGameOver();
        if (removeUndo)
        {
            UndoButton.ClearSlot();
        }
    }

    /// <summary>
    /// Prefers the pack button while a pack is held, then the first card; with neither, the focus
    /// stays where it is.
    /// </summary>
    public void SetBurnCardButtonSelection()
    {
        if (BurnCardPackButton.NumPacks > 0)
        {
            Focus(BurnCardPackButton.Button);
        }
        else if (_burnCardButtons.Count > 0)
        {
            Focus(_burnCardButtons[0].Button);
        }
    }

    /// <summary>Left and right links of the boon row: pack button, cards in bar order, then the toggle.</summary>
    public void BuildGamepadNavigationBurnCards()
    {
        StationButton pack = BurnCardPackButton.Button;
        StationButton toggle = ToggleButton.Button;
        // Walks the row with the last linked button in hand. With cards A and B the right links
        // run pack, A, B, toggle; with no cards, pack links straight to the toggle.
        StationButton previous = pack;
        foreach (BurnCardButton button in _burnCardButtons)
        {
            previous.RightNeighbour = button.Button;
            button.Button.LeftNeighbour = previous;
            previous = button.Button;
        }

        previous.RightNeighbour = toggle;
        pack.LeftNeighbour = toggle;
        // On the building side the toggle's left link belongs to the undo button, set by
        // ToggleToolbarMode, so it is changed here only while the boon side is shown.
        if (!_isInBuildingMode)
        {
            toggle.LeftNeighbour = previous;
        }
    }

    /// <summary>The pack of the first held Bypass card, which offers must not show while it is held.</summary>
    public bool GetBypassPackIfExists(out BurnCardPack? pack)
    {
        foreach (BurnCardButton button in _burnCardButtons)
        {
            if (button.BurnCard is Bypass bypass)
            {
                pack = RootManager.GetManager<BurnCardManager>().GetPackFromCard(bypass);
                return true;
            }
        }

        pack = null;
        return false;
    }

    /// <summary>Draws two boon packs and opens the choice window; the credit is spent when a pack is picked.</summary>
    public void OnAddBurnCardPackButtonPressed()
    {
        _burnCardPacksTempList.Clear();
        // The result can be ignored, because bypassPack is null when no Bypass card is held and
        // then nothing is excluded from the draw.
        GetBypassPackIfExists(out BurnCardPack? bypassPack);
        LevelGeneration? level = RootManager.FindManager<LevelGenerationManager>()?.TargetLevel;
        RootManager.GetManager<BurnCardManager>().GetBurnCardPacks(2, _burnCardPacksTempList, true, bypassPack, level);
        // Leaving before the window opens spends nothing: the counter only drops in
        // DecreaseBurnPackCounter, so the player can press again later.
        if (_burnCardPacksTempList.Count == 0 || _burnCardPackWindow == null)
        {
            Engine.Platform.Log.Warning("No boon pack can be offered now; the boon-pack credit is kept.");
            return;
        }

        HideBasicTooltip();
        _burnCardPackWindow.Open();
        _burnCardPackWindow.ShowPacks(_burnCardPacksTempList, true, true, true, false);
        AutoSaveManager.TrySave();
    }

    /// <summary>
    /// Puts the pressed card in use, replacing the one before it. The type decides whether the bar
    /// stays on the boon side (Reward, CustomTool) or flips to the building side (BuildingEffect,
    /// AddBuilding).
    /// </summary>
    public void OnBurnCardButtonPressed(BurnCardButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        _activeBurnCardButton?.BurnCard.Deactivate();
        // Set before the card is activated, so that a card which finishes during its activation
        // already finds its button in OnBurnCardFinished.
        _activeBurnCardButton = button;
        BurnCard card = button.BurnCard;
        BurnCardManager cards = RootManager.GetManager<BurnCardManager>();
        switch (card.Type)
        {
            case BurnCardType.Reward:
                cards.ActivateCard(card);
                ToggleButton.UpdatePackText(_isInBuildingMode);
                break;
            case BurnCardType.BuildingEffect:
                HideBurnCardTooltip();
                // Passes false for cancelActiveBurnCard to get a plain side switch; with true, a
                // building-effect card still active would be cancelled instead and the side would
                // not change. The switch comes before ActivateCard, so the card starts with the
                // building side shown.
                ToggleToolbarMode(false, false);
                TryHoverFirstBuildingButton();
                cards.ActivateCard(card);
                ToggleButton.ActivateBuildingEffectBurnCard(card);
                break;
            case BurnCardType.CustomTool:
                cards.ActivateCard(card);
                _activeBurnCardTool = card.ToolReference;
                // The bar stays on the boon side here, so the button is marked as selected to show
                // which tool card is in use, and the focus is released.
                button.Button.SetSelectedState(true);
                Focus(null);
                break;
            case BurnCardType.AddBuilding:
                HideBurnCardTooltip();
                ToggleToolbarMode(false, false);
                TryHoverAddBuildingPackButton();
                cards.ActivateCard(card);
                break;
        }
    }

    /// <summary>
    /// Moves the focus to the first building, or to the building-pack button when no building is
    /// held.
    /// </summary>
    public void TryHoverFirstBuildingButton()
    {
        if (_buildingButtons.Count > 0)
        {
            Focus(_buildingButtons[0].Button);
        }
        else
        {
            TryHoverAddBuildingPackButton();
        }
    }

    /// <summary>
    /// Focuses the pack button while the counter is above 0, otherwise a neighbour found for it. If
    /// there is no such neighbour either, the focus does not move.
    /// </summary>
    public void TryHoverAddBuildingPackButton()
    {
        if (BuildingPackButton.NumPacks > 0)
        {
            Focus(BuildingPackButton.Button);
        }
        else if (FindPotentialNeighbourToHover(RootManager.GetManager<UIManager>(), BuildingPackButton.Button) is { } neighbour)
        {
            Focus(neighbour);
        }
    }

    /// <summary>A card ended a use: its button counts one less and goes at 0.</summary>
    public void OnBurnCardFinished(BurnCard burnCard)
    {
        BurnCardButton? button = _activeBurnCardButton;
        // A finish from any card other than the one in the active button is ignored, so no count
        // is lost to a card that was already replaced or cancelled.
        if (button == null || !ReferenceEquals(button.BurnCard, burnCard))
        {
            return;
        }

        if (burnCard.Type == BurnCardType.BuildingEffect)
        {
            ToggleButton.DeactivateBuildingEffectBurnCard();
        }

        button.ModifyAmount(-1, false);
        // Copies remain, so the button stays. A CustomTool card also stays active and can be used
        // again without another press, while the other types need a new press. Going from 3 to 2
        // ends here; going from 1 to 0 falls through to the removal below.
        if (button.Amount > 0)
        {
            if (burnCard.Type != BurnCardType.CustomTool)
            {
                _activeBurnCardButton = null;
                _activeBurnCardTool = null;
            }

            return;
        }

        // Reward and CustomTool cards are used from the boon side, so the focus may sit on the
        // vanishing button. The neighbour must be looked up before RemoveBurnCardButton, which
        // takes the button out of the row and relinks the others. The other types have already
        // moved the focus to the building side.
        bool moveFocus = burnCard.Type is BurnCardType.Reward or BurnCardType.CustomTool;
        StationButton? neighbour = moveFocus ? FindPotentialNeighbourToHover(RootManager.GetManager<UIManager>(), button.Button) : null;
        RemoveBurnCardButton(button);
        if (burnCard.Type == BurnCardType.Reward)
        {
            HideBurnCardTooltip();
        }

        // The last copy is used up, so both the card and the tool it opened are closed; with
        // copies left, the return above keeps them running.
        if (burnCard.Type == BurnCardType.CustomTool)
        {
            RootManager.GetManager<BurnCardManager>().DeactivateCurrentCard();
            RootManager.GetManager<ToolManager>().DeactivateCurrentTool();
        }

        _activeBurnCardButton = null;
        _activeBurnCardTool = null;
        // The neighbour was picked before the removal and the deactivations, so it is checked
        // again before it gets the focus.
        if (neighbour != null && neighbour.IsAlive)
        {
            Focus(neighbour);
        }

        // The toggle is needed as long as the boon side has a card or a pack to show.
        if (_burnCardButtons.Count > 0 || BurnCardPackButton.NumPacks > 0)
        {
            return;
        }

        // Nothing is left on the boon side, so the bar goes back to the building side first;
        // hiding the toggle alone would leave the player on an empty row with no button to switch
        // back.
        if (!_isInBuildingMode)
        {
            ToggleToolbarMode(false, false);
            TryHoverAddBuildingPackButton();
        }

        ToggleButton.Hide(true, false);
    }

    /// <summary>
    /// Hovering another card shows its tooltip from the start. The active card's tooltip is not
    /// shown anew; only the delay for its advanced text is started.
    /// </summary>
    public void OnBurnCardButtonHovered(BurnCardButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!ReferenceEquals(button, _activeBurnCardButton))
        {
            _burnCardTooltip?.Show(button.BurnCard, false);
            WatchTooltipOwner(button.Button);
        }
        else
        {
            _burnCardTooltip?.StartAdvancedDelay();
        }
    }

    /// <summary>
    /// While a card is in use, the tooltip falls back to that card's simple form instead of staying
    /// hidden, and its button becomes the owner that is watched.
    /// </summary>
    public void OnBurnCardButtonUnHovered(BurnCardButton button)
    {
        HideBurnCardTooltip();
        if (_activeBurnCardButton is { IsAlive: true } active && _burnCardTooltip != null)
        {
            _burnCardTooltip.SetSimple(active.BurnCard);
            WatchTooltipOwner(active.Button);
        }
    }

    /// <summary>Re-renders the boon-card tooltip's advanced text; a card changed what it shows.</summary>
    public void RefreshBurnCardTooltip() => _burnCardTooltip?.UpdateAdvancedText();

    /// <summary>One saved button per boon-card button, in bar order.</summary>
    public VectorOffset SerializeBurnCardButtons(FlatBufferBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        // FlatBuffers does not allow tables to nest, so each button's table is ended and its
        // offset kept before the vector is started.
        var offsets = new Offset<SerializedBurnCardButton>[_burnCardButtons.Count];
        for (int i = 0; i < offsets.Length; i++)
        {
            BurnCardButton button = _burnCardButtons[i];
            SerializedBurnCardButton.StartSerializedBurnCardButton(builder);
            // The guid is serialized between the table's start and end because FlatBuffers stores
            // a struct inline, right where its field is added.
            SerializedBurnCardButton.AddBurnCardAssetGuid(builder, button.BurnCard.Guid.Serialize(builder));
            SerializedBurnCardButton.AddAmount(builder, button.Amount);
            offsets[i] = SerializedBurnCardButton.EndSerializedBurnCardButton(builder);
        }

        return SerializedBurnCardManager.CreateBurnCardButtonsVector(builder, offsets);
    }

    /// <summary>A held card keeps the game going: one that says so, and on an Aurora island a Demolish card.</summary>
    public bool HoldsGameOverPreventingCard()
    {
        bool aurora = RootManager.FindManager<IslandPropertiesManager>()?.Active == IslandProperties.Aurora;
        foreach (BurnCardButton button in _burnCardButtons)
        {
            if (button.BurnCard.PreventsGameOver || (aurora && button.BurnCard is Demolish))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A short "Cancel" release without a camera drag cancels the building-effect card in use; a longer drag is a
    /// camera move and keeps it.
    /// </summary>
    public void CheckCancelActiveBurnCard()
    {
        UIManager ui = RootManager.GetManager<UIManager>();
        BurnCardManager? cards = RootManager.FindManager<BurnCardManager>();
        InputManager input = RootManager.GetManager<InputManager>();
        // Reset before the early return below, so a press made while a window blocks the game
        // still starts its drag count at 0.
        if (input.GetButtonDown(GameInputActions.CANCEL))
        {
            _dragAmountSinceConfirmDown = 0f;
        }

        // Only a building-effect card on the building side can be cancelled here. A frame in which
        // a window was still open or a tool was active is skipped too, so one "Cancel" does not
        // close those and drop the card as well.
        if (ui.AnyGameplayBlockerOpen || ui.AnyGameplayBlockersWasOpenThisFrame || !_isInBuildingMode
            || RootManager.GetManager<ToolManager>().HadActiveToolThisFrame || cards?.ActiveCard is not { Type: BurnCardType.BuildingEffect })
        {
            return;
        }

        _dragAmountSinceConfirmDown = CameraManager.AccumulateDragAmount(input, GameInputActions.CANCEL, _dragAmountSinceConfirmDown);
        if (!input.GetButtonUp(GameInputActions.CANCEL))
        {
            return;
        }

        if (_dragAmountSinceConfirmDown <= IGNORE_CONFIRM_CAMERA_DRAG_THRESHOLD && input.ValidCancelTime)
        {
            // The sound is left out while buttons are still moving, but the cancel goes ahead.
            if (!InModeTransition())
            {
                AudioManager.PlayUI(UIAudio.DeActivateBurnCard);
            }

            // With true, and a building-effect card known to be active from the check above, this
            // ends in TryCancelActiveBuildingEffectCard and the side stays as it is.
            ToggleToolbarMode(true, false);
        }

        _dragAmountSinceConfirmDown = 0f;
    }

    /// <summary>The cancel branch of the toggle: drops the building-effect card in use and restarts the building tool without it.</summary>
    private bool TryCancelActiveBuildingEffectCard()
    {
        BurnCardManager cards = RootManager.GetManager<BurnCardManager>();
        if (cards.ActiveCard is not { Type: BurnCardType.BuildingEffect })
        {
            return false;
        }

        cards.DeactivateCurrentCard();
        BuildingBarToggleButton toggle = ToggleButton;
        toggle.DeactivateBuildingEffectBurnCard();
        _activeBurnCardButton = null;
        // The toggle was showing the card's tooltip. If it is hovered now, its own text replaces
        // that at once, read after the card has been taken off the toggle.
        if (RootManager.GetManager<UIManager>().CurrentHovered == toggle.Button)
        {
            HideBurnCardTooltip();
            OnGenericButtonHovered(toggle.Button, toggle.GetTooltipLocKey());
        }

        ToolManager tools = RootManager.GetManager<ToolManager>();
        // The tool in hand was started while the card was active, so it is replaced by a new one
        // for the same building. Any other active tool is left alone.
        if (_activeBuildingTool != null && _activeBuildingButton != null && ReferenceEquals(tools.GetActiveTool(), _activeBuildingTool))
        {
            // Both handlers come off first, so that closing the old tool here is not treated by
            // the bar as the player putting the building away; they go back on once the new tool
            // is active.
            ToolManager.OnToolDeactivated -= OnToolDeactivate;
            _activeBuildingTool.OnBuildingPlaced -= OnBuildingPlaced;
            tools.DeactivateCurrentTool();
            var tool = new BuildingTool(_toolSettings ?? throw Missing(nameof(_toolSettings)), _activeBuildingButton.BuildSetting);
            _activeBuildingTool = tool;
            tools.ActivateTool(tool, null);
            ToolManager.OnToolDeactivated += OnToolDeactivate;
            tool.OnBuildingPlaced += OnBuildingPlaced;
        }

        return true;
    }

    /// <summary>Leaving the boon side closes a tool card's tool.</summary>
    private void DeactivateActiveCustomToolCard()
    {
        HideBurnCardTooltip();
        if (RootManager.GetManager<BurnCardManager>().ActiveCard is { Type: BurnCardType.CustomTool } card)
        {
            card.Deactivate();
            // The button may have been destroyed in the meantime, so its look is reset only while
            // it is alive, but the references are dropped either way.
            if (_activeBurnCardButton is { IsAlive: true } button)
            {
                button.Button.SetSelectedState(false);
            }

            _activeBurnCardButton = null;
            _activeBurnCardTool = null;
        }
    }

    /// <summary>
    /// Rebuilds the row in saved order. Entries that are missing, have an amount below 1 or name a
    /// card that no longer resolves are skipped without an error.
    /// </summary>
    private void RestoreBurnCardButtons(SerializedBurnCardManager save)
    {
        GuidManager guids = RootManager.GetManager<GuidManager>();
        for (int i = 0; i < save.BurnCardButtonsLength; i++)
        {
            if (save.BurnCardButtons(i) is not { } saved || saved.Amount < 1)
            {
                continue;
            }

            // Checked before the loop below, which runs once per card, so a damaged save fails
            // with a clear message instead of adding cards for a huge count.
            if (saved.Amount > MAX_SAVED_AMOUNT)
            {
                throw new InvalidDataException("Saved boon button " + i + " holds " + saved.Amount + " cards; a button holds at most " + MAX_SAVED_AMOUNT + ".");
            }

            if (guids.GetScriptableObjectFromGuid<BurnCard>(saved.BurnCardAssetGuid.Deserialize()) is not { } card)
            {
                continue;
            }

            // A saved amount of 3 makes the button on the first pass and raises its count on the
            // other two, all without animation.
            for (int n = 0; n < saved.Amount; n++)
            {
                AddBurnCard(card, false, false);
            }
        }

        BuildGamepadNavigationBurnCards();
    }

    /// <summary>Empties the boon row; on travel the cards kept between islands stay with their counts.</summary>
    private void CleanupBurnCardButtons(bool newIsland)
    {
        // Runs from the end, because RemoveAt shifts the later buttons down and a forward loop
        // would skip one after each removal.
        for (int i = _burnCardButtons.Count - 1; i >= 0; i--)
        {
            BurnCardButton button = _burnCardButtons[i];
            // A kept button must still be alive; a dead one is dropped from the list and the
            // lookup even if its card is meant to travel.
            if (newIsland && button.IsAlive && button.BurnCard.KeepBetweenIslands)
            {
                continue;
            }

            _burnCardButtonLookup.Remove(button.BurnCard);
            _burnCardButtons.RemoveAt(i);
            if (button.IsAlive)
            {
                SceneObject.Destroy(button.SceneObject);
            }
        }

        // Cleared even when the active card's button was kept, so no card counts as in use after
        // the cleanup.
        _activeBurnCardButton = null;
        _activeBurnCardTool = null;
        HideBurnCardTooltip();
    }

    /// <summary>
    /// Takes the button out of both collections and relinks the row before hiding it, so the
    /// gamepad can no longer reach it while it disappears.
    /// </summary>
    private void RemoveBurnCardButton(BurnCardButton button)
    {
        _burnCardButtonLookup.Remove(button.BurnCard);
        _burnCardButtons.Remove(button);
        BuildGamepadNavigationBurnCards();
        button.Hide(!_isInBuildingMode, true);
    }

    /// <summary>
    /// Each button starts one step after the one before: with delay 0.1 and step 0.1, three cards
    /// pop at 0.1, 0.2 and 0.3 seconds.
    /// </summary>
    private void ShowBurnCardButtons(float delay, float step)
    {
        foreach (BurnCardButton button in _burnCardButtons)
        {
            button.ShowMorph(delay);
            delay += step;
        }
    }

    /// <summary>
    /// Hides the buttons only; the cards stay held, and ShowBurnCardButtons brings them back.
    /// </summary>
    private void HideBurnCardButtons(bool animate)
    {
        foreach (BurnCardButton button in _burnCardButtons)
        {
            if (animate)
            {
                button.HideMorph();
            }
            else
            {
                button.Hide(false, false);
            }
        }
    }

    /// <summary>
    /// One button still moving is enough to count the whole row as in transition.
    /// </summary>
    private bool BurnCardButtonsInTransition()
    {
        foreach (BurnCardButton button in _burnCardButtons)
        {
            if (button.InTransition)
            {
                return true;
            }
        }

        return false;
    }

    private void HideBurnCardTooltip()
    {
        if (_burnCardTooltip is { IsShowing: true })
        {
            _burnCardTooltip.Hide();
        }
    }
}
