/*
 * Runs a sequence of logos as a state machine that is advanced from outside. Play resets the state
 * and selects the first splash; each UpdateSplashScreen call then moves at most one timer and
 * returns. The timers of the current splash live in one progress struct, and a phase is over when
 * its timer reaches the authored length. After the last splash the whole canvas fades, and Played
 * turns true.
 */
using Ovra.Engine;
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;

namespace Ovra.UI.SplashScreens;

/// <summary>
/// The logo sequence: each splash fades in, stays, fades out and pauses; then the whole screen fades out. The main
/// menu plays it, advances it every frame and allows skipping (a press ends the current splash at once).
/// </summary>
public sealed class SplashScreen : Component
{
    internal Canvas? _canvas;
    internal CanvasGroup? _canvasGroup;
    internal float _delayBeforeFirstSplash;
    internal float _fadeOutTimeOnceComplete;
    internal Splash[] _splashes = Array.Empty<Splash>();

    private bool _isPlaying;
    private int _currentSplashIndex;
    private float _currentStartDelayTime;
    private float _currentCompleteFadeTime;
    private int _framesToSkip;
    private Splash? _currentSplash;
    /// <summary>
    /// Zeroed for each splash by PrepareNextSplash; the phase reached is read from these timers
    /// alone.
    /// </summary>
    private SplashProgress _currentSplashProgress;

    public bool Played { get; private set; }

    public bool SkippingAllowed { get; set; }

    public bool IsPlaying => _isPlaying;

    public int CurrentSplashIndex => _currentSplashIndex;

    public void Play()
    {
        if (_splashes.Length == 0)
        {
            throw new InvalidOperationException("The splash screen has no splashes.");
        }

        Played = false;
        _isPlaying = true;
        _currentCompleteFadeTime = 0f;
        // PrepareNextSplash increments before it reads, so -1 makes it start with splash 0.
        _currentSplashIndex = -1;
        _currentStartDelayTime = 0f;
        // An earlier run leaves the group faded out, so replaying needs full alpha again.
        Fade(_canvasGroup, 1f);
        if (_canvas != null)
        {
            _canvas.Enabled = true;
        }

        // The first update after Play is ignored, so its frame time does not count towards any
        // phase.
        _framesToSkip = 1;
        PrepareNextSplash();
    }

    /// <summary>
    /// Already true while the whole screen is fading out; Played turns true only after that fade.
    /// </summary>
    public bool FinishedAllSplashes() => _currentSplashIndex >= _splashes.Length;

    public void UpdateSplashScreen()
    {
        if (!_isPlaying)
        {
            return;
        }

        if (_framesToSkip > 0)
        {
            _framesToSkip--;
            return;
        }

        // Unscaled time keeps the sequence running when the game's time scale is zero.
        var dt = Time.UnscaledDeltaTime;
        if (_currentStartDelayTime < _delayBeforeFirstSplash)
        {
            _currentStartDelayTime += dt;
            return;
        }

        var splash = _currentSplash!;
        // Comes after the start delay, so presses during that delay do nothing.
        CheckSkip(splash);
        // A reference, not a copy: the additions below must reach the field to last until the next
        // call.
        ref var p = ref _currentSplashProgress;
        if (p.CurrentSplashFadeInTime < splash.FadeInTime)
        {
            // A timer still at zero marks the first step of the fade, when the splash is shown and
            // its sound started.
            if (p.CurrentSplashFadeInTime == 0f)
            {
                splash.Parent?.SetActive(true);
                if (splash.PlaySound)
                {
                    splash.Sound?.Invoke();
                }
            }

            p.CurrentSplashFadeInTime += dt;
            // The comparison above guarantees a divisor above zero. The last step may overshoot,
            // such as 0.51 / 0.5 = 1.02, which Fade clamps to 1.
            Fade(splash.CanvasGroup, p.CurrentSplashFadeInTime / splash.FadeInTime);
            return;
        }

        if (p.CurrentSplashDuration < splash.Duration)
        {
            p.CurrentSplashDuration += dt;
            return;
        }

        if (p.CurrentSplashFadeOutTime < splash.FadeOutTime)
        {
            p.CurrentSplashFadeOutTime += dt;
            Fade(splash.CanvasGroup, 1f - (p.CurrentSplashFadeOutTime / splash.FadeOutTime));
            return;
        }

        // Hidden before the pause, so DelayToNext shows no logo.
        if (splash.Parent is { ActiveSelf: true } shown)
        {
            shown.SetActive(false);
        }

        if (p.CurrentDelayToNextSplashTime < splash.DelayToNext)
        {
            p.CurrentDelayToNextSplashTime += dt;
            return;
        }

        if (_currentSplashIndex < _splashes.Length - 1)
        {
            splash.Parent?.SetActive(false);
            PrepareNextSplash();
            return;
        }

        // The last splash stays current with all its timers full, so later calls fall through to
        // this point again and advance only the screen fade.
        _currentSplashIndex = _splashes.Length;
        if (_currentCompleteFadeTime < _fadeOutTimeOnceComplete)
        {
            _currentCompleteFadeTime += dt;
            Fade(_canvasGroup, 1f - (_currentCompleteFadeTime / _fadeOutTimeOnceComplete));
            return;
        }

        _isPlaying = false;
        if (_canvas != null)
        {
            _canvas.Enabled = false;
        }

        Played = true;
    }

    private void CheckSkip(Splash splash)
    {
        if (!SkippingAllowed || !Mouse.Current.WasPressedThisFrame(MouseButton.Left))
        {
            return;
        }

        // Filling every timer makes the same update fall through all phases, including the pause,
        // to the next splash or the final fade.
        _currentSplashProgress.CurrentSplashDuration = splash.Duration;
        _currentSplashProgress.CurrentSplashFadeInTime = splash.FadeInTime;
        _currentSplashProgress.CurrentSplashFadeOutTime = splash.FadeOutTime;
        _currentSplashProgress.CurrentDelayToNextSplashTime = splash.DelayToNext;
    }

    private void PrepareNextSplash()
    {
        // Callers must make sure another splash follows, since the index is not checked here.
        _currentSplashIndex++;
        _currentSplash = _splashes[_currentSplashIndex];
        _currentSplashProgress = default;
    }

    private static void Fade(CanvasGroup? group, float alpha)
    {
        if (group != null)
        {
            group.Alpha = Mathf.Clamp01(alpha);
        }
    }
}
