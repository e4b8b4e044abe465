using Ovra.Engine.UI;

namespace Ovra.UI.General;

/// <summary>A button that shows its states as sprites of one image.</summary>
public sealed class StationButtonSpriteSwap : StationButton
{
    private Image? _image;
    private Sprite? _normal;
    private Sprite? _disabled;
    private Sprite? _hover;
    private Sprite? _hoverSelected;
    private Sprite? _selected;

    public Image? Image { get => _image; set => _image = value; }

    public Sprite? Normal { get => _normal; set => _normal = value; }

    public Sprite? Disabled { get => _disabled; set => _disabled = value; }

    public Sprite? Hover { get => _hover; set => _hover = value; }

    public Sprite? HoverSelected { get => _hoverSelected; set => _hoverSelected = value; }

    public Sprite? Selected { get => _selected; set => _selected = value; }

    public override bool Interactable
    {
        get => base.Interactable;
        set
        {
            base.Interactable = value;
            Show(value ? _normal : _disabled);
        }
    }

    public override void OnButtonUp() => Show(IsSelected ? _hoverSelected : _hover);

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

    private void Show(Sprite? sprite)
    {
        if (_image != null)
        {
            _image.Sprite = sprite;
        }
    }
}
