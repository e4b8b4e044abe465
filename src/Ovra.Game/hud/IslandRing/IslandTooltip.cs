/*
 * Works as a small state machine. Show fills the labels, activates the parent and arms the timer,
 * and Hide only clears the state; neither touches the alpha. Update, which relies on being called
 * every frame, compares the wanted state with the current alpha and then fades in, fades out or
 * counts down a fixed-duration showing. It uses unscaled time, so the game's time scale does not
 * affect it.
 */
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;

namespace Ovra.UI.Scoring;

/// <summary>The island ring's hover tooltip: fades in while shown, and a fixed-duration showing fades out by itself.</summary>
public sealed class IslandTooltip
{
    private float _durationTimer;
    /// <summary>
    /// Kept between frames so that a Show during a fade-out, or a Hide during a fade-in, continues
    /// from the level reached instead of jumping.
    /// </summary>
    private float _fadeFraction;
    private bool _show;
    private bool _fixedDuration;

    public Label? HeaderText { get; set; }

    public Label? Text { get; set; }

    public SceneObject? Parent { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    public float FadeDuration { get; set; } = 0.15f;

    public float ShowDuration { get; set; } = 2.5f;

    public bool IsShowing => _show;

    public void Show(bool fixedDuration, string text, string header)
    {
        if (Text != null)
        {
            Text.Text = text;
        }

        if (HeaderText != null)
        {
            HeaderText.Text = header;
        }

        Parent?.SetActive(true);
        _fixedDuration = fixedDuration;
        _show = true;
        _durationTimer = ShowDuration;
    }

    public void Hide()
    {
        _show = false;
        _fixedDuration = false;
        _durationTimer = 0f;
    }

    public void Update()
    {
        float alpha = CanvasGroup?.Alpha ?? (_show ? 1f : 0f);
        float step = FadeDuration <= 0f ? 1f : Time.UnscaledDeltaTime / FadeDuration;
        if (_show && alpha < 1f)
        {
            _fadeFraction = Math.Min(1f, _fadeFraction + step);
            SetAlpha(_fadeFraction);
        }
        else if (!_show && alpha > 0f)
        {
            _fadeFraction -= step;
            SetAlpha(Math.Max(0f, _fadeFraction));
            if (_fadeFraction <= 0f)
            {
                _fadeFraction = 0f;
                Parent?.SetActive(false);
            }
        }
        else if (_fixedDuration && _durationTimer > 0f)
        {
            // Reached only once the fade-in is complete, so fading does not use up the showing:
            // with the defaults, 0.15 s in, 2.5 s held and 0.15 s out make about 2.8 s.
            _durationTimer -= Time.UnscaledDeltaTime;
            if (_durationTimer <= 0f)
            {
                Hide();
            }
        }
    }

    private void SetAlpha(float alpha)
    {
        if (CanvasGroup != null)
        {
            CanvasGroup.Alpha = alpha;
        }
    }
}
