/*
 * Turns the look picked by StationButtonStates into object visibility, with one slot per look. Two
 * of the base class's choices are overridden, so that losing interactability and being released
 * can use another slot when their own is empty. The slot setters only store references, so a newly
 * assigned object is neither shown nor hidden until the next state change.
 */
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.UI.General;

/// <summary>A button that shows each state as one of five optional objects; showing one hides all five first.</summary>
public sealed class StationButtonGameObjectToggle : StationButtonStates<SceneObject?>
{
    private SceneObject? _normal;
    private SceneObject? _disabled;
    private SceneObject? _hover;
    private SceneObject? _hoverSelected;
    private SceneObject? _selected;

    public SceneObject? Normal { get => _normal; set => _normal = value; }

    public SceneObject? Disabled { get => _disabled; set => _disabled = value; }

    public SceneObject? Hover { get => _hover; set => _hover = value; }

    public SceneObject? HoverSelected { get => _hoverSelected; set => _hoverSelected = value; }

    public SceneObject? Selected { get => _selected; set => _selected = value; }

    protected override SceneObject? NormalLook => _normal;

    protected override SceneObject? DisabledLook => _disabled;

    protected override SceneObject? HoverLook => _hover;

    protected override SceneObject? HoverSelectedLook => _hoverSelected;

    protected override SceneObject? SelectedLook => _selected;

    // A missing disabled or hover-selected object falls back to the normal or hover one.
    protected override SceneObject? InactiveLook => _disabled ?? _normal;

    protected override SceneObject? ReleasedLook => IsSelected && _hoverSelected != null ? _hoverSelected : _hover;

    protected override void Show(SceneObject? state)
    {
        // Hiding must come first: when one object fills several slots, activating it last is what
        // leaves it visible.
        HideAll();
        // An empty slot leaves all five hidden.
        if (state != null)
        {
            state.SetActive(true);
        }
    }

    private void HideAll()
    {
        _normal?.SetActive(false);
        _disabled?.SetActive(false);
        _hover?.SetActive(false);
        _hoverSelected?.SetActive(false);
        _selected?.SetActive(false);
    }
}
