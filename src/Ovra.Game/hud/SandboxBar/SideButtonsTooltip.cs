/*
 * Show activates the parent and Hide only clears a flag; Update, which has to run each frame,
 * moves the alpha and deactivates the parent once it has faded out.
 */
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;

namespace Ovra.UI.BuildingBar;

/// <summary>The fading tooltip of one of the sandbox toolbar's side buttons.</summary>
public sealed class SideButtonsTooltip
{
    public SceneObject? Parent;
    public CanvasGroup? CanvasGroup;
    public float FadeDuration = 0.15f;

    private float _fadeFraction;
    private bool _show;

    public bool Showing => _show;

    public void Show()
    {
        Parent?.SetActive(true);
        _show = true;
    }

    public void Hide() => _show = false;

    public void Update()
    {
        if (CanvasGroup == null)
        {
            return;
        }

        // This frame's share of a full fade: 0.03 s of 0.15 s gives 0.2, and a zero or negative
        // duration finishes in one step.
        float step = FadeDuration > 0f ? Time.UnscaledDeltaTime / FadeDuration : 1f;
        if (_show && CanvasGroup.Alpha < 1f)
        {
            _fadeFraction = Math.Min(1f, _fadeFraction + step);
            CanvasGroup.Alpha = _fadeFraction;
        }
        else if (!_show && CanvasGroup.Alpha > 0f)
        {
            // Continues from the fraction reached so far, so hiding during a fade-in reverses
            // without a jump.
            _fadeFraction = Math.Max(0f, _fadeFraction - step);
            CanvasGroup.Alpha = _fadeFraction;
            if (_fadeFraction <= 0f)
            {
                Parent?.SetActive(false);
            }
        }
    }
}
