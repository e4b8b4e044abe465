/*
 * Shows one entry at a time on a canvas that is enabled while the window is up. Open fills in the
 * texts, places the window and plays the opening animation; SetPosition then moves it along with
 * its target, shrinking it where the guarded interface leaves too little room. TempHide and Close
 * both end in CloseRoutine, which turns the canvas off once its animation is done, so whatever
 * shows the window again has to call StopClose first. TempHide keeps the active entry for
 * ShowFromTempHide, while Close drops it.
 */
using System.Collections;
using System.Numerics;
using Ovra.Audio;
using Ovra.Core.Input;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.UI.Animations;
using Ovra.UI.ButtonPrompts;

namespace Ovra.UI.Tutorial;

/// <summary>
/// The tutorial's text window: the active entry's header and description, hung beside the element the entry
/// names. It also holds the heads-up reveal groups the manager plays when a guided game lets the interface in.
/// </summary>
public sealed class TutorialWindow : Component
{
    /// <summary>
    /// Anchor packs two corners into one vector: X and Y are the minimum, Z and W the maximum.
    /// </summary>
    public readonly record struct WindowAnchor(Vector2 Pivot, Vector4 Anchor)
    {
        public Vector2 AnchorMin => new(Anchor.X, Anchor.Y);

        public Vector2 AnchorMax => new(Anchor.Z, Anchor.W);
    }

    public static readonly IReadOnlyDictionary<TutorialEntry.TutorialWindowAnchorPoint, WindowAnchor> AnchorLookup = BuildAnchorLookup();

    internal Canvas? _canvas;
    internal Label? _header;
    internal Label? _description;
    internal AnimationGroup? _openAnimation;
    internal AnimationGroup? _closeAnimation;
    internal AnimationGroup? _attentionAnimation;
    internal AudioReference? _attentionAudio;
    internal RectTransform? _parentRectTransform;
    internal RectTransform? _windowRectTransform;
    internal AnimationGroup? _gameplayHighscoreUIAnimationGroup;
    internal AnimationGroup? _gameplaySandboxUIAnimationGroup;

    /// <summary>The interface the window never covers: the toolbar, its tooltips, the score bar and the ring.</summary>
    internal RectTransform[] _keepClear = [];

    /// <summary>Screen pixels kept free between the window, the guarded interface and the screen's edges.</summary>
    internal float _keepClearGap = 12f;

    // The window keeps its full size where it can; the smallest step still reads at the smallest window size.
    private static readonly float[] ShrinkSteps = [1f, 0.9f, 0.8f, 0.7f];

    /// <summary>
    /// Kept for the window's lifetime because it reuses its lists from one placement to the next.
    /// </summary>
    private readonly TutorialWindowPlacement _placement = new();
    /// <summary>
    /// While null, SetPosition and SetTexts do nothing, so a window that is closing keeps its last
    /// text and place.
    /// </summary>
    private TutorialEntry? _activeEntry;
    /// <summary>
    /// Set while a close is waiting or playing. CloseRoutine clears it at its end and StopClose
    /// when it cuts the close short.
    /// </summary>
    private StepSequence? _closeRoutine;

    public Canvas? Canvas => _canvas;

    public AnimationGroup? GameplayHighscoreUIAnimationGroup => _gameplayHighscoreUIAnimationGroup;

    public AnimationGroup? GameplaySandboxUIAnimationGroup => _gameplaySandboxUIAnimationGroup;

    public TutorialEntry? ActiveEntry => _activeEntry;

    public bool IsShowing => _canvas != null && _canvas.Enabled;

    /// <summary>The anchor box and pivot of an anchor point, for a rectangle hung from another.</summary>
    public static void ApplyAnchor(RectTransform rect, TutorialEntry.TutorialWindowAnchorPoint point)
    {
        // A point missing from the lookup throws, so a new anchor point also needs a line in
        // BuildAnchorLookup.
        WindowAnchor anchor = AnchorLookup[point];
        rect.AnchorMin = anchor.AnchorMin;
        rect.AnchorMax = anchor.AnchorMax;
        rect.Pivot = anchor.Pivot;
    }

    public void Open(TutorialEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        _activeEntry = entry;
        // An entry without a header key has no window. It is still remembered here, and the
        // manager goes on tracking it as usual.
        if (string.IsNullOrEmpty(entry.HeaderText.Key))
        {
            return;
        }

        SetCanvas(true);
        SetTexts(true);
        SetPosition();
        if (AudioManager.Instance != null)
        {
            AudioManager.PlayUI(UIAudio.TutorialOpen);
        }

        // The previous entry's close may still be waiting out its delay; left running, it would
        // turn the canvas off under the new entry.
        StopClose();
        _attentionAnimation?.Stop();
        _openAnimation?.Play();
    }

    /// <summary>Called every frame while the entry shows, so the window follows its element.</summary>
    public void SetPosition()
    {
        if (_activeEntry?.WindowPosition?.LinkComponent<RectTransform>() is not { } target || _parentRectTransform == null)
        {
            return;
        }

        // The pivot has to be set first, because KeepClear returns the screen position meant for
        // that pivot.
        ApplyAnchor(_parentRectTransform, _activeEntry.AnchorPoint);
        _parentRectTransform.ScreenPosition = KeepClear(target.ScreenPosition, AnchorLookup[_activeEntry.AnchorPoint].Pivot);
        if (_windowRectTransform != null)
        {
            // The inner window takes the same anchor with no offset, so its matching corner or
            // edge sits exactly on the parent's.
            ApplyAnchor(_windowRectTransform, _activeEntry.AnchorPoint);
            _windowRectTransform.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>
    /// The pivot's screen position nearest the wanted one at which the window covers none of the guarded interface;
    /// where the window finds no such spot at its full size, it shrinks a little at a time until it does.
    /// </summary>
    private Vector2 KeepClear(Vector2 wanted, Vector2 pivot)
    {
        RectTransform window = _parentRectTransform!;
        RectTransform? canvas = window.ParentRect;
        if (canvas == null)
        {
            return wanted;
        }

        Matrix3x2 toScreen = canvas.LocalToScreen;
        // The lengths of the matrix's two axes give the canvas scale even if it is rotated. At a
        // scale of 1.5, a window of 400 by 200 covers 600 by 300 pixels, and the gap of 12 becomes
        // 18.
        var scale = new Vector2(new Vector2(toScreen.M11, toScreen.M12).Length(), new Vector2(toScreen.M21, toScreen.M22).Length());
        var size = new Vector2(window.Width, window.Height) * scale;
        Rect screen = canvas.ScreenBounds;
        Vector2 placed = wanted;
        float shrink = 1f;
        // Each call starts again from full size, so the window grows back once there is room. A
        // width of 600 is tried at 600, 540, 480 and 420; if none is clear, the last size stays,
        // at the spot that covers least.
        for (int i = 0; i < ShrinkSteps.Length; i++)
        {
            shrink = ShrinkSteps[i];
            placed = _placement.Place(wanted, size * shrink, pivot, screen, _keepClear, _keepClearGap * scale.Y, out float covered);
            if (covered <= 0f)
            {
                break;
            }
        }

        window.LocalScale = new Vector2(shrink);
        return placed;
    }

    public void TempHide()
    {
        // Stopped first, because CloseRoutine would otherwise wait for the opening animation to
        // finish.
        _openAnimation?.Stop();
        StopClose();
        _closeRoutine = StartSteps(CloseRoutine(0f));
    }

    public void ShowFromTempHide()
    {
        if (_activeEntry == null || string.IsNullOrEmpty(_activeEntry.HeaderText.Key))
        {
            return;
        }

        // The texts need no refresh: the active entry was kept, so language and input changes were
        // still written while the window was hidden.
        StopClose();
        SetCanvas(true);
        _openAnimation?.Play();
    }

    public void Close(float delay)
    {
        _attentionAnimation?.Stop();
        // Cleared at once although the window stays up for the delay. The closing sound also plays
        // now, not when the window disappears.
        _activeEntry = null;
        StopClose();
        _closeRoutine = StartSteps(CloseRoutine(delay));
        if (AudioManager.Instance != null)
        {
            AudioManager.PlayUI(UIAudio.TutorialClose);
        }
    }

    public void PlayAttentionAnimation()
    {
        // Plays only while the window is at rest, so repeated refusals do not restart the
        // animation or pile up the sound.
        if (!IsShowing || Running(_closeAnimation) || Running(_openAnimation) || Running(_attentionAnimation))
        {
            return;
        }

        _attentionAnimation?.Play();
        _attentionAudio?.Play();
    }

    public void Cleanup()
    {
        SetCanvas(false);
        _activeEntry = null;
    }

    protected override void OnCreated()
    {
        LocalizationHandler.OnLanguageChanged += OnLanguageChanged;
        InputManager.OnInputSourceChanged += OnInputSourceChanged;
    }

    protected override void OnDestroyed()
    {
        // Must mirror OnCreated, or the events would keep a destroyed window referenced and go on
        // calling it.
        LocalizationHandler.OnLanguageChanged -= OnLanguageChanged;
        InputManager.OnInputSourceChanged -= OnInputSourceChanged;
    }

    private static Dictionary<TutorialEntry.TutorialWindowAnchorPoint, WindowAnchor> BuildAnchorLookup()
    {
        // Pivot and both anchor corners are the same point, so the rectangle is pinned and not
        // stretched. At(1f, 0.5f) gives pivot (1, 0.5) and anchor (1, 0.5, 1, 0.5): the middle of
        // the right edge.
        static WindowAnchor At(float x, float y) => new(new Vector2(x, y), new Vector4(x, y, x, y));
        return new Dictionary<TutorialEntry.TutorialWindowAnchorPoint, WindowAnchor>
        {
            [TutorialEntry.TutorialWindowAnchorPoint.Middle] = At(0.5f, 0.5f),
            [TutorialEntry.TutorialWindowAnchorPoint.MiddleTop] = At(0.5f, 1f),
            [TutorialEntry.TutorialWindowAnchorPoint.MiddleRight] = At(1f, 0.5f),
            [TutorialEntry.TutorialWindowAnchorPoint.MiddleBottom] = At(0.5f, 0f),
            [TutorialEntry.TutorialWindowAnchorPoint.MiddleLeft] = At(0f, 0.5f),
            [TutorialEntry.TutorialWindowAnchorPoint.TopLeft] = At(0f, 1f),
            [TutorialEntry.TutorialWindowAnchorPoint.TopRight] = At(1f, 1f),
            [TutorialEntry.TutorialWindowAnchorPoint.BottomRight] = At(1f, 0f),
            [TutorialEntry.TutorialWindowAnchorPoint.BottomLeft] = At(0f, 0f),
        };
    }

    private static bool Running(AnimationGroup? group) => group != null && group.IsRunning;

    private void OnLanguageChanged() => SetTexts(true);

    /// <summary>
    /// The header has no gamepad variant, so only the description is rewritten.
    /// </summary>
    private void OnInputSourceChanged(InputSourceChanged change) => SetTexts(false);

    private void SetTexts(bool header)
    {
        if (_activeEntry == null)
        {
            return;
        }

        if (header && _header != null)
        {
            _header.Text = _activeEntry.HeaderText.Value;
        }

        if (_description != null)
        {
            // The gamepad text needs both a controller in use and a key of its own; without the
            // key, controller players get the normal description.
            LocalizedString key = InputManager.UsingController() && !string.IsNullOrEmpty(_activeEntry.GamepadOverrideDescriptionText.Key)
                ? _activeEntry.GamepadOverrideDescriptionText
                : _activeEntry.DescriptionText;
            _description.Text = ButtonPromptManager.FormatInputKeys(key.Value);
        }
    }

    private void StopClose()
    {
        if (_closeRoutine == null)
        {
            return;
        }

        // Leaves the canvas as it is, so callers decide whether the window shows.
        StopSteps(_closeRoutine);
        _closeRoutine = null;
        _closeAnimation?.Stop();
    }

    private IEnumerator CloseRoutine(float delay)
    {
        // An entry completed while still opening finishes that animation before the delay starts.
        while (Running(_openAnimation))
        {
            yield return null;
        }

        yield return new WaitForSeconds(delay);
        _closeAnimation?.Play();
        while (Running(_closeAnimation))
        {
            yield return null;
        }

        // Only now, since turning the canvas off any earlier would cut the closing animation from
        // view.
        SetCanvas(false);
        _closeRoutine = null;
    }

    private void SetCanvas(bool enabled)
    {
        if (_canvas != null)
        {
            _canvas.Enabled = enabled;
        }
    }
}
