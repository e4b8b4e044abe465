
/*
 * Reads the field's caret and anchor at each Populate and stores no position itself.
 * InputField.EnsureCaret stretches it over the label, so X values from Label.CaretX fit its own
 * rectangle. It adds no quads unless the field is focused and both references are alive.
 */
namespace Ovra.Engine.UI;

/// <summary>Draws an input field's selection and blinking caret over its text label.</summary>
public sealed class InputCaret : Graphic
{
    public const float BLINK_SECONDS = 0.5f;

    public InputCaret()
    {
        RaycastTarget = false;
        Color = new Color(0.2f, 0.5f, 1f, 0.35f);
    }

    public InputField? Field { get; set; }

    public Label? Label { get; set; }

    public Color CaretColor { get; set; } = new(0.1f, 0.1f, 0.1f);

    internal override void Populate(UiDrawList list)
    {
        if (Field is not { IsAlive: true, IsFocused: true } field || Label is not { IsAlive: true } label)
        {
            return;
        }

        var rect = RectTransform;
        var m = rect.LocalToScreen;
        var local = rect.Rect;
        var lineHeight = FontLibrary.Metrics.LineHeight(0) * label.DrawnFontSize;
        // Repeats the label's vertical alignment for a single line: height 40, line height 20 and
        // a fraction of 0.5 put the top 10 below YMax.
        var top = local.YMax - ((local.Height - lineHeight) * label.Alignment.VerticalFromTop());
        if (field.CaretPosition != field.SelectionAnchor)
        {
            var a = label.CaretX(Math.Min(field.CaretPosition, field.SelectionAnchor));
            var b = label.CaretX(Math.Max(field.CaretPosition, field.SelectionAnchor));
            AddSpriteQuad(list, null, DrawColor(Color), m, new Rect(a, top - lineHeight, b - a, lineHeight), 0f, 0f, 1f, 1f);
        }

        // Visible for the first half of each one-second cycle, in unscaled time so the game's time
        // scale does not affect the blink.
        if (Timing.Time.UnscaledTime % (2f * BLINK_SECONDS) < BLINK_SECONDS)
        {
            var x = label.CaretX(field.CaretPosition);
            AddSpriteQuad(list, null, DrawColor(CaretColor), m, new Rect(x, top - lineHeight, MathF.Max(1f, lineHeight * 0.06f), lineHeight), 0f, 0f, 1f, 1f);
        }
    }
}
