/*
 * Drives a real sandbox game into a generation that cannot succeed and checks that the player can
 * carry on. A preset without generators goes into the sandbox settings, the generation window is
 * set to pick it, and frames run until the window stops generating. The prompt is then dismissed
 * and the window closed with a click. The game comes from a fixture shared by the class, so the
 * preset is taken out again at the end.
 */
using System.Numerics;
using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.Content.Scenes;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.TestGame;
using Ovra.Island.Generation;
using Ovra.Sandbox;
using Ovra.Tools;
using Ovra.UI.AutoSaving;
using Ovra.UI.BuildingBar;
using Ovra.UI.General;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Tools.Sandbox;

/// <summary>A sandbox island that cannot be built: the window recovers.</summary>
public sealed class SandboxGenerationFailureTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const int GENERATE_FRAMES = 3000;

    private readonly TestGame.TestGame _game = fixture.Game;

    private static SandboxManager Sandbox => RootManager.GetManager<SandboxManager>();

    [GameFact]
    public void A_failed_generation_fades_back_says_so_and_leaves_the_window_free_to_close()
    {
        _game.StartNewSandboxGame();
        List<SandboxInformation?> presets = Sandbox.Settings.SandboxInformation;
        // Generators is left unset, so choosing a level from this preset throws instead of giving
        // an island.
        var broken = new SandboxInformation { Name = "Broken", Size = Size.Small, Type = Ovra.Sandbox.Type.Ruins, Height = Height.Tal };
        // The match keeps the earliest of equally close presets, so index 0 makes this one win
        // even against another exact match.
        presets.Insert(0, broken);
        try
        {
            SandboxIslandGenerationWindow window = Sandbox.IslandGenerationWindow!;
            _game.OnMainLoop(() =>
            {
                window.Open();
                window._sizeCarousel!.SetValue((int)Size.Small, false);
                window._typeCarousel!.SetValue((int)Ovra.Sandbox.Type.Ruins, false);
                window._heightCarousel!.SetValue((int)Height.Tal, false);
                window.GenerateIsland();
            });
            Assert.True(window.Generating);
            Assert.False(window.CanBeForcedClosed);
            _game.Host.RunUntil(() => !window.Generating, GENERATE_FRAMES, "the window faded back");

            Assert.True(RootManager.GetManager<UIManager>().AnyPromptOpen, "the failure is shown");
            Assert.True(window.CanBeForcedClosed);
            Assert.False(window._generateBlocker!.ActiveSelf);
            _game.OnMainLoop(() => RootManager.GetManager<UIManager>().MessagePrompt!.OnOk());
            _game.Click(SandboxWindowBuilder.CLOSE_BUTTON);
            _game.Run(30);
            Assert.False(window.IsOpen);
        }
        finally
        {
            // Runs on a failed assertion too, so the settings list does not keep a preset that
            // cannot generate.
            presets.Remove(broken);
        }
    }
}
