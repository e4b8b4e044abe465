/*
 * Runs the toolbar from one frame update and one side flag, _isInBuildingMode. ToggleToolbarMode
 * flips the flag, animates one row out and the other in, and relinks the toggle for gamepads; pack
 * changes read the flag to decide whether their button may appear now or waits for the next
 * switch. UpdateBar refreshes the layout, tooltips, buttons and windows, then reads the cancel and
 * shortcut input. Number keys click the same buttons as the pointer, so both take the same path.
 */
using Ovra.Audio;
using Ovra.BuildingRewards;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Scenes;
using Ovra.Localization;
using Ovra.Tools;
using Ovra.UI.AutoSaving;
using Ovra.UI.General;
using PlatformToolkit;

namespace Ovra.UI.BuildingBar;

/// <summary>The main toolbar's pack counters, the switch between its two sides, its keyboard shortcuts and its per-frame update.</summary>
public sealed partial class BuildingBarHighscore
{
    public const string TOOLBAR_KEYBOARD_SHORTCUTS_KEY = "toolbar_keyboard_shortcuts";

    /// <summary>
    /// The position in this array is the index that GetKeyboardShortcutIndex returns, so key 0
    /// stands last, as on a keyboard. Reordering it changes which button each key clicks.
    /// </summary>
    private static readonly string[] KeyboardShortcuts =
    [
        GameInputActions.KEYBOARD_SHORTCUT_1,
        GameInputActions.KEYBOARD_SHORTCUT_2,
        GameInputActions.KEYBOARD_SHORTCUT_3,
        GameInputActions.KEYBOARD_SHORTCUT_4,
        GameInputActions.KEYBOARD_SHORTCUT_5,
        GameInputActions.KEYBOARD_SHORTCUT_6,
        GameInputActions.KEYBOARD_SHORTCUT_7,
        GameInputActions.KEYBOARD_SHORTCUT_8,
        GameInputActions.KEYBOARD_SHORTCUT_9,
        GameInputActions.KEYBOARD_SHORTCUT_0,
    ];

    /// <summary>One more building pack; the button shows when the counter has just become 1.</summary>
    public void AddNewBuildingPack(bool animate)
    {
        BuildingPackButton pack = BuildingPackButton;
        pack.ModifyNumPacks(1);
        ToggleButton.UpdatePackText(_isInBuildingMode);
        // Comparing with 1 respects a debt: from -1 the first new pack only brings the counter to
        // 0 and the button stays hidden, the second brings it to 1 and shows it. On the boon side
        // ShowBuildingMode shows it later.
        if (_isInBuildingMode && pack.NumPacks == 1)
        {
            pack.Show(animate);
        }
    }

    /// <summary>A level-down takes back a pack; the counter may go below 0 as a debt the next packs fill.</summary>
    public void RemoveBuildingPack()
    {
        BuildingPackButton pack = BuildingPackButton;
        pack.ModifyNumPacks(-1);
        // Only the step from 1 to 0 hides the button; going from 0 to -1 finds it hidden already.
        if (pack.NumPacks == 0)
        {
            pack.Hide(true, false);
        }

        ToggleButton.UpdatePackText(_isInBuildingMode);
    }

    /// <summary>
    /// Adds one boon pack and, if the toggle was hidden for want of cards and packs, brings it back
    /// so that the boon side can be reached. The pack button itself appears only on the boon side.
    /// </summary>
    public void AddNewBurnCardPack(bool animate)
    {
        BuildingPackButton pack = BurnCardPackButton;
        pack.ModifyNumPacks(1);
        if (!pack.SceneObject.ActiveSelf && !_isInBuildingMode)
        {
            pack.Show(animate);
        }

        BuildingBarToggleButton toggle = ToggleButton;
        if (!toggle.SceneObject.ActiveSelf)
        {
            toggle.Show(true);
            toggle.ToggleMode(true);
        }

        toggle.UpdatePackText(_isInBuildingMode);
        // Counts the packs held unspent at this moment, not those earned in total.
        if (pack.NumPacks >= GameAchievements.AchFrugal.TargetUnlock)
        {
            GameAchievements.UnlockAchievement(GameAchievements.AchFrugal);
        }
    }

    /// <summary>
    /// Spends one boon pack. Unlike the building counter it stops at 0 and takes on no debt.
    /// </summary>
    public void DecreaseBurnPackCounter()
    {
        BuildingPackButton pack = BurnCardPackButton;
        if (pack.NumPacks == 0)
        {
            return;
        }

        pack.ModifyNumPacks(-1);
        if (pack.NumPacks == 0)
        {
            pack.Hide(true, false);
        }
    }

    /// <summary>Switches between the building side and the boon side.</summary>
    public void ToggleToolbarMode(bool cancelActiveBurnCard, bool fromGamepadHotkey)
    {
        // Dropping a building-effect card uses up the whole call: the side does not change, and a
        // caller that wants the switch as well must call again, as CheckKeyboardShortcuts does.
        if (cancelActiveBurnCard && TryCancelActiveBuildingEffectCard())
        {
            return;
        }

        _isInBuildingMode = !_isInBuildingMode;
        BuildingBarToggleButton toggle = ToggleButton;
        if (_isInBuildingMode)
        {
            DeactivateActiveCustomToolCard();
            HideBurnCardMode(true);
            ShowBuildingMode();
            toggle.Button.LeftNeighbour = UndoButton.Button;
            toggle.Button.RightNeighbour = BuildingPackButton.Button;
        }
        else
        {
            HideBuildingTooltip();
            ToolManager tools = RootManager.GetManager<ToolManager>();
            // Only the bar's own building tool is closed when leaving the building side; a tool
            // opened by something else stays active.
            if (_activeBuildingTool != null && ReferenceEquals(tools.GetActiveTool(), _activeBuildingTool))
            {
                tools.DeactivateCurrentTool();
            }

            HideBuildingMode();
            ShowBurnCardMode();
            // The toggle sits at the right end of the boon row, so left leads to the last card, or
            // to the pack button when no card is held.
            toggle.Button.LeftNeighbour = _burnCardButtons.Count > 0 ? _burnCardButtons[^1].Button : BurnCardPackButton.Button;
            toggle.Button.RightNeighbour = BurnCardPackButton.Button;
        }

        toggle.ToggleMode(_isInBuildingMode);
        toggle.UpdatePackText(_isInBuildingMode);
        // The callers here that pass true act on a direct toggle or cancel, so the toggle's
        // tooltip is renewed for the new side. A switch caused by a card passes false and clears
        // it.
        if (cancelActiveBurnCard)
        {
            ShowBasicTooltip(toggle.GetTooltipLocKey());
            WatchTooltipOwner(toggle.Button);
        }
        else
        {
            HideBasicTooltip();
        }
    }

    /// <summary>Seconds between the pops of a side switch: few buttons one after another, many quickly.</summary>
    public float GetMorphButtonDelay(int numButtons)
    {
        // The share of the way through the button range, held between 0 and 1. With a range of 5
        // to 15, 10 buttons give 0.5, a delay halfway between the longest and the shortest. An
        // empty range would divide by zero, so it uses the longest delay.
        float t = _morphDelayButtonRangeEnd == _morphDelayButtonRangeStart
            ? 0f
            : Math.Clamp((numButtons - _morphDelayButtonRangeStart) / (float)(_morphDelayButtonRangeEnd - _morphDelayButtonRangeStart), 0f, 1f);
        return _maxMorphDelayBetweenEachButton + ((_minMorphDelayBetweenEachButton - _maxMorphDelayBetweenEachButton) * t);
    }

    /// <summary>
    /// Brings the row in from the pack button to the undo button, each one delay after the last.
    /// The pack button takes a slot only while a pack is held; otherwise the first building starts
    /// at 0.
    /// </summary>
    public void ShowBuildingMode()
    {
        float d = GetMorphButtonDelay(_buildingButtons.Count);
        float delay = 0f;
        if (BuildingPackButton.NumPacks > 0)
        {
            BuildingPackButton.ShowMorph(0f);
            delay = d;
        }

        foreach (BuildingButton button in _buildingButtons)
        {
            button.ShowMorph(delay);
            delay += d;
        }

        if (!UndoButton.IsEmpty)
        {
            UndoButton.ShowMorph(delay);
        }
    }

    /// <summary>
    /// The pack and undo buttons may already be hidden, so they are animated out only if active.
    /// </summary>
    public void HideBuildingMode()
    {
        if (BuildingPackButton.SceneObject.ActiveSelf)
        {
            BuildingPackButton.HideMorph();
        }

        if (UndoButton.SceneObject.ActiveSelf)
        {
            UndoButton.HideMorph();
        }

        foreach (BuildingButton button in _buildingButtons)
        {
            button.HideMorph();
        }
    }

    /// <summary>
    /// The boon counterpart of ShowBuildingMode: the pack button first if a pack is held, then the
    /// cards, paced by the number of cards.
    /// </summary>
    public void ShowBurnCardMode()
    {
        float d = GetMorphButtonDelay(_burnCardButtons.Count);
        float delay = 0f;
        if (BurnCardPackButton.NumPacks > 0)
        {
            BurnCardPackButton.ShowMorph(0f);
            delay = d;
        }

        ShowBurnCardButtons(delay, d);
    }

    public void HideBurnCardMode(bool animate)
    {
        BuildingPackButton pack = BurnCardPackButton;
        if (pack.SceneObject.ActiveSelf)
        {
            if (animate)
            {
                pack.HideMorph();
            }
            else
            {
                pack.Hide(false, false);
            }
        }

        HideBurnCardButtons(animate);
    }

    /// <summary>A side switch is still animating.</summary>
    public bool InModeTransition()
    {
        // Looks only at the buttons of the side now shown; the row that is leaving is not waited
        // for.
        if (!_isInBuildingMode)
        {
            return BurnCardPackButton.InTransition || BurnCardButtonsInTransition();
        }

        if (BuildingPackButton.InTransition || UndoButton.InTransition)
        {
            return true;
        }

        foreach (BuildingButton button in _buildingButtons)
        {
            if (button.InTransition)
            {
                return true;
            }
        }

        return false;
    }

    public void OnToggleButtonHovered(LocalizedString key)
    {
        Focus(ToggleButton.Button);
        // While a building-effect card is in use, the toggle stands for that card, so the card's
        // tooltip takes the place of the button's own line.
        if (ToggleButton.ActiveEffectBurnCard is { } card && _burnCardTooltip != null)
        {
            HideBuildingTooltip();
            HideBasicTooltip();
            _burnCardTooltip.Show(card, true);
            WatchTooltipOwner(ToggleButton.Button);
            return;
        }

        OnGenericButtonHovered(ToggleButton.Button, ToggleButton.GetTooltipLocKey());
    }

    public void OnToggleButtonUnHovered()
    {
        if (_burnCardTooltip is { IsShowing: true } && ToggleButton.HasActiveEffectBurnCard)
        {
            _burnCardTooltip.Hide();
            return;
        }

        OnGenericButtonUnHovered();
    }

    /// <summary>The one-line tooltip of an undo, pack or toggle button replaces the building tooltip.</summary>
    public void OnGenericButtonHovered(StationButton owner, LocalizedString key)
    {
        ArgumentNullException.ThrowIfNull(owner);
        HideBuildingTooltip();
        ShowBasicTooltip(key);
        WatchTooltipOwner(owner);
    }

    /// <summary>
    /// Ends a hover: the one-line tooltip goes, and if a building is in hand its simple tooltip
    /// returns. A tooltip forced by the tutorial stays up.
    /// </summary>
    public void OnGenericButtonUnHovered()
    {
        if (_forcingTooltip)
        {
            return;
        }

        HideBasicTooltip();
        if (_activeBuildingButton != null && _activeBuildingButton.IsAlive)
        {
            SetSimpleBuildingTooltip(_activeBuildingButton.BuildSetting);
            WatchTooltipOwner(_activeBuildingButton.Button);
        }
    }

    /// <summary>Called once per frame by the building-reward manager in a high-score game.</summary>
    public void UpdateBar()
    {
        UpdateBestFit();
        UpdateTooltips();
        BuildingPackButton.UpdateButton();
        BurnCardPackButton.UpdateButton();
        ToggleButton.UpdateButton();
        // The windows are built optionally and may be null; the bar then runs without them.
        _buildingPackWindow?.UpdateWindow();
        _burnCardTooltip?.UpdateTooltip();
        _burnCardPackWindow?.UpdateWindow();
        CheckCancelActiveBurnCard();
        CheckKeyboardShortcuts();
    }

    /// <summary>Shrinks the bar to fit its box, never beyond its natural size; refits only when a width changes.</summary>
    public void UpdateBestFit()
    {
        if (_barTransform == null || _barBoundingBox == null)
        {
            return;
        }

        float a = _barBoundingBox.Width;
        float b = _barTransform.Width * UIManager.AppliedUIScale(UIManager.StoredUIScale);
        // Exact comparison is enough here, since both values are stored as measured and an
        // unchanged layout gives the same numbers again.
        if (b == _lastBarWidth && a == _lastBoundingBoxWidth)
        {
            return;
        }

        _lastBarWidth = b;
        _lastBoundingBoxWidth = a;
        // A box of 600 and a bar of 800 give 0.75; a bar of 400 would give 1.5 and is held at 1. A
        // bar without width keeps scale 1 and avoids the division.
        float scale = b > 0f ? Math.Min(a / b, 1f) : 1f;
        _barTransform.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
    }

    /// <summary>The keys 1 to 0 click the buttons of the side shown, the switch key flips sides and the undo key undoes.</summary>
    public void CheckKeyboardShortcuts()
    {
        if (InputManager.UsingController())
        {
            return;
        }

        UIManager ui = RootManager.GetManager<UIManager>();
        // A window that was open earlier in this frame still blocks, so the key that closed it
        // does not also act on the bar.
        if (ui.AnyGameplayBlockerOpen || ui.AnyGameplayBlockersWasOpenThisFrame)
        {
            return;
        }

        InputManager input = RootManager.GetManager<InputManager>();
        // The preference counts as on when it was never stored, and it turns off the number keys
        // only; the switch and undo keys below keep working.
        int index = PlayerPreferences.GetInt(TOOLBAR_KEYBOARD_SHORTCUTS_KEY, 1) == 1 ? GetKeyboardShortcutIndex(input) : -1;
        if (ToggleButton.SceneObject.ActiveSelf && input.GetButtonDown(GameInputActions.TOOLBAR_MODE_SWITCH_SHORTCUT))
        {
            HideBasicTooltip();
            AudioManager.PlayUI(UIAudio.ToggleMode);
            // The first call may only cancel a building-effect card and leave the side as it was.
            // Comparing the side before and after detects that, and a second call, with the card
            // now gone, makes the switch.
            bool side = _isInBuildingMode;
            ToggleToolbarMode(true, false);
            if (side == _isInBuildingMode)
            {
                ToggleToolbarMode(true, false);
            }
        }
        else if (index >= 0)
        {
            FillShortcutRow();
            // A key past the end of the row does nothing: with a pack and two buildings, keys 1 to
            // 3 click and key 4 is ignored.
            if (index < _tempShortcutButtonList.Count)
            {
                _tempShortcutButtonList[index].OnPointerClick(null);
            }

            _tempShortcutButtonList.Clear();
        }
        else if (input.GetButtonDown(GameInputActions.UNDO_SHORTCUT) && UndoButton.SceneObject.ActiveSelf)
        {
            UndoButton.Button.OnPointerClick(null);
        }
    }

    /// <summary>0 to 8 for "Keyboard Shortcut 1" to "9", 9 for "Keyboard Shortcut 0", -1 for none; the first pressed wins.</summary>
    public static int GetKeyboardShortcutIndex(InputManager input)
    {
        ArgumentNullException.ThrowIfNull(input);
        for (int i = 0; i < KeyboardShortcuts.Length; i++)
        {
            if (input.GetButtonDown(KeyboardShortcuts[i]))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The buttons the number keys reach on the side shown: its pack button while a pack is held, then its buttons in bar order.</summary>
    public IReadOnlyList<StationButton> FillShortcutRow()
    {
        // The list is reused and handed out directly, so a caller must finish with it before the
        // next fill or shortcut press clears it.
        _tempShortcutButtonList.Clear();
        if (_isInBuildingMode)
        {
            if (BuildingPackButton.NumPacks > 0)
            {
                _tempShortcutButtonList.Add(BuildingPackButton.Button);
            }

            foreach (BuildingButton button in _buildingButtons)
            {
                _tempShortcutButtonList.Add(button.Button);
            }
        }
        else
        {
            if (BurnCardPackButton.NumPacks > 0)
            {
                _tempShortcutButtonList.Add(BurnCardPackButton.Button);
            }

            foreach (BurnCardButton button in _burnCardButtons)
            {
                _tempShortcutButtonList.Add(button.Button);
            }
        }

        return _tempShortcutButtonList;
    }
}
