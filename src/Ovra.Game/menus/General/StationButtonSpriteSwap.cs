/*
 * Supplies the five sprites that the state table in StationButtonStates chooses between, and puts
 * the chosen one on a single image. The sprite setters only store their value, so a replacement
 * appears at the next state change.
 */
using Ovra.Engine.UI;

namespace Ovra.UI.General;

/// <summary>A button that shows its states as sprites of one image.</summary>
public sealed class StationButtonSpriteSwap : StationButtonStates<Sprite?>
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

    protected override Sprite? NormalLook => _normal;

    protected override Sprite? DisabledLook => _disabled;

    protected override Sprite? HoverLook => _hover;

    protected override Sprite? HoverSelectedLook => _hoverSelected;

    protected override Sprite? SelectedLook => _selected;

    protected override void Show(Sprite? sprite)
    {
        if (_image != null)
        {
            // There is no fallback here: a state without a sprite assigns null instead of keeping
            // the sprite of the state before.
            _image.Sprite = sprite;
        }
    }
}
