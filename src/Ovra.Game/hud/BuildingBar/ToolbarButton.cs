using System.Collections;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.UI.General;

namespace Ovra.UI.BuildingBar;

/// <summary>
/// What every main-toolbar button shares: its clickable part and the show, hide and morph motions of its space in
/// the bar. A hidden button is inactive and takes no clicks.
/// </summary>
public abstract class ToolbarButton : Component
{
    internal StationButton? _button;
    internal ToolbarShowHideAnimation? _showHideAnimation;

    private StepSequence? _running;

    public StationButton Button => _button ?? throw new InvalidOperationException("Toolbar button '" + Name + "' has no StationButton.");

    /// <summary>A show, hide or morph is running.</summary>
    public bool InTransition => _showHideAnimation != null && _showHideAnimation.Animating;

    protected ToolbarShowHideAnimation Motion => _showHideAnimation ?? throw new InvalidOperationException("Toolbar button '" + Name + "' has no ToolbarShowHideAnimation.");

    public virtual void Show(bool animate)
    {
        StopAnimations();
        if (animate)
        {
            SceneObject.SetActive(true);
            Run(Motion.AnimateShow(Button, false));
            return;
        }

        Motion.SetPreferedWidth();
        Button.Interactable = true;
        SceneObject.SetActive(true);
    }

    /// <summary>Ends by deactivating the button, or with <paramref name="destroy"/> by destroying it.</summary>
    public void Hide(bool animate, bool destroy)
    {
        StopAnimations();
        BeforeHide(animate);
        if (animate && IsActiveAndEnabled)
        {
            Run(Motion.AnimateHide(destroy, Button));
            return;
        }

        Button.Interactable = false;
        if (destroy)
        {
            SceneObject.Destroy(SceneObject);
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    public virtual void ShowMorph(float delay)
    {
        SceneObject.SetActive(true);
        StopAnimations();
        Run(Motion.ShowFromToolbarMorph(Button, delay));
    }

    public void HideMorph()
    {
        StopAnimations();
        BeforeHide(true);
        if (IsActiveAndEnabled)
        {
            Run(Motion.HideFromToolbarMorph(Button));
        }
    }

    /// <summary>Back to a plain, shown, full-size button.</summary>
    public virtual void Cleanup()
    {
        StopAnimations();
        Motion.SetPreferedWidth();
        Button.Interactable = true;
        SceneObject.SetActive(true);
    }

    protected virtual void BeforeHide(bool animate)
    {
    }

    protected void Run(IEnumerator steps) => _running = StartSteps(steps);

    protected virtual void StopAnimations()
    {
        StopSteps(_running);
        _running = null;
        if (_showHideAnimation != null)
        {
            _showHideAnimation.Animating = false;
        }
    }

    protected override void OnDisabled()
    {
        // The engine stops the sequences with the object; what they were doing is over.
        _running = null;
        if (_showHideAnimation != null)
        {
            _showHideAnimation.Animating = false;
        }
    }
}
