using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.UI.General;

/// <summary>A button that shows each state as one of five optional objects; showing one hides all five first.</summary>
public sealed class StationButtonGameObjectToggle : StationButton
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

    public override bool Interactable
    {
        get => base.Interactable;
        set
        {
            base.Interactable = value;
            Show(!value && _disabled != null ? _disabled : _normal);
        }
    }

    public override void OnButtonUp() => Show(IsSelected && _hoverSelected != null ? _hoverSelected : _hover);

    public override void OnButtonDown(PointerEventData? eventData)
    {
        if (!InvalidOnPointerDown(eventData))
        {
            Show(_selected);
        }
    }

    public override void OnPointerEnter(PointerEventData? eventData)
    {
        base.OnPointerEnter(eventData);
        if (Interactable)
        {
            Show(IsSelected ? _hoverSelected : _hover);
        }
    }

    public override void OnPointerExit(PointerEventData? eventData)
    {
        base.OnPointerExit(eventData);
        if (Interactable)
        {
            Show(IsSelected ? _selected : _normal);
        }
    }

    public override void SetSelectedState(bool selected)
    {
        base.SetSelectedState(selected);
        Show(selected ? _selected : _normal);
    }

    protected override void RefreshOnEnable()
    {
        if (!Interactable)
        {
            Show(_disabled);
        }

        if (IsSelected)
        {
            Show(_selected);
        }
    }

    private void Show(SceneObject? state)
    {
        HideAll();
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
