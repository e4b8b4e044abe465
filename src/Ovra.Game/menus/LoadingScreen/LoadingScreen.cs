/*
 * Covers the world during loading and uncovers it again by running one step sequence at a time.
 * Show picks a tip and either sets the covered state at once or starts EntryTransition; Hide
 * starts ExitTransition, which ends by raising OnLoadingScreenDone. Each sequence moves the
 * camera, fog and canvas groups together, frame by frame, in unscaled time. Entry blocks camera
 * input and leaves it blocked; exit releases it, so a Show needs a later Hide. The static flags
 * and the last tip index are shared by the whole process, while the running sequence belongs to
 * the instance.
 */
using System.Collections;
using System.Numerics;
using Ovra.Audio;
using Ovra.Core;
using Ovra.Core.Cameras;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Island.Generation;
using Ovra.Localization;
using Ovra.UI.Animations;
using Ovra.UI.General;
using Ovra.UI.Tutorial;

namespace Ovra.UI.LoadingScreens;

/// <summary>
/// The cloud transition that hides the world while a game starts or the player travels: the camera slides away
/// into thickening fog while the interface fades, a tip shows, and on exit the camera slides back onto the island.
/// </summary>
public sealed class LoadingScreen : Component, ILoadingScreenView
{
    public const string ALPHA_CLAMP = "_AlphaClamp";
    public const string ALPHA_OVERRIDE = "_AlphaOverride";
    public const string CLOUD_INTENSITY = "_CloudIntensity";

    private const float TRAVEL_LOOP_FADE_SPEED = 0.1f;

    private static bool _loadingScreenActive;
    private static bool _inEnterExitTransition;
    /// <summary>
    /// -1 means no tip has been drawn yet, so the first draw accepts any index. Being static, it
    /// also prevents a repeat across two screen instances.
    /// </summary>
    private static int _previousTipIndex = -1;
    private static bool _initialized;

    internal Canvas? _canvas;
    internal CanvasGroup? _canvasGroup;
    internal CanvasGroup? _gameplayCanvasGroup;
    internal CanvasGroup? _menuCanvasGroup;
    internal Label? _tipText;
    internal LocalizedString _firstTimeTip;
    internal LocalizedString[] _genericTips = [];
    internal LocalizedString[] _pcTips = [];
    internal LocalizedString[] _consoleTips = [];
    internal float _canvasGameplayFadeDuration = 0.5f;
    internal float _canvasLoadFadeDuration = 0.5f;
    internal float _canvasLoadUIStartFadeInDelay;
    internal float _canvasLoadUIStartFadeOutDelay;
    internal float _cameraSweepAwayDuration = 1f;
    internal Curve _cameraSweepAwayCurve = Curve.Linear(0f, 0f, 1f, 1f);
    internal float _cameraSweepAwayDst = 50f;
    internal float _cameraSweepInDuration = 1f;
    internal Curve _cameraSweepInCurve = Curve.Linear(0f, 0f, 1f, 1f);
    internal float _cameraSweepInDst = 50f;
    internal SceneObject? _fogBackground;
    internal Material? _backgroundMat;
    internal Curve _fogPlaneBackgroundAlphaSweepAwayCurve = Curve.Linear(0f, 0f, 1f, 1f);
    internal Curve _fogPlaneBackgroundAlphaSweepInCurve = Curve.Linear(0f, 1f, 1f, 0f);
    internal Curve _fogPlaneForegroundAlphaSweepAwayCurve = Curve.Linear(0f, 0f, 1f, 1f);
    internal Curve _fogPlaneForegroundAlphaSweepInCurve = Curve.Linear(0f, 1f, 1f, 0f);
    internal AudioReference? _travelToNextIslandAudio;
    internal AnimationGroup? _gameplayHighscoreUIAnimationGroup;
    internal AnimationGroup? _gameplaySandboxUIAnimationGroup;

    private LoopSourceHandler? _travelToNextIslandSource;
    private int _currentTip;
    private bool _showFirstTimeTip;
    /// <summary>
    /// Null when nothing runs: each sequence clears it as its last act, and StopTransition clears
    /// it when cutting one short.
    /// </summary>
    private StepSequence? _transition;

    public static event Action? OnLoadingScreenDone;

    public static bool LoadingScreenActive => _loadingScreenActive;

    /// <summary>
    /// Narrower than LoadingScreenActive: once the entry has finished and the game is still
    /// loading, this is false while LoadingScreenActive stays true until the exit ends.
    /// </summary>
    public static bool InEnterExitTransition => _inEnterExitTransition;

    public int CurrentTip => _currentTip;

    public bool ShowingFirstTimeTip => _showFirstTimeTip;

    bool ILoadingScreenView.IsActive => _loadingScreenActive;

    public void Show(bool instant, bool showLoadOnlyUI)
    {
        // The flag is static, so only the first Show of the process waits for the preferences to
        // decide on the first-time tip; a later Show drops that tip and draws from the ordinary
        // ones.
        if (!_initialized)
        {
            _initialized = true;
            LocalizationHandler.OnLanguageChanged += UpdateTip;
            _ = FirstTipWait();
        }
        else
        {
            _showFirstTimeTip = false;
        }

        if (_travelToNextIslandAudio != null && AudioManager.Instance != null)
        {
            _travelToNextIslandSource = AudioManager.BeginLoop(_travelToNextIslandAudio, TRAVEL_LOOP_FADE_SPEED);
            AudioManager.SetTargetAmbienceVolume(0f);
        }

        _loadingScreenActive = true;
        _fogBackground?.SetActive(true);
        // A sequence still running would go on writing the camera, fog and alphas against the new
        // state, so it is stopped before anything is set.
        StopTransition();
        SetTip(DrawTip());
        if (instant)
        {
            SetCanvas(true);
            SetAlpha(_canvasGroup, 1f);
            SetAlpha(_gameplayCanvasGroup, 0f);
            SetAlpha(_menuCanvasGroup, 0f);
            // An instant show takes the end points of the sweep-away curves, so the fog looks as
            // it would after a full entry. The camera and its input are left alone.
            float background = _fogPlaneBackgroundAlphaSweepAwayCurve.Evaluate(1f);
            SetFog(background, _fogPlaneForegroundAlphaSweepAwayCurve.Evaluate(1f));
            // A sequence stopped halfway never reaches the line that clears this flag, so it is
            // cleared here.
            _inEnterExitTransition = false;
        }
        else
        {
            _transition = StartSteps(EntryTransition(showLoadOnlyUI));
        }
    }

    /// <summary>
    /// Only starts the exit: LoadingScreenActive stays true until the camera has arrived, so
    /// callers that need the world visible should wait for OnLoadingScreenDone.
    /// </summary>
    public void Hide(bool showLoadOnlyUI)
    {
        StopTransition();
        _transition = StartSteps(ExitTransition(showLoadOnlyUI));
    }

    public void UpdateTip()
    {
        if (_tipText != null)
        {
            // Reads the tip already chosen instead of drawing another, so a language change
            // translates the text without swapping the tip.
            _tipText.Text = TipAt(_showFirstTimeTip ? -1 : _currentTip);
        }
    }

    /// <summary>Forgets the process-wide state, as at the start of the process (tests).</summary>
    internal static void ResetStatics()
    {
        _loadingScreenActive = false;
        _inEnterExitTransition = false;
        _previousTipIndex = -1;
        _initialized = false;
        OnLoadingScreenDone = null;
    }

    protected override void OnCreated()
    {
        ILoadingScreenView.Current = this;
        RenderPipeline.IsScreenCovered = CoversScreen;
    }

    protected override void OnDestroyed()
    {
        // Delegates are equal when target and method match, so this clears the hook only if it is
        // still this instance's. A newer screen that has already registered keeps its own, as with
        // Current below.
        if (RenderPipeline.IsScreenCovered == CoversScreen)
        {
            RenderPipeline.IsScreenCovered = null;
        }

        LocalizationHandler.OnLanguageChanged -= UpdateTip;
        if (ReferenceEquals(ILoadingScreenView.Current, this))
        {
            ILoadingScreenView.Current = null;
        }
    }

    /// <summary>The first-time tip when it is due, else a random tip other than the one drawn last; -1 stands for the first-time tip.</summary>
    private int DrawTip()
    {
        if (_showFirstTimeTip)
        {
            return -1;
        }

        int count = _genericTips.Length + _pcTips.Length;
        if (count == 0)
        {
            // With no tips at all the current index is kept, and TipAt turns an index beyond both
            // lists into empty text.
            return _currentTip;
        }

        int index;
        do
        {
            index = GlobalRandom.Range(0, count);
        }
        while (index == _previousTipIndex && count > 1);

        _currentTip = index;
        _previousTipIndex = index;
        return index;
    }

    private string TipAt(int index)
    {
        if (index < 0)
        {
            return _firstTimeTip.Value;
        }

        if (index < _genericTips.Length)
        {
            return _genericTips[index].Value;
        }

        // Drawn indices run through the generic tips first and then the PC tips. With 3 generic
        // and 2 PC tips, index 4 becomes 4 - 3 = 1, the second PC tip.
        index -= _genericTips.Length;
        return index < _pcTips.Length ? _pcTips[index].Value : string.Empty;
    }

    private void SetTip(int index)
    {
        if (_tipText != null)
        {
            _tipText.Text = TipAt(index);
        }
    }

    private async Task FirstTipWait()
    {
        // The label stays hidden until the preferences tell whether a file existed, so the tip
        // Show draws meanwhile is not seen and then replaced.
        _tipText?.SceneObject.SetActive(false);
        while (!PlayerPreferences.HaveLoaded)
        {
            await MainLoop.Delay(1);
        }

        // The object may have been destroyed during the wait, and its label must not be touched
        // then.
        if (!IsAlive)
        {
            return;
        }

        _showFirstTimeTip = !PlayerPreferences.HadFileToLoad;
        SetTip(DrawTip());
        _tipText?.SceneObject.SetActive(true);
    }

    private IEnumerator EntryTransition(bool showLoadOnlyUI)
    {
        _inEnterExitTransition = true;
        CameraManager? cameraManager = FindCameraManager();
        Transform? cameraTransform = cameraManager?.CameraObject.Transform ?? Camera.Main?.Transform;
        if (cameraManager != null)
        {
            // Input stays blocked after this sequence ends, so the player cannot move the camera
            // behind the clouds; ExitTransition lifts both blocks.
            cameraManager.EnableInput(false);
            cameraManager.FullBlock = true;
        }

        Vector3 start = cameraTransform?.Position ?? Vector3.Zero;
        Vector3 target = start + ((cameraTransform?.Right ?? Vector3.UnitX) * _cameraSweepAwayDst);
        SetCanvas(true);
        SetAlpha(_canvasGroup, 0f);
        float interfaceFraction = 0f;
        float panelFraction = 0f;
        float cameraFraction = 0f;
        float elapsed = 0f;
        // The two fractions advance separately and the slower one ends the loop. With 0.5 s for
        // the interface and 1 s for the camera, the interface is gone at the halfway point and is
        // held at 1 by the clamp. The loading panel does not prolong the loop, so its delay and
        // fade must fit within the longer duration to reach full alpha.
        while (interfaceFraction < 1f || cameraFraction < 1f)
        {
            // Unscaled time keeps the transition moving even when the game's time scale is zero.
            float u = Time.UnscaledDeltaTime;
            elapsed += u;
            interfaceFraction = Mathf.Clamp01(interfaceFraction + Fraction(u, _canvasGameplayFadeDuration));
            cameraFraction = Mathf.Clamp01(cameraFraction + Fraction(u, _cameraSweepAwayDuration));
            SetAlpha(_gameplayCanvasGroup, 1f - interfaceFraction);
            SetAlpha(_menuCanvasGroup, 1f - interfaceFraction);
            if (showLoadOnlyUI && elapsed >= _canvasLoadUIStartFadeInDelay)
            {
                panelFraction = Mathf.Clamp01(panelFraction + Fraction(u, _canvasLoadFadeDuration));
                SetAlpha(_canvasGroup, panelFraction);
            }

            if (cameraTransform != null)
            {
                cameraTransform.Position = Slerp(start, target, _cameraSweepAwayCurve.Evaluate(cameraFraction));
            }

            SetFog(_fogPlaneBackgroundAlphaSweepAwayCurve.Evaluate(cameraFraction), _fogPlaneForegroundAlphaSweepAwayCurve.Evaluate(cameraFraction));
            yield return null;
        }

        _inEnterExitTransition = false;
        _transition = null;
    }

    private IEnumerator ExitTransition(bool showLoadOnlyUI)
    {
        _inEnterExitTransition = true;
        _gameplayHighscoreUIAnimationGroup?.SetDefaultScales();
        _gameplaySandboxUIAnimationGroup?.SetDefaultScales();

        // A guided first game keeps the interface back until the tutorial lets it in; otherwise it pops in while
        // the camera sweeps in, so the interface is in place when play begins.
        bool holdInterfaceBack = RootManager.CurrentState == ManagerState.Initialized && RootManager.FindManager<TutorialManager>() is { } tutorial && tutorial.WillPlayCameraTutorial();
        if (!holdInterfaceBack)
        {
            (GameState.GameMode == GameMode.Sandbox ? _gameplaySandboxUIAnimationGroup : _gameplayHighscoreUIAnimationGroup)?.Play();
        }

        SetAlpha(_gameplayCanvasGroup, 1f);
        SetAlpha(_menuCanvasGroup, 1f);
        CameraManager? cameraManager = FindCameraManager();
        // The start position has to be set before the camera is read below, because the sweep ends
        // wherever the camera stands at that moment.
        if (HasIsland())
        {
            cameraManager?.SetIslandStartPosition();
        }

        Transform? cameraTransform = cameraManager?.CameraObject.Transform ?? Camera.Main?.Transform;
        Vector3 target = cameraTransform?.Position ?? Vector3.Zero;
        // Starts on the opposite side from where the entry went, so both sweeps travel towards the
        // camera's right. With the target at (10, 5, 0), right (1, 0, 0) and a distance of 50, the
        // camera starts at (-40, 5, 0).
        Vector3 start = target - ((cameraTransform?.Right ?? Vector3.UnitX) * _cameraSweepInDst);
        float panelFraction = 0f;
        float cameraFraction = 0f;
        float elapsed = 0f;
        bool stingerPlayed = false;
        _travelToNextIslandSource?.End();
        if (AudioManager.Instance != null)
        {
            AudioManager.SetTargetAmbienceVolume(1f);
        }

        while (cameraFraction < 1f)
        {
            float u = Time.UnscaledDeltaTime;
            elapsed += u;
            cameraFraction = Mathf.Clamp01(cameraFraction + Fraction(u, _cameraSweepInDuration));
            // Without this fade the panel keeps its alpha through the sweep; whatever remains at
            // the end disappears when the canvas is disabled.
            if (showLoadOnlyUI && elapsed >= _canvasLoadUIStartFadeOutDelay)
            {
                panelFraction = Mathf.Clamp01(panelFraction + Fraction(u, _canvasLoadFadeDuration));
                SetAlpha(_canvasGroup, 1f - panelFraction);
            }

            if (cameraTransform != null)
            {
                cameraTransform.Position = Slerp(start, target, _cameraSweepInCurve.Evaluate(cameraFraction));
            }

            SetFog(_fogPlaneBackgroundAlphaSweepInCurve.Evaluate(cameraFraction), _fogPlaneForegroundAlphaSweepInCurve.Evaluate(cameraFraction));
            _travelToNextIslandSource?.SetVolume(1f - cameraFraction);
            // Done before the yield, so the fog object goes in the same step that brings the
            // camera to its target.
            if (cameraFraction >= 1f)
            {
                _fogBackground?.SetActive(false);
            }

            // The fraction stays above one half for the rest of the sweep, so the flag limits the
            // stinger to one play.
            if (!stingerPlayed && cameraFraction >= 0.5f)
            {
                stingerPlayed = true;
                if (AudioManager.Instance != null)
                {
                    AudioManager.TriggerStringer();
                }
            }

            yield return null;
        }

        if (cameraManager != null)
        {
            cameraManager.EnableInput(true);
            cameraManager.FullBlock = false;
        }

        if (holdInterfaceBack)
        {
            UIManager.FreezeGamepadNavigation = true;
        }

        // The state is settled before the event is raised: handlers see the screen as inactive,
        // and one that calls Show again finds no old sequence to stop and does not have its canvas
        // disabled afterwards.
        _inEnterExitTransition = false;
        SetCanvas(false);
        _loadingScreenActive = false;
        _transition = null;
        OnLoadingScreenDone?.Invoke();
    }

    private static CameraManager? FindCameraManager()
    {
        // Before the managers are initialized the result is null, and the transitions then fall
        // back to the main camera and skip the input block.
        if (RootManager.CurrentState != ManagerState.Initialized)
        {
            return null;
        }

        return RootManager.FindManager<CameraManager>();
    }

    /// <summary>Without a manager that lays out an island the camera stays where it is.</summary>
    private static bool HasIsland() => RootManager.FindManager<IIslandLayout>() != null;

    /// <summary>
    /// The share of a duration that one frame covers: 0.02 s of 0.5 s gives 0.04, so 25 such frames
    /// complete it. A duration of zero or less completes in the first frame.
    /// </summary>
    private static float Fraction(float step, float duration) => duration > 0f ? step / duration : 1f;

    /// <summary>Turns the direction and blends the length, so the camera swings around the origin rather than cutting across.</summary>
    private static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        float fromLength = from.Length();
        float toLength = to.Length();
        // A vector of almost no length has no direction to turn, so the points are blended in a
        // straight line.
        if (fromLength < 1e-5f || toLength < 1e-5f)
        {
            return Vector3.Lerp(from, to, t);
        }

        Vector3 a = from / fromLength;
        Vector3 b = to / toLength;
        // Rounding can push the dot product of two unit vectors slightly past 1, where Acos
        // returns NaN.
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot) * t;
        // The part of b at right angles to a; together they span the plane of the turn. From (2,
        // 0, 0) to (0, 4, 0) at t = 0.5 the angle is 45 degrees and the length 3, giving about
        // (2.12, 2.12, 0). If the directions coincide this part vanishes and cannot be normalized,
        // hence the linear blend.
        Vector3 other = b - (a * dot);
        Vector3 direction = other.LengthSquared() < 1e-10f ? Vector3.Lerp(a, b, t) : (a * MathF.Cos(angle)) + (Vector3.Normalize(other) * MathF.Sin(angle));
        return Vector3.Normalize(direction) * Mathf.Lerp(fromLength, toLength, t);
    }

    /// <summary>Whether the panel hides the world whole: shown, fully faded in, and opaque itself.</summary>
    private bool CoversScreen() =>
        IsAlive && _canvas is { Enabled: true } && _canvasGroup is { Alpha: >= 1f } group
        && group.GetComponent<Image>() is { Enabled: true } panel && panel.Color.A >= 1f;

    private void StopTransition()
    {
        if (_transition != null)
        {
            StopSteps(_transition);
            _transition = null;
        }
    }

    private void SetCanvas(bool enabled)
    {
        if (_canvas != null)
        {
            _canvas.Enabled = enabled;
        }
    }

    private void SetFog(float background, float foreground)
    {
        if (_backgroundMat == null)
        {
            return;
        }

        _backgroundMat.SetFloat(ALPHA_CLAMP, background);
        // The override always complements the clamp: a background of 0.25 writes 0.25 and 0.75.
        // The foreground value drives only the cloud intensity.
        _backgroundMat.SetFloat(ALPHA_OVERRIDE, 1f - background);
        _backgroundMat.SetFloat(CLOUD_INTENSITY, foreground);
    }

    private static void SetAlpha(CanvasGroup? group, float alpha)
    {
        if (group != null)
        {
            group.Alpha = alpha;
        }
    }
}
