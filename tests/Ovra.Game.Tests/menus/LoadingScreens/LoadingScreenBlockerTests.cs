/*
 * Checks that a loading screen counts as a gameplay blocker from Show until its exit transition
 * has ended, and that destroying a shown screen clears the current view. The screen keeps static
 * state, which is reset before and after the test so that nothing carries over.
 */
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Game.Tests.Menus.General;
using Ovra.UI.General;
using Ovra.UI.LoadingScreens;

namespace Ovra.Game.Tests.Menus.LoadingScreens;

public sealed class LoadingScreenBlockerTests : IDisposable
{
    public LoadingScreenBlockerTests() => LoadingScreen.ResetStatics();

    public void Dispose() => LoadingScreen.ResetStatics();

    [Fact]
    public void The_loading_screen_blocks_gameplay_from_its_show_to_the_end_of_its_exit_and_a_destroyed_one_blocks_nothing()
    {
        using var rig = new UiRig();
        rig.Audio.AudioManagerSettings.MusicStinger = [Presentation.Audio.AudioTestRig.Clip("stinger", 1f)];
        var canvas = new SceneObject("Loading Screen").AddComponent<Canvas>();
        var screen = canvas.SceneObject.AddComponent<LoadingScreen>();
        screen._canvas = canvas;
        rig.Step();
        Assert.False(rig.Manager.AnyGameplayBlockerOpen);

        screen.Show(true, true);
        Assert.True(rig.Manager.AnyGameplayBlockerOpen);
        screen.Hide(true);
        // One frame after Hide the exit is still running, so blocking must outlast the call
        // itself.
        rig.Step();
        Assert.True(rig.Manager.AnyGameplayBlockerOpen, "the exit transition still covers the world");
        rig.Host.RunUntil(() => !LoadingScreen.LoadingScreenActive, 300, "loading screen hidden");
        Assert.False(rig.Manager.AnyGameplayBlockerOpen);

        screen.Show(true, true);
        // The screen is destroyed while shown and without Hide, so Current has to be cleared by
        // the destruction; the step lets it take effect.
        SceneObject.Destroy(screen.SceneObject);
        rig.Step();
        Assert.Null(ILoadingScreenView.Current);
    }
}
