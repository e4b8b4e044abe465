/*
 * Changes the static interface scale on the booted game and measures the result through listener
 * transforms and screen bounds. A change is followed by one or two frames before anything is
 * measured, so that the layout can catch up. The game, its window size and the scale are shared by
 * the tests, so each test must put back what it changed. Dispose resets the scale, while the menu
 * and the window size are restored inside the tests that touch them.
 */
using Ovra.Content.Scenes;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Game.Tests.TestGame;
using Ovra.UI.General;
using Ovra.UI.MainMenus;
using Ovra.UI.BuildingBar;
using Ovra.UI.Scoring;

namespace Ovra.Game.Tests.Menus.General;

/// <summary>The interface scale on the booted game: every canvas follows it, shown elements grow by it, backdrops keep covering the screen.</summary>
public sealed class InterfaceScaleGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>, IDisposable
{
    // Within what the 1280×720 test window holds (1.25 times the 1024×576 layout).
    private const float SCALE = 1.2f;

    // What grows with the interface scale: the play interface, the windows, the prompts, the menu pages and the loading screen.
    private static readonly string[] ScaledElements =
    [
        HudBuilder.SCORE_BAR_NAME, IslandRingBuilder.RING_NAME, TooltipBuilder.ROOT_NAME, "Boon Card Tooltip", ToolbarBuilder.SCALE_LAYER_NAME,
        WorldTooltipBuilder.CANVAS_NAME, TutorialBuilder.WINDOW_CANVAS_NAME, BuildingPackWindowBuilder.WINDOW_NAME, BurnCardUiBuilder.WINDOW_NAME,
        TravelWindowsBuilder.NEXT_ISLAND_WINDOW_NAME, TravelWindowsBuilder.FACADE_WINDOW_NAME, TravelWindowsBuilder.BONUS_WINDOW_NAME,
        TravelWindowsBuilder.GAME_COMPLETE_WINDOW_NAME, SandboxWindowBuilder.WINDOW_NAME, "Message Prompt", "Options Prompt", "Save Name Prompt",
        "Root Page", "New Game Page", "Leaderboard Page", "Save Load Page", "Settings Page", "Photo Mode Page", "Loading Panel",
    ];

    private readonly TestGame.TestGame _game = fixture.Game;

    public void Dispose() => UIManager.ChangeUIScale(UIManager.DEFAULT_UI_SCALE);

    /// <summary>
    /// The name check comes first because the scale check only covers listeners that were found: an
    /// element that lost its listener would otherwise go unnoticed.
    /// </summary>
    [GameFact]
    public void Every_canvas_of_the_interface_carries_the_scale_and_follows_the_scale_changed_event()
    {
        var listeners = new List<UIScalingListener>();
        var found = new List<UIScalingListener>();
        foreach (SceneObject root in Scene.Active!.RootObjects)
        {
            root.GetComponentsInChildren(found, true);
            listeners.AddRange(found);
        }

        var names = listeners.Select(l => l.SceneObject.Name).ToHashSet();
        Assert.All(ScaledElements, name => Assert.Contains(name, names));

        UIManager.ChangeUIScale(SCALE);
        _game.Run(1);
        // Exact equality holds because 1.2 is below the window's limit and is passed on unclamped.
        Assert.All(listeners, l => Assert.Equal(SCALE, l.Transform.LocalScale.X));
    }

    /// <summary>
    /// Sizes are compared as ratios, within half a pixel. The bars are measured before and after
    /// the change; the menu is opened at the larger scale, so its comparison runs backwards, from
    /// large to default.
    /// </summary>
    [GameFact]
    public void At_a_larger_scale_the_toolbar_score_bar_and_menu_grow_by_it_while_the_menu_backdrop_still_covers_the_screen()
    {
        _game.StartNewHighScoreGame();
        RectTransform bar = TestGame.TestGame.Find<BuildingBarHighscore>()._barTransform!;
        RectTransform scoreBar = Child(TestGame.TestGame.Find<GlobalAndPackScoringUI>().Transform, "Bar");
        // The bounds are stored as numbers now, since reading them from the transforms later would
        // give the scaled sizes.
        var before = (Bar: bar.ScreenBounds, Score: scoreBar.ScreenBounds);

        UIManager.ChangeUIScale(SCALE);
        _game.Run(2);

        Assert.Equal(before.Bar.Height * SCALE, bar.ScreenBounds.Height, 0.5f);
        Assert.Equal(before.Score.Width * SCALE, scoreBar.ScreenBounds.Width, 0.5f);
        Assert.True(bar.ScreenBounds.YMin >= 0f && scoreBar.ScreenBounds.YMax <= Screen.Height, "the bars stay at the screen's edges");

        // The menu at the larger scale: its buttons are that much larger, its backdrop covers the screen and no more.
        _game.Devices.TapKeyOnce(Key.Escape);
        // Gives the menu half a second to open before its parts are looked up and measured.
        _game.Run(30);
        Assert.True(UI.MainMenus.MainMenu.IsOpen, "the menu opened");
        RectTransform newGame = TestGame.TestGame.FindShown("New Game")!;
        RectTransform backdrop = Child(newGame.Transform.Parent!, "Backdrop");
        // Kept for the comparison after the scale has gone back: a button 60 high at the default
        // scale should measure 72 here.
        float scaledHeight = newGame.ScreenBounds.Height;
        Assert.Equal(0f, backdrop.ScreenBounds.XMin, 0.5f);
        Assert.Equal(Screen.Width, backdrop.ScreenBounds.XMax, 0.5f);
        Assert.Equal(Screen.Height, backdrop.ScreenBounds.Height, 0.5f);

        UIManager.ChangeUIScale(UIManager.DEFAULT_UI_SCALE);
        _game.Run(2);
        Assert.Equal(newGame.ScreenBounds.Height * SCALE, scaledHeight, 0.5f);
        // The second press closes the menu again, so the shared game is back in play for the next
        // test.
        _game.Devices.TapKeyOnce(Key.Escape);
        _game.RunUntilPlaying();
    }

    /// <summary>
    /// The applied scale is the requested one, capped by how often the 1024×576 layout fits the
    /// window. A request of 2 gives 1.25 at 1280×720 and the full 2 at 2560×1440, where 2.5 would
    /// fit, and 1 at 1024×576.
    /// </summary>
    [GameFact]
    public void A_scale_larger_than_the_window_holds_applies_only_as_far_as_it_fits_and_a_larger_window_applies_it_whole()
    {
        var found = new List<UIScalingListener>();
        UIScalingListener? listener = null;
        foreach (SceneObject root in Scene.Active!.RootObjects)
        {
            root.GetComponentsInChildren(found, true);
            // The first match is kept while the loop runs on through the other roots.
            listener ??= found.FirstOrDefault(l => l.SceneObject.Name == HudBuilder.SCORE_BAR_NAME);
        }

        Assert.NotNull(listener);
        UIManager.ChangeUIScale(2f);
        _game.Run(1);
        Assert.Equal(1.25f, listener.Transform.LocalScale.X, 0.001f);

        try
        {
            // The scale is not requested again after the resize, so the listener has to work from
            // the remembered request of 2 and not from the 1.25 it last applied.
            _game.Devices.ScreenWidth = 2560;
            _game.Devices.ScreenHeight = 1440;
            _game.Run(2);
            Assert.Equal(2f, listener.Transform.LocalScale.X, 0.001f);

            _game.Devices.ScreenWidth = 1024;
            _game.Devices.ScreenHeight = 576;
            _game.Run(2);
            Assert.Equal(1f, listener.Transform.LocalScale.X, 0.001f);
        }
        finally
        {
            // The fixture's window must return to its usual size, because the other tests measure
            // against it.
            _game.Devices.ScreenWidth = 1280;
            _game.Devices.ScreenHeight = 720;
            _game.Run(2);
        }
    }

    /// <summary>
    /// Looks at direct children only and returns the first with that name. A missing child throws
    /// with both names, which tells more than a null reference further on.
    /// </summary>
    private static RectTransform Child(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).SceneObject.Name == name)
            {
                return parent.GetChild(i).SceneObject.GetComponent<RectTransform>()!;
            }
        }

        throw new InvalidOperationException($"'{parent.SceneObject.Name}' has no child '{name}'.");
    }
}
