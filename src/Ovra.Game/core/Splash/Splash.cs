using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.UI.SplashScreens;

/// <summary>One logo of the splash sequence. Splashes are still images: there is no video player.</summary>
public sealed class Splash
{
    public SceneObject? Parent;
    public CanvasGroup? CanvasGroup;

    /// <summary>Authored flag of a video splash; our splashes are still images, so it changes nothing.</summary>
    public bool IsVideo;
    public float FadeInTime;
    public float FadeOutTime;
    public float Duration;
    public bool PlaySound;
    public float DelayToNext;

    /// <summary>Plays the splash's sound.</summary>
    public Action? Sound;
}
