using System.Numerics;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.UI;

/// <summary>
/// Text over the element's rectangle with rich-text markup (<see cref="RichText"/>), a named style, alignment,
/// word wrapping and auto-size. Parsing and line breaking run again only when the text, style, size or width change.
/// </summary>
public sealed class Label : Graphic
{
    private readonly List<TextItem> _items = new();
    private TextLayout _layout = new();
    private TextLayout _measure = new();
    private string _text = string.Empty;
    private int _contentVersion;
    private int _parsedVersion = -1;
    private int _layoutVersion = -1;
    private float _layoutWidth = float.NaN;
    private float _layoutHeight = float.NaN;
    private int _preferredWidthVersion = -1;
    private float _preferredWidth;
    private int _preferredHeightVersion = -1;
    private float _preferredHeightWidth = float.NaN;
    private float _preferredHeight;
    private int _metricsVersion = -1;
    private float _fontSize = 36f;
    private bool _wordWrap = true;
    private bool _richText = true;
    private bool _autoSize;
    private float _fontSizeMin = 18f;
    private float _fontSizeMax = 72f;
    private string _textStyle = "Normal";

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value;
                _contentVersion++;
            }
        }
    }

    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, MathF.Max(1f, value));
    }

    public bool WordWrap
    {
        get => _wordWrap;
        set => Set(ref _wordWrap, value);
    }

    public bool RichTextEnabled
    {
        get => _richText;
        set => Set(ref _richText, value);
    }

    /// <summary>Picks the largest size between the minimum and the maximum at which the text fits the rectangle.</summary>
    public bool AutoSize
    {
        get => _autoSize;
        set => Set(ref _autoSize, value);
    }

    public float FontSizeMin
    {
        get => _fontSizeMin;
        set => Set(ref _fontSizeMin, MathF.Max(1f, value));
    }

    public float FontSizeMax
    {
        get => _fontSizeMax;
        set => Set(ref _fontSizeMax, MathF.Max(1f, value));
    }

    /// <summary>A style of the style sheet ("Normal", "Bold", "Black").</summary>
    public string TextStyle
    {
        get => _textStyle;
        set => Set(ref _textStyle, value ?? "Normal");
    }

    public Alignment Alignment { get; set; } = Alignment.TopLeft;

    /// <summary>Width of the text on one line per paragraph at <see cref="FontSize"/> (or the auto-size maximum).</summary>
    public float PreferredWidth
    {
        get
        {
            Parse();
            if (_preferredWidthVersion != _contentVersion)
            {
                _measure.Build(_items, _autoSize ? _fontSizeMax : _fontSize, float.PositiveInfinity, false);
                _preferredWidth = _measure.Width;
                _preferredWidthVersion = _contentVersion;
            }

            return _preferredWidth;
        }
    }

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            Parse();
            var width = RectTransform.Width;
            if (_preferredHeightVersion != _contentVersion || _preferredHeightWidth != width)
            {
                _measure.Build(_items, _autoSize ? _fontSizeMax : _fontSize, width, _wordWrap);
                _preferredHeight = _items.Count == 0 ? 0f : _measure.Height;
                _preferredHeightVersion = _contentVersion;
                _preferredHeightWidth = width;
            }

            return _preferredHeight;
        }
    }

    /// <summary>The size the text is drawn at (the auto-size result when auto-sizing).</summary>
    public float DrawnFontSize
    {
        get
        {
            Layout();
            return _layout.Size;
        }
    }

    public int LineCount
    {
        get
        {
            Layout();
            return _layout.LineCount;
        }
    }

    /// <summary>The drawn text's own width and height (the widest line, the line count times the line height).</summary>
    public Vector2 TextSize
    {
        get
        {
            Layout();
            return new Vector2(_layout.Width, _layout.Height);
        }
    }

    /// <summary>The laid-out lines' box on screen, as aligned in the rectangle (empty text: a zero-size box at the pivot).</summary>
    public Rect TextScreenBounds
    {
        get
        {
            Layout();
            var local = RectTransform.Rect;
            var top = local.YMax - ((local.Height - _layout.Height) * Alignment.VerticalFromTop());
            var left = float.PositiveInfinity;
            var right = float.NegativeInfinity;
            for (var line = 0; line < _layout.LineCount; line++)
            {
                var start = LineStart(line);
                left = MathF.Min(left, start);
                right = MathF.Max(right, start + _layout.LineWidth(line));
            }

            if (_layout.LineCount == 0)
            {
                left = right = 0f;
            }

            var m = RectTransform.LocalToScreen;
            var a = Vector2.Transform(new Vector2(left, top - _layout.Height), m);
            var b = Vector2.Transform(new Vector2(right, top), m);
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    /// <summary>
    /// The characters on either side of each break the wrapping made (the text's own line breaks are not listed),
    /// so a check can tell a break at a space from one inside a word. Sprites count as U+FFFC.
    /// </summary>
    public void GetWrapBreaks(List<(int Before, int After)> breaks)
    {
        ArgumentNullException.ThrowIfNull(breaks);
        breaks.Clear();
        Layout();
        var glyphs = _layout.Glyphs;
        for (var g = 1; g < glyphs.Count; g++)
        {
            if (glyphs[g].Line == glyphs[g - 1].Line)
            {
                continue;
            }

            var explicitBreak = false;
            for (var k = glyphs[g - 1].Item + 1; k < glyphs[g].Item; k++)
            {
                explicitBreak |= _items[k].IsLineBreak;
            }

            if (!explicitBreak)
            {
                breaks.Add((CodepointOf(glyphs[g - 1].Item), CodepointOf(glyphs[g].Item)));
            }
        }
    }

    /// <summary>The characters as drawn, without markup (sprites count as one U+FFFC each).</summary>
    public string ParsedText
    {
        get
        {
            Parse();
            var sb = new System.Text.StringBuilder(_items.Count);
            foreach (var item in _items)
            {
                if (item.IsLineBreak)
                {
                    sb.Append('\n');
                }
                else if (item.Sprite != null)
                {
                    sb.Append('\uFFFC');
                }
                else
                {
                    sb.Append(char.ConvertFromUtf32(item.Codepoint));
                }
            }

            return sb.ToString();
        }
    }

    /// <summary>The left edge of a character (item index of <see cref="ParsedText"/> without line breaks) in local units.</summary>
    internal float CaretX(int itemIndex)
    {
        Layout();
        var glyphs = _layout.Glyphs;
        if (glyphs.Count == 0)
        {
            return LineStart(0);
        }

        for (var g = 0; g < glyphs.Count; g++)
        {
            if (glyphs[g].Item >= itemIndex)
            {
                return LineStart(glyphs[g].Line) + glyphs[g].X;
            }
        }

        var last = glyphs[^1];
        return LineStart(last.Line) + last.X + last.Advance;
    }

    internal override float PreferredSize(int axis) => axis == 0 ? PreferredWidth : PreferredHeight;

    /// <summary>A copy from a template lays its text out into layouts of its own, not into the template's.</summary>
    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _layout = new TextLayout();
        _measure = new TextLayout();
        _layoutVersion = -1;
        _preferredWidthVersion = -1;
        _preferredHeightVersion = -1;
    }

    internal override void Populate(UiDrawList list)
    {
        var baseColor = Color;
        if (DrawColor(baseColor).A == 0 || _text.Length == 0)
        {
            return;
        }

        Layout();
        var rect = RectTransform;
        var m = rect.LocalToScreen;
        var local = rect.Rect;
        var screenScale = new Vector2(m.M21, m.M22).Length();
        var size = _layout.Size;
        var lineHeight = _layout.LineHeight;
        var top = local.YMax - ((local.Height - _layout.Height) * Alignment.VerticalFromTop());
        var glyphs = _layout.Glyphs;
        for (var g = 0; g < glyphs.Count; g++)
        {
            var glyph = glyphs[g];
            var item = _items[glyph.Item];
            if (item.Sprite == null && (item.Codepoint == ' ' || item.Codepoint == '\t'))
            {
                continue;
            }

            var color = item.HasColor ? new Color(item.Color.R, item.Color.G, item.Color.B, item.Color.A * baseColor.A) : baseColor;
            var x = LineStart(glyph.Line) + glyph.X;
            var y = top - (glyph.Line * lineHeight);
            if (item.Sprite != null)
            {
                var spriteTop = y - ((lineHeight - size) * 0.5f);
                var spriteColor = item.HasColor ? color : Color.White.WithAlpha(baseColor.A);
                AddSpriteQuad(list, item.Sprite, DrawColor(spriteColor), m, new Rect(x, spriteTop - size, glyph.Advance, size), 0f, 0f, 1f, 1f);
                continue;
            }

            list.AddGlyph(glyph.Face, item.Codepoint, Vector2.Transform(new Vector2(x, y), m), size * screenScale, DrawColor(color));
        }
    }

    private int CodepointOf(int item) => _items[item].Sprite != null ? 0xFFFC : _items[item].Codepoint;

    private float LineStart(int line)
    {
        var local = RectTransform.Rect;
        var width = line < _layout.LineCount ? _layout.LineWidth(line) : 0f;
        return local.XMin + ((local.Width - width) * Alignment.Horizontal());
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            _contentVersion++;
        }
    }

    private void Parse()
    {
        if (_metricsVersion != FontLibrary.MetricsVersion)
        {
            _metricsVersion = FontLibrary.MetricsVersion;
            _contentVersion++;
        }

        if (_parsedVersion == _contentVersion)
        {
            return;
        }

        RichText.Parse(_text, _richText, TextStyleSheet.Get(_textStyle).Weight, SpriteAtlas.Default, _items);
        _parsedVersion = _contentVersion;
    }

    private void Layout()
    {
        Parse();
        var rect = RectTransform;
        var width = rect.Width;
        var height = rect.Height;
        if (_layoutVersion == _contentVersion && _layoutWidth == width && _layoutHeight == height)
        {
            return;
        }

        _layoutVersion = _contentVersion;
        _layoutWidth = width;
        _layoutHeight = height;
        if (!_autoSize)
        {
            _layout.Build(_items, _fontSize, width, _wordWrap);
            return;
        }

        // The largest whole size that fits, by bisection between the minimum and the maximum.
        var lo = (int)MathF.Ceiling(MathF.Min(_fontSizeMin, _fontSizeMax));
        var hi = (int)MathF.Floor(MathF.Max(_fontSizeMin, _fontSizeMax));
        var best = lo;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            _layout.Build(_items, mid, width, _wordWrap);
            if (_layout.Height <= height + 0.01f && _layout.Width <= width + 0.01f)
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        _layout.Build(_items, best, width, _wordWrap);
    }
}
