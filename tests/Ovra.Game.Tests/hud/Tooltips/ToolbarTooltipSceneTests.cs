/*
 * Checks the prompts and the tooltip as they come out of the booted game, with its real content,
 * bindings and language. The class fixture starts one game that the tests share, so each tooltip
 * test leaves the tooltip hidden again and ends by checking that the game has logged no errors.
 * The tooltip is looked up in the active scene, shown directly and given frames to settle before
 * its rows or bounds are read.
 */
using Ovra.Buildings;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Game.Tests.TestGame;
using Ovra.UI.ButtonPrompts;
using Ovra.UI.Tooltips;

namespace Ovra.Game.Tests.Hud.Tooltips;

/// <summary>The button prompts and the building tooltip in the game scene booted from the content.</summary>
public sealed class ToolbarTooltipSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const string HOUSE = "Cottage";

    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void The_prompt_manager_reads_the_game_s_key_bindings()
    {
        Assert.Equal(ManagerState.Initialized, RootManager.GetManagerState<ButtonPromptManager>());
        Assert.Same(GameContent.InputActions, RootManager.GetManager<ButtonPromptManager>().Settings.InputActions);
        // The action name in braces is replaced by the key bound to it, so this exact text holds
        // only while undo is bound to Z.
        Assert.Equal("Press Z", ButtonPromptManager.FormatInputKeys("Press {undo}"));
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void The_tooltip_above_the_toolbar_lists_a_content_type_in_the_loaded_language_and_a_press_beside_it_hides_it()
    {
        BuildingTooltip tooltip = Find<BuildingTooltip>();
        BuildingSetting house = GameContent.Database.Find<BuildingSetting>(HOUSE)!;

        tooltip.Show(house);
        _game.Run(30);

        var texts = tooltip.TextStyleTooltip.Texts.Select(label => label.Text).ToList();
        // The leyline and the sacred rock are listed only on the island of their own property.
        Assert.Equal(house.ScoreMatrix.Count(e => e.Building is { AssetName: not ("Leyline" or "SacredRock") }), texts.Count);
        // A missing translation shows up as a text containing this phrase, so the rows, the base
        // score and the name are all searched for it.
        Assert.All(texts.Append(tooltip.AdvancedTooltipBaseScoreText!.Text).Append(tooltip.AdvancedTooltipBuildingNameText!.Text),
            text => Assert.DoesNotContain("No text exists", text, StringComparison.Ordinal));
        Assert.True(tooltip.AddBuildingButtonParent!.ActiveSelf);

        // The point near the window's corner is clear of the tooltip, so the click counts as a
        // press beside it.
        _game.Devices.MousePosition = new System.Numerics.Vector2(20f, 20f);
        _game.Devices.ClickOnce(MouseButton.Left);
        _game.Run(30);
        Assert.False(tooltip.IsShowing);
        Assert.False(tooltip.AdvancedTooltipParent!.ActiveSelf);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void The_advanced_face_opens_on_the_anchor_with_its_place_button_at_one_height_every_time()
    {
        BuildingTooltip tooltip = Find<BuildingTooltip>();
        BuildingSetting house = GameContent.Database.Find<BuildingSetting>(HOUSE)!;
        RectTransform face = tooltip.AdvancedTooltipParent!.GetComponent<RectTransform>()!;
        RectTransform place = tooltip.AddBuildingButtonParent!.GetComponent<RectTransform>()!;
        // Positions are collected over three openings, because drift from one showing to the next
        // would not appear in a single one. Each round waits out both the show and the hide
        // motion.
        var seen = new List<(float Face, float Place)>();
        for (int i = 0; i < 3; i++)
        {
            _game.OnMainLoop(() => tooltip.Show(house));
            _game.Run(60);
            Assert.True(tooltip.ShowingAdvanced);
            seen.Add((face.ScreenBounds.YMin, place.ScreenBounds.YMin));
            _game.OnMainLoop(tooltip.Hide);
            _game.Run(60);
        }

        // The face's lower edge must sit on the anchor and the place button must keep the height
        // of the first round, each within a tolerance of 1.
        Assert.All(seen, s => Assert.Equal(tooltip.AnchorPoint!.ScreenPosition.Y, s.Face, 1f));
        Assert.All(seen, s => Assert.Equal(seen[0].Place, s.Place, 1f));
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Returns the first match in root order. Inactive objects are searched too, since a hidden
    /// tooltip would otherwise be missed, and a scene without the component throws instead of
    /// handing back null.
    /// </summary>
    private static T Find<T>()
        where T : Component
    {
        foreach (SceneObject root in Scene.Active!.RootObjects)
        {
            if (root.GetComponentInChildren<T>(includeInactive: true) is { } found)
            {
                return found;
            }
        }

        throw new InvalidOperationException("The game scene has no " + typeof(T).Name + ".");
    }
}
