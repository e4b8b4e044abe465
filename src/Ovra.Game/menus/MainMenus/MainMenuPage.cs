/*
 * Entering a page records the current hover, shows the canvas and plays the open animation;
 * leaving it runs a stepped routine that gives the hover back, plays the close animation and then
 * hides the canvas. Both sides stop the routine held in _closeRoutine before they go on, so a
 * close left over from an earlier exit cannot hide a page that has been entered again.
 */
using System.Collections;
using Ovra.Audio;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.UI.Animations;
using Ovra.UI.General;

namespace Ovra.UI.MainMenus;

/// <summary>
/// One page of the main menu. Pages call this base first or last in their overrides. Leaving a page plays its close
/// animation and switches its canvas off once that has finished.
/// </summary>
public abstract class MainMenuPage : Component
{
    internal Canvas? _canvas;
    internal MenuPageType _pageType;
    internal StationButton? _startHoveredButton;
    internal AnimationGroup? _openAnimationGroup;
    internal AnimationGroup? _closeAnimationGroup;
    internal bool _allowBacking = true;
    internal bool _playBackAudio = true;

    private StationButton? _hoveredBeforeEnter;
    private StepSequence? _closeRoutine;

    public MenuPageType PageType => _pageType;

    public virtual void OnPageEnter(bool selectFirstButton)
    {
        var ui = UIManager.Active;
        // Must be read before the start button takes the hover below, or the page would later
        // return the focus to its own button.
        _hoveredBeforeEnter = ui?.CurrentHovered;
        if (selectFirstButton && _startHoveredButton != null)
        {
            ui?.SetCurrentHovered(_startHoveredButton, true);
        }

        if (_canvas != null)
        {
            _canvas.Enabled = true;
        }

        StopSteps(_closeRoutine);
        _closeRoutine = null;
        _closeAnimationGroup?.Stop();
        _openAnimationGroup?.Play();
    }

    public virtual void UpdatePage()
    {
    }

    public virtual void OnPageExit()
    {
        StopSteps(_closeRoutine);
        _closeRoutine = null;
        // Without an active component the close steps are skipped and the canvas goes off at once.
        if (IsActiveAndEnabled)
        {
            _closeRoutine = StartSteps(CloseWhenHidden());
        }
        else
        {
            Hide();
        }

        if (_playBackAudio && AudioManager.Instance != null)
        {
            AudioManager.PlayUI(UIAudio.PageExit);
        }
    }

    public virtual bool TryBack() => _allowBacking;

    /// <summary>Nothing to give the focus back to when the page closes (the game restarts).</summary>
    protected void ForgetHoverBeforeEnter() => _hoveredBeforeEnter = null;

    private IEnumerator CloseWhenHidden()
    {
        // The root page does not hand the hover back on closing.
        if (_hoveredBeforeEnter != null && _pageType != MenuPageType.RootPage)
        {
            UIManager.Active?.SetCurrentHovered(_hoveredBeforeEnter, true);
        }

        _openAnimationGroup?.Stop();
        _closeAnimationGroup?.Play();
        // With no close animation the loop ends at once and the canvas is hidden without a wait.
        while (_closeAnimationGroup != null && _closeAnimationGroup.IsRunning)
        {
            yield return null;
        }

        Hide();
        _closeRoutine = null;
    }

    private void Hide()
    {
        if (_canvas != null)
        {
            _canvas.Enabled = false;
        }
    }
}
