/*
 * Supplies the five colours that the state table in StationButtonStates chooses between, and
 * applies the chosen one to a single image. The base class decides which look fits an event and
 * hands it to Show, which overwrites the image's colour. The colour setters only store their
 * value, so a new tint appears at the next state change.
 */
using Ovra.Engine;
using Ovra.Engine.UI;

namespace Ovra.UI.General;

/// <summary>A button that shows its states as tints of one image.</summary>
public sealed class StationButtonColorTint : StationButtonStates<Color>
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

    protected override Color NormalLook => _normal;

    protected override Color DisabledLook => _disabled;

    protected override Color HoverLook => _hover;

    protected override Color HoverSelectedLook => _hoverSelected;

    protected override Color SelectedLook => _selected;

    protected override void Show(Color color)
    {
        // Without an image the button's state still changes; only the tint is skipped.
        if (_image != null)
        {
            _image.Color = color;
        }
    }
}
