using Ovra.Engine;
using Ovra.Engine.UI;

namespace Ovra.UI.General;

/// <summary>A button that shows its states as tints of one image.</summary>
public sealed class StationButtonColorTint : StationButton
{
    private Image? _image;
    private Color _normal = Color.White;
    private Color _disabled = new(0.78f, 0.78f, 0.78f, 0.5f);
    private Color _hover = new(0.96f, 0.96f, 0.96f, 1f);
    private Color _hoverSelected = new(0.96f, 0.96f, 0.96f, 1f);
    private Color _selected = new(0.78f, 0.78f, 0.78f, 1f);

    public Image? Image { get => _image; set => _image = value; }

    public Color Normal { get => _normal; set => _normal = value; }

    public Color Disabled { get => _disabled; set => _disabled = value; }

    public Color Hover { get => _hover; set => _hover = value; }

    public Color HoverSelected { get => _hoverSelected; set => _hoverSelected = value; }

    public Color Selected { get => _selected; set => _selected = value; }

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

    private void Show(Color color)
    {
        if (_image != null)
        {
            _image.Color = color;
        }
    }
}
