using System.Numerics;
using Ovra.Engine.Rendering;

namespace Ovra.Engine.UI;

/// <summary>The interface's drawing for one frame, in draw order (later items cover earlier ones).</summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _items = new UiDrawCommand[256];
    private readonly List<UiDrawOwner> _owners = new();
    private Rect _clip;
    private bool _hasClip;
    private Material? _material;

    public int Count { get; private set; }

    public ReadOnlySpan<UiDrawCommand> Items => _items.AsSpan(0, Count);

    public ref readonly UiDrawCommand this[int index] => ref _items[index];

    /// <summary>
    /// Every graphic the pass walked, in draw order, with the items it added (none for an invisible one, such as a
    /// transparent hit area); items drawn by no graphic, such as the immediate overlay's, belong to no entry.
    /// </summary>
    public IReadOnlyList<UiDrawOwner> Owners => _owners;

    public void Clear()
    {
        Count = 0;
        _owners.Clear();
        _hasClip = false;
        _material = null;
    }

    /// <summary>The clip box applied to the items added next (none when <paramref name="hasClip"/> is false).</summary>
    public void SetClip(bool hasClip, Rect clip)
    {
        _hasClip = hasClip;
        _clip = clip;
    }

    /// <summary>The material the quads added next are drawn with (none: the plain interface shader).</summary>
    public void SetMaterial(Material? material) => _material = material;

    public void AddQuad(UiTexture? texture, Color32 color, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        ref var c = ref Next();
        c.Kind = UiDrawKind.Quad;
        c.Texture = texture;
        c.Color = color;
        c.P0 = p0;
        c.P1 = p1;
        c.P2 = p2;
        c.P3 = p3;
        c.Uv0 = uv0;
        c.Uv1 = uv1;
        c.Uv2 = uv2;
        c.Uv3 = uv3;
    }

    /// <summary>An axis-aligned plain rectangle in screen pixels.</summary>
    public void AddRect(Rect r, Color32 color) => AddQuad(null, color, r.Min, new Vector2(r.XMin, r.YMax), r.Max, new Vector2(r.XMax, r.YMin), Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);

    public void AddGlyph(int face, int codepoint, Vector2 topLeft, float size, Color32 color)
    {
        ref var c = ref Next();
        c.Kind = UiDrawKind.Glyph;
        c.Texture = null;
        c.FontFace = face;
        c.Codepoint = codepoint;
        c.P0 = topLeft;
        c.FontSize = size;
        c.Color = color;
    }

    /// <summary>Marks the items added since <paramref name="start"/> as drawn by the graphic.</summary>
    internal void AddOwner(Graphic graphic, int start) => _owners.Add(new UiDrawOwner(graphic, start, Count - start));

    private ref UiDrawCommand Next()
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        ref var c = ref _items[Count++];
        c.HasClip = _hasClip;
        c.Clip = _clip;
        c.Material = _material;
        return ref c;
    }
}
