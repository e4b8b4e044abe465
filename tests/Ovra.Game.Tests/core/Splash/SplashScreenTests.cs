/*
 * Plays splash screens in fixed frames on a headless host and checks their timing, skipping and
 * the change to the game scene. Build makes a screen with one inactive logo per timing tuple, and
 * Driver advances that screen once per frame after Play until Played becomes true. The last test
 * builds its own scene around MobileSplashScreenStarter, then tests the icon's pulse on a separate
 * object.
 */
using Ovra.Engine.Hosting;
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.UI.SplashScreens;

namespace Ovra.Game.Tests.Core.Splash;

public sealed class SplashScreenTests : IDisposable
{
    /// <summary>
    /// With a fixed step of 0.01 seconds, 100 frames are one second, so frame counts can be turned
    /// into times.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessOptions { FixedDeltaTime = 0.01f });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void One_splash_plays_in_about_six_seconds()
    {
        var screen = Build(out _, (1f, 2f, 1f, 0.5f));
        screen._delayBeforeFirstSplash = 0.5f;
        screen._fadeOutTimeOnceComplete = 1f;
        var driver = screen.SceneObject.AddComponent<Driver>();
        driver.Screen = screen;
        screen.Play();
        var frames = _host.RunUntil(() => screen.Played, 1000, "played");
        // The parts add up to six seconds: 0.5 before the first splash, 1 + 2 + 1 for the splash,
        // 0.5 after it and 1 for the final fade. The upper bound leaves room for ten extra frames.
        Assert.InRange(frames * 0.01f, 6f, 6.1f);
        Assert.False(screen._canvas!.Enabled);
    }

    [Fact]
    public void A_skip_press_ends_the_current_splash_and_zero_fade_in_is_never_shown()
    {
        var screen = Build(out var splashes, (0.5f, 1f, 0.5f, 0f), (0.5f, 1f, 0.5f, 0f), (1f, 1f, 1f, 0f), (0f, 1f, 1f, 0f));
        var sounds = 0;
        // Only the splash with zero fade-in has a sound, so the counter tells whether it was ever
        // started.
        splashes[3].PlaySound = true;
        splashes[3].Sound = () => sounds++;
        var driver = screen.SceneObject.AddComponent<Driver>();
        driver.Screen = screen;
        screen.Play();
        // Waits for the active logo as well as the index, because the index moves on a frame
        // before the next logo is shown. The five extra frames are 0.05 seconds, well inside the
        // fade-in of 0.5.
        _host.RunUntil(() => screen.CurrentSplashIndex == 1 && splashes[1].Parent!.ActiveSelf, 500, "second splash");
        _host.Step(5);

        // Skipping is not allowed yet, so this press must change nothing. The release and the step
        // after it let the next MouseDown count as a new press.
        _host.Devices.MouseDown(MouseButton.Left);
        _host.Step();
        _host.Devices.MouseUp(MouseButton.Left);
        _host.Step();
        Assert.True(splashes[1].Parent!.ActiveSelf);

        screen.SkippingAllowed = true;
        _host.Devices.MouseDown(MouseButton.Left);
        _host.Step();
        _host.Devices.MouseUp(MouseButton.Left);
        // One frame hides the skipped logo and advances the index; the next logo appears only in
        // the following frame.
        Assert.False(splashes[1].Parent!.ActiveSelf);
        Assert.Equal(2, screen.CurrentSplashIndex);
        _host.Step();
        Assert.True(splashes[2].Parent!.ActiveSelf);

        _host.RunUntil(() => screen.Played, 1000, "played");
        Assert.False(splashes[3].Parent!.ActiveSelf);
        // A splash that had played could be inactive by now too, so the silent counter is the
        // firmer sign that this one was passed over.
        Assert.Equal(0, sounds);
    }

    [Fact]
    public void The_first_scene_pulses_its_icon_and_hands_over_to_the_game_scene()
    {
        SceneLoader.Register("Splash", _ =>
        {
            var canvas = new SceneObject("SplashCanvas");
            var screen = canvas.AddComponent<SplashScreen>();
            screen._canvas = canvas.AddComponent<Canvas>();
            screen._splashes = new[] { new Ovra.UI.SplashScreens.Splash { FadeInTime = 1f, Duration = 1f } };
            var icon = new SceneObject("Icon");
            icon.Transform.SetParent(canvas.Transform, false);
            icon.AddComponent<RectTransform>();
            icon.AddComponent<Image>();
            var starter = canvas.AddComponent<MobileSplashScreenStarter>();
            starter._splashScreen = screen;
            starter._flashingIconCanvasGroup = icon.AddComponent<CanvasGroup>();
        });
        SceneLoader.Register(MobileSplashScreenStarter.GAME_SCENE, _ => new SceneObject("Game"));
        SceneLoader.LoadSceneImmediate("Splash");
        // Fetched before stepping, because the second step replaces the scene and the icon could
        // no longer be found through Scene.Active.
        var group = Scene.Active!.Find("Icon")!.GetComponent<CanvasGroup>()!;
        _host.Step();
        // After one frame the icon is still almost transparent and the splash scene is active; the
        // change of scene comes with the second frame.
        Assert.InRange(group.Alpha, 0f, 0.05f);
        Assert.Equal("Splash", Scene.Active!.Name);
        _host.Step();
        Assert.Equal("GameScene", Scene.Active!.Name);

        // The pulse itself, on a scene that is not replaced.
        SceneLoader.Register("Idle", _ => { });
        SceneLoader.LoadSceneImmediate("Idle");
        var obj = new SceneObject("Pulse");
        obj.AddComponent<RectTransform>();
        var starter = obj.AddComponent<MobileSplashScreenStarter>();
        starter._flashingIconCanvasGroup = obj.AddComponent<CanvasGroup>();
        // One step of 0.01 brings the timer to two thirds of a second, where the alpha is expected
        // to be 1. Alpha is set to 0 first so that the value must come from the update, and
        // comparing three decimals absorbs rounding.
        starter.timer = 2f / 3f - 0.01f;
        starter._flashingIconCanvasGroup.Alpha = 0f;
        _host.Step();
        Assert.Equal(1f, starter._flashingIconCanvasGroup.Alpha, 3);
    }

    /// <summary>
    /// Each tuple is fade-in, time shown, fade-out and delay to the next, in seconds. The logos
    /// start inactive, so a test that finds one active knows the screen turned it on. The screen
    /// plays them in array order.
    /// </summary>
    private SplashScreen Build(out Ovra.UI.SplashScreens.Splash[] splashes, params (float In, float Shown, float Out, float Delay)[] timings)
    {
        var root = new SceneObject("SplashCanvas");
        var screen = root.AddComponent<SplashScreen>();
        screen._canvas = root.AddComponent<Canvas>();
        screen._canvasGroup = root.AddComponent<CanvasGroup>();
        splashes = new Ovra.UI.SplashScreens.Splash[timings.Length];
        for (var i = 0; i < timings.Length; i++)
        {
            var logo = new SceneObject("Logo" + i);
            logo.Transform.SetParent(root.Transform, false);
            logo.AddComponent<RectTransform>();
            logo.SetActive(false);
            splashes[i] = new Ovra.UI.SplashScreens.Splash
            {
                Parent = logo,
                CanvasGroup = logo.AddComponent<CanvasGroup>(),
                FadeInTime = timings[i].In,
                Duration = timings[i].Shown,
                FadeOutTime = timings[i].Out,
                DelayToNext = timings[i].Delay,
            };
        }

        screen._splashes = splashes;
        return screen;
    }

    private sealed class Driver : Component
    {
        public SplashScreen? Screen { get; set; }

        /// <summary>
        /// Does nothing while Screen is null, which covers the time between AddComponent and the
        /// assignment.
        /// </summary>
        protected override void Update() => Screen?.UpdateSplashScreen();
    }
}
