using System.Numerics;
using System.Text;
using Ovra.Engine.Platform;

namespace Ovra.Engine.UI.Immediate;

/// <summary>
/// An immediate-mode layer drawn over every canvas: code issues filled rectangles and monospace text each frame
/// (positions in screen pixels from the top-left, y down) and they are drawn that frame only. A scale around a point
/// applies to everything issued while it is pushed. One client at a time may hold the keyboard focus; while it is held,
/// input actions read the keyboard as idle, so typing does not drive the game.
/// </summary>
public sealed class ImmediateOverlay
{
    private readonly UiDrawList _pending = new();
    private readonly Stack<(float Scale, Vector2 Pivot)> _scales = new();
    private float _scale = 1f;
    private Vector2 _pivot;

    public static ImmediateOverlay Current { get; } = new();

    public bool HasKeyboardFocus { get; private set; }

    /// <summary>Commands issued so far this frame.</summary>
    public int PendingCount => _pending.Count;

    public void RequestKeyboardFocus() => HasKeyboardFocus = true;

    public void ReleaseKeyboardFocus() => HasKeyboardFocus = false;

    /// <summary>The size of one character cell of the monospace text at a font size.</summary>
    public static Vector2 CellSize(float fontSize)
    {
        var metrics = FontLibrary.Metrics;
        var face = metrics.FindMonospaceFace('0');
        return new Vector2(metrics.Advance(face, '0') * fontSize, metrics.LineHeight(face) * fontSize);
    }

    public static Vector2 MeasureText(string text, float fontSize)
    {
        var cell = CellSize(fontSize);
        var lines = 1;
        var longest = 0;
        var current = 0;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                lines++;
                current = 0;
                continue;
            }

            current++;
            longest = Math.Max(longest, current);
        }

        return new Vector2(longest * cell.X, lines * cell.Y);
    }

    public void PushScale(float scale, Vector2 pivot)
    {
        _scales.Push((_scale, _pivot));
        var screenPivot = Apply(pivot);
        _scale *= scale;
        _pivot = screenPivot - (pivot * _scale);
    }

    public void PopScale()
    {
        if (_scales.Count > 0)
        {
            (_scale, _pivot) = _scales.Pop();
        }
    }

    public void FillRect(Rect topLeftRect, Color color)
    {
        var a = Apply(topLeftRect.Min);
        var b = Apply(topLeftRect.Max);
        var h = Screen.Height;
        _pending.AddRect(Rect.FromMinMax(new Vector2(a.X, h - b.Y), new Vector2(b.X, h - a.Y)), ToColor32(color));
    }

    /// <summary>Text in fixed cells from a top-left corner; a line break starts the next row.</summary>
    public void Text(Vector2 topLeft, string text, float fontSize, Color color)
    {
        var cell = CellSize(fontSize);
        var metrics = FontLibrary.Metrics;
        var c32 = ToColor32(color);
        var col = 0;
        var row = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                row++;
                col = 0;
                continue;
            }

            // White space and control characters (a tab, a carriage return) take their cell but have no glyph to draw.
            if (!Rune.IsWhiteSpace(rune) && !Rune.IsControl(rune))
            {
                AddGlyph(metrics, topLeft + new Vector2(col * cell.X, row * cell.Y), rune.Value, fontSize, c32);
            }

            col++;
        }
    }

    /// <summary>One character in the cell whose top-left corner is given.</summary>
    public void Character(Vector2 topLeft, char c, float fontSize, Color color)
    {
        if (!char.IsWhiteSpace(c) && !char.IsControl(c) && !char.IsSurrogate(c))
        {
            AddGlyph(FontLibrary.Metrics, topLeft, c, fontSize, ToColor32(color));
        }
    }

    internal void Flush(UiDrawList into)
    {
        var items = _pending.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            into.SetClip(false, default);
            if (c.Kind == UiDrawKind.Glyph)
            {
                into.AddGlyph(c.FontFace, c.Codepoint, c.P0, c.FontSize, c.Color);
            }
            else
            {
                into.AddQuad(c.Texture, c.Color, c.P0, c.P1, c.P2, c.P3, c.Uv0, c.Uv1, c.Uv2, c.Uv3);
            }
        }
    }

    /// <summary>Forgets the last frame's commands and scales (the interface step calls it each frame).</summary>
    internal void BeginFrame()
    {
        _pending.Clear();
        _scales.Clear();
        _scale = 1f;
        _pivot = Vector2.Zero;
    }

    private void AddGlyph(IFontMetrics metrics, Vector2 topLeft, int codepoint, float fontSize, Color32 color)
    {
        var p = Apply(topLeft);
        _pending.AddGlyph(metrics.FindMonospaceFace(codepoint), codepoint, new Vector2(p.X, Screen.Height - p.Y), fontSize * _scale, color);
    }

    private Vector2 Apply(Vector2 p) => _pivot + (p * _scale);

    private static Color32 ToColor32(Color c) => new(Graphic.ToByte(c.R), Graphic.ToByte(c.G), Graphic.ToByte(c.B), Graphic.ToByte(c.A));
}
