/*
 * Runs the start scene: the first frame starts the splash and the loading of the game scene side
 * by side, and each update then moves the icon's pulse.
 */
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;

namespace Ovra.UI.SplashScreens;

/// <summary>The first scene's component: shows the splash screen, pulses the icon and loads "GameScene" to replace it.</summary>
public sealed class MobileSplashScreenStarter : Component
{
    public const string GAME_SCENE = "GameScene";

    internal CanvasGroup? _flashingIconCanvasGroup;
    internal SplashScreen? _splashScreen;
    public float timer;
    private SceneLoadOperation? _loader;

    public SceneLoadOperation? Loader => _loader;

    protected override void OnFirstFrame()
    {
        // Play throws when there are no splashes, and the scene load below would then not start.
        _splashScreen?.Play();
        if (_flashingIconCanvasGroup != null)
        {
            _flashingIconCanvasGroup.Alpha = 0f;
        }

        _loader = SceneLoader.LoadSceneAsync(GAME_SCENE);
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (_flashingIconCanvasGroup != null)
        {
            // A triangle wave from 0 to 1 and back every 2 / 1.5 = 1.33 seconds: timer 0 gives 0,
            // and 0.667 gives about 1.
            _flashingIconCanvasGroup.Alpha = 1f - MathF.Abs(((timer * 1.5f) % 2f) - 1f);
        }
    }
}
