/*
 * Exercises the main toolbar through its buttons, simulated keys and layout on a ToolbarIsland.
 * Building types are created first and the world is started after them; tests then fill the bar
 * with AddBuilding or by opening a pack whose content is set in _world.Pack. Key presses go
 * through Tap, which also runs the frame that reads them, while animations such as dropping icons
 * and side switches need further host steps before their end state can be checked.
 */
using Ovra.Buildings;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Input;
using Ovra.UI.BuildingBar;
using Ovra.UI.General;

namespace Ovra.Game.Tests.Hud;

/// <summary>The toolbar's buttons as the player sees them: counts that rise with each landing icon, the number keys and the fit to the window.</summary>
public sealed class ToolbarButtonsTests : IDisposable
{
    private readonly ToolbarIsland _world = new();
    private readonly BuildingSetting[] _types;

    public ToolbarButtonsTests()
    {
        // Fourteen types, Type0 to Type13, cover the largest case of the fitting test, which needs
        // a separate button for each.
        _types = Enumerable.Range(0, 14).Select(i => _world.Island.House("Type" + i)).ToArray();
        _world.Start();
    }

    private BuildingBarHighscore Toolbar => _world.Toolbar;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_count_shown_rises_as_each_dropped_icon_lands_and_a_hidden_button_shows_the_true_count_at_once()
    {
        // Added without a drop, so the button exists with a shown count of 1 before the three
        // dropped icons follow.
        Toolbar.AddBuilding(_types[0], false, false, -1);
        BuildingButton button = _world.Button(_types[0]);
        for (int i = 0; i < 3; i++)
        {
            Toolbar.AddBuilding(_types[0], true, true, -1);
        }

        // The true count is 4 at once, while the shown count waits for the icons.
        Assert.Equal((4, 1), (button.Amount, button.DisplayedAmount));
        Assert.False(button._amountContainer!.ActiveSelf, "a count of 1 is not shown");
        var shown = new List<int> { button.DisplayedAmount };
        // The condition doubles as a recorder: it notes each new shown count while the host runs,
        // so a jump from 1 to 3 would appear in the list.
        _world.Island.Host.RunUntil(() =>
        {
            if (shown[^1] != button.DisplayedAmount)
            {
                shown.Add(button.DisplayedAmount);
            }

            return button._dropAnimation!.NumObjectsToDrop == 0;
        }, 300, "every icon landed");

        Assert.Equal(new[] { 1, 2, 3, 4 }, shown);
        Assert.Equal("4", button._amountText!.Text);
        Assert.True(button._amountContainer.ActiveSelf);

        Toolbar.AddBuilding(_types[0], true, true, -1);
        // Ten frames are too few for this icon to land, so the shown count is still 4 when the
        // button is hidden.
        _world.Island.Host.Step(10);
        Assert.Equal(4, button.DisplayedAmount);
        button.SceneObject.SetActive(false);
        Assert.Equal((5, 5), (button.Amount, button.DisplayedAmount));
        Assert.Equal("5", button._amountText.Text);
    }

    [Fact]
    public void The_number_keys_click_the_pack_button_first_while_a_pack_is_held_then_the_buildings_in_bar_order()
    {
        _world.Pack = [_types[0]];
        Toolbar.AddBuilding(_types[1], false, false, -1);
        Toolbar.AddBuilding(_types[2], false, false, -1);
        Assert.Equal(new StationButton[] { Toolbar.BuildingPackButton.Button, _world.Button(_types[1]).Button, _world.Button(_types[2]).Button }, Toolbar.FillShortcutRow());
        var pressed = new List<BuildingSetting>();
        // Handlers go on the two buttons present now; the one that the pack adds later is not
        // recorded.
        foreach (BuildingButton button in Toolbar.BuildingButtons)
        {
            button.OnPressed += b => pressed.Add(b.BuildSetting);
        }

        // The row has three entries, so the ninth key finds nothing to click and the pack stays
        // closed.
        Tap(Key.Digit9);
        Assert.Empty(pressed);
        Assert.Equal(1, Toolbar.BuildingPackCount);

        Tap(Key.Digit2);
        Assert.Equal(new[] { _types[1] }, pressed);

        // The first key opens the pack, which adds Type0 as a third building. The pack button then
        // drops out of the row and the buildings move up one key.
        Tap(Key.Digit1);
        Assert.Equal(0, Toolbar.BuildingPackCount);
        Assert.Equal(3, Toolbar.BuildingButtons.Count);
        Assert.Equal(Toolbar.BuildingButtons.Select(b => b.Button), Toolbar.FillShortcutRow());

        // With the preference at 0 the keys are off. Otherwise this press would click the first
        // building and add a second Type1 to the list.
        PlayerPreferences.SetInt(BuildingBarHighscore.TOOLBAR_KEYBOARD_SHORTCUTS_KEY, 0);
        Tap(Key.Digit1);
        Assert.Equal(new[] { _types[1] }, pressed);
    }

    [Fact]
    public void Ctrl_z_takes_back_the_last_placement()
    {
        _world.Pack = [_types[0]];
        Toolbar.BuildingPackButton.Button.OnPointerClick(null);
        _world.Island.Host.Step(60);
        _world.Place(_types[0]);
        Assert.Empty(Toolbar.BuildingButtons);

        // Ctrl must stay down through the frame that Tap runs, so it is released only afterwards.
        _world.Island.Devices.KeyDown(Key.LeftCtrl);
        Tap(Key.Z);
        _world.Island.Devices.KeyUp(Key.LeftCtrl);

        Assert.Empty(_world.Island.Registry.Buildings);
        Assert.Equal(new[] { "Type0:1" }, _world.Bar());
    }

    [Fact]
    public void The_switch_key_flips_the_bar_between_its_building_side_and_its_boon_side_once_a_boon_pack_is_held()
    {
        Toolbar.AddBuilding(_types[0], false, false, -1);
        Toolbar.AddBuilding(_types[1], false, false, -1);
        Tap(Key.Tab);
        Assert.True(Toolbar.IsInBuildingMode, "without a boon pack there is no other side");

        Toolbar.AddNewBurnCardPack(false);
        Assert.True(Toolbar.ToggleButton.SceneObject.ActiveSelf);
        Assert.Equal("1", Toolbar.ToggleButton._countText!.Text);
        Tap(Key.Tab);
        Assert.False(Toolbar.IsInBuildingMode);
        Assert.True(Toolbar.InModeTransition());
        // The mode flag flips at once but the buttons change over several frames, so their
        // visibility is checked after the transition.
        _world.Island.Host.RunUntil(() => !Toolbar.InModeTransition(), 120, "the boon side shown");
        Assert.All(Toolbar.BuildingButtons, b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.False(Toolbar.BuildingPackButton.SceneObject.ActiveSelf);
        Assert.True(Toolbar.BurnCardPackButton.SceneObject.ActiveSelf);
        Assert.Equal("1", Toolbar.ToggleButton._countText.Text);
        // The number keys follow the side shown: the building buttons are hidden and leave the
        // row.
        Assert.Equal(new StationButton[] { Toolbar.BurnCardPackButton.Button }, Toolbar.FillShortcutRow());

        Tap(Key.Tab);
        _world.Island.Host.RunUntil(() => !Toolbar.InModeTransition(), 120, "the building side shown");
        Assert.True(Toolbar.IsInBuildingMode);
        Assert.All(Toolbar.BuildingButtons, b => Assert.Equal(1f, b.Transform.LocalScale.X, 3));
        Assert.True(Toolbar.BuildingPackButton.SceneObject.ActiveSelf);
        Assert.False(Toolbar.UndoButton.SceneObject.ActiveSelf, "an empty undo slot stays hidden");
    }

    /// <summary>
    /// Three buttons fit, fourteen do not, and twelve overflow once the user's scale is 1.25. The
    /// shrinks column guards the setup, so that a case meant to overflow really does.
    /// </summary>
    [Theory]
    [InlineData(3, 1f, false)]
    [InlineData(14, 1f, true)]
    [InlineData(12, 1.25f, true)]
    public void The_bar_shrinks_to_fit_its_box_and_never_grows_beyond_its_size(int buttons, float uiScale, bool shrinks)
    {
        PlayerPreferences.SetFloat(UIManager.USER_UI_SCALE_KEY, uiScale);
        Toolbar.RemoveBuildingPack();
        for (int i = 0; i < buttons; i++)
        {
            Toolbar.AddBuilding(_types[i], false, false, -1);
        }

        _world.Island.Host.Step(30);

        float box = Toolbar._barBoundingBox!.Width;
        // The width is taken before the bar's own shrinking, so the user's scale has to be
        // multiplied in to compare it with the box.
        float bar = Toolbar._barTransform!.Width * UIManager.AppliedUIScale(uiScale);
        float scale = Toolbar._barTransform.Transform.LocalScale.X;
        Assert.Equal(shrinks, bar > box);
        // A bar 1.25 times as wide as its box shrinks to 0.8, while one narrower than the box
        // stays at 1.
        Assert.Equal(Math.Min(box / bar, 1f), scale, 4);
        Assert.Equal(scale, Toolbar._barTransform.Transform.LocalScale.Y);
    }

    /// <summary>
    /// Queues the key and runs one frame, so the effect of the press can be checked as soon as this
    /// returns.
    /// </summary>
    private void Tap(Key key)
    {
        _world.Island.Devices.TapKeyOnce(key);
        _world.Island.Host.Step();
    }
}
