/*
 * Checks two objects of the booted game's menu that depend on platform or build: the quit button
 * stays active on the desktop, and the developer watermark is inactive. A frame is run before each
 * lookup so that the objects' own switching can have taken place.
 */
using Ovra.Game.Tests.TestGame;
using Ovra.UI.BuildInformation;
using Ovra.UI.General;
using PlatformToolkit;

namespace Ovra.Game.Tests.Menus.MainMenu;

/// <summary>What the booted game's menu shows only on this platform or only in the team's own builds.</summary>
public sealed class PlatformObjectsSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void The_quit_button_is_authored_for_the_desktop_and_stays_on_it()
    {
        _game.Run(1);
        var marker = TestGame.TestGame.Find<PlatformSpecificObject>();
        // Together with the name below, this proves that the marker found belongs to the quit
        // button and not to some other platform object.
        Assert.NotNull(marker.SceneObject.GetComponent<StationButton>());
        Assert.Equal("Quit", marker.SceneObject.Name);
        Assert.True(marker.Pc);
        Assert.True(marker.SceneObject.ActiveSelf);
    }

    [GameFact]
    public void The_developer_watermark_is_switched_off_in_the_players_game()
    {
        _game.Run(1);
        var watermark = TestGame.TestGame.Find<WatermarkUI>();
        // Ties the inactive state below to the developer-only marker, which has to be present on
        // the watermark itself.
        Assert.NotNull(watermark.SceneObject.GetComponent<DeveloperOnlyObject>());
        Assert.False(watermark.SceneObject.ActiveSelf);
    }
}
