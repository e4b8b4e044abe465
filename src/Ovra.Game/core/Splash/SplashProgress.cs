namespace Ovra.UI.SplashScreens;

/// <summary>How far the current splash has got, in seconds per phase.</summary>
public struct SplashProgress
{
    public float CurrentSplashDuration;
    public float CurrentSplashFadeInTime;
    public float CurrentSplashFadeOutTime;
    public float CurrentDelayToNextSplashTime;
}
