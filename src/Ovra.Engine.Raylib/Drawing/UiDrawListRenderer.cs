using System.Numerics;
using Ovra.Engine.Platform;
using Ovra.Engine.UI;
using Ovra.Engine.UI.Immediate;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Ovra.Engine.Raylib.Drawing;

/// <summary>
/// Draws the interface draw list with raylib, uploads interface textures when they change, and supplies the font
/// chain the labels measure with: the faces of <see cref="FontChain"/>, measured by their own advances and kerning and
/// rasterised with only the code points the texts need (CJK faces are large), each drawn so that its em and baseline
/// match the primary face's; raylib's built-in font is the last resort, whose use is logged once per character.
/// Create it after the window opens; it installs itself as the font metrics and the clipboard.
/// </summary>
public sealed unsafe class UiDrawListRenderer : IFontMetrics, IClipboardBackend, IDisposable
{
    private const int BASE_SIZE = 48;
    private const int RL_QUADS = 0x0007;

    // Latin with diacritics, Greek and Cyrillic are rasterised whole (typed names need them); other scripts only as used.
    private const int WHOLE_RANGE_END = 0x530;

    private readonly Dictionary<UiTexture, (Texture2D Texture, int Version)> _textures = new();
    private readonly ChainFontMetrics _metrics = new();
    private readonly HashSet<int> _reportedMissing = new();
    private Face?[] _faces = [];
    private int _codepointsVersion = -1;

    public UiDrawListRenderer()
    {
        LoadFaces();
        FontLibrary.Metrics = this;
        Clipboard.Backend = this;
    }

    /// <summary>
    /// Draws one frame's interface over what is on screen; call between BeginDrawing and EndDrawing, after 3D. Quads
    /// with a material draw through the backend's interface shader of that name.
    /// </summary>
    public void Draw(UiDrawList list, RaylibRenderBackend backend)
    {
        if (_codepointsVersion != FontLibrary.CodepointsVersion)
        {
            LoadFaces();
            FontLibrary.Metrics = this;
        }

        var height = Screen.Height;
        var clipping = false;
        var clip = default(Ovra.Engine.Rect);
        Ovra.Engine.Rendering.Material? material = null;
        var materialActive = false;
        Rlgl.DisableBackfaceCulling();
        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            if (c.HasClip != clipping || (c.HasClip && !c.Clip.Equals(clip)))
            {
                Rlgl.DrawRenderBatchActive();
                if (clipping)
                {
                    Raylib_cs.Raylib.EndScissorMode();
                }

                clipping = c.HasClip;
                clip = c.Clip;
                if (clipping)
                {
                    Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(height - clip.YMax), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
                }
            }

            var wanted = c.Kind == UiDrawKind.Glyph ? null : c.Material;
            if (wanted != material)
            {
                if (materialActive)
                {
                    backend.EndInterfaceMaterial();
                }

                material = wanted;
                materialActive = material != null && backend.BeginInterfaceMaterial(material);
            }

            var color = new RlColor(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
            if (c.Kind == UiDrawKind.Glyph)
            {
                var face = c.FontFace >= 0 && c.FontFace < _faces.Length ? _faces[c.FontFace] : null;
                if (face == null)
                {
                    Raylib_cs.Raylib.DrawTextCodepoint(Raylib_cs.Raylib.GetFontDefault(), c.Codepoint, new Vector2(c.P0.X, height - c.P0.Y), c.FontSize, color);
                }
                else
                {
                    var at = new Vector2(c.P0.X, height - c.P0.Y + (face.Offset * c.FontSize));
                    Raylib_cs.Raylib.DrawTextCodepoint(face.Font, c.Codepoint, at, c.FontSize * face.Scale, color);
                }

                continue;
            }

            var (textureId, flipV) = TextureOf(c.Texture);
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(RL_QUADS);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Vertex(c.P1, c.Uv1, height, flipV);
            Vertex(c.P0, c.Uv0, height, flipV);
            Vertex(c.P3, c.Uv3, height, flipV);
            Vertex(c.P2, c.Uv2, height, flipV);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        if (materialActive)
        {
            backend.EndInterfaceMaterial();
        }

        Rlgl.DrawRenderBatchActive();
        if (clipping)
        {
            Raylib_cs.Raylib.EndScissorMode();
        }

        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The chain's face when its glyph is rasterised, else -1: the built-in font.</summary>
    public int FindFace(int codepoint, FontWeight weight) => Rasterised(_metrics.FindFace(codepoint, weight), codepoint);

    public int FindMonospaceFace(int codepoint) => Rasterised(_metrics.FindMonospaceFace(codepoint), codepoint);

    public float Advance(int face, int codepoint) => _metrics.Advance(face, codepoint);

    public float Kerning(int face, int left, int right) => _metrics.Kerning(face, left, right);

    public float LineHeight(int face) => _metrics.LineHeight(face);

    public float Ascent(int face) => _metrics.Ascent(face);

    public string GetText() => Raylib_cs.Raylib.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => Raylib_cs.Raylib.SetClipboardText(text);

    public void Dispose()
    {
        foreach (var (texture, _) in _textures.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(texture);
        }

        _textures.Clear();
        UnloadFaces();
    }

    private static void Vertex(Vector2 p, Vector2 uv, float height, bool flipV)
    {
        Rlgl.TexCoord2f(uv.X, flipV ? 1f - uv.Y : uv.Y);
        Rlgl.Vertex2f(p.X, height - p.Y);
    }

    private (uint Id, bool FlipV) TextureOf(UiTexture? texture)
    {
        if (texture == null)
        {
            return (Rlgl.GetTextureIdDefault(), false);
        }

        switch (texture.BackendHandle)
        {
            case RenderTexture2D target:
                return (target.Texture.Id, true);
            case Ovra.Engine.Rendering.RenderTexture { BackendData: GpuTexture rendered }:
                // The render model's targets are stored bottom-up, like raylib's.
                return (rendered.ColorId, true);
            case Texture2D external:
                return (external.Id, false);
        }

        if (_textures.TryGetValue(texture, out var held) && held.Version == texture.Version)
        {
            return (held.Texture.Id, false);
        }

        if (held.Texture.Id == 0)
        {
            var blank = Raylib_cs.Raylib.GenImageColor(texture.Width, texture.Height, new RlColor(0, 0, 0, 0));
            held.Texture = Raylib_cs.Raylib.LoadTextureFromImage(blank);
            Raylib_cs.Raylib.UnloadImage(blank);
            Raylib_cs.Raylib.SetTextureFilter(held.Texture, TextureFilter.Bilinear);
        }

        Raylib_cs.Raylib.UpdateTexture(held.Texture, texture.Pixels);
        _textures[texture] = (held.Texture, texture.Version);
        return (held.Texture.Id, false);
    }

    private int Rasterised(int face, int codepoint) =>
        face >= 0 && face < _faces.Length && _faces[face] is { } f && f.Codepoints.Contains(codepoint) ? face : -1;

    private void LoadFaces()
    {
        UnloadFaces();
        _codepointsVersion = FontLibrary.CodepointsVersion;
        var chain = _metrics.Chain;
        var perFace = new List<int>[chain.Count];
        for (var i = 0; i < perFace.Length; i++)
        {
            perFace[i] = new List<int>();
        }

        var primary = chain.Face(0);
        for (var cp = 32; cp < WHOLE_RANGE_END; cp++)
        {
            if (primary != null && primary.Has(cp))
            {
                Want(perFace, chain, cp);
            }
        }

        foreach (var cp in FontLibrary.RequiredCodepoints)
        {
            if (cp >= 32 && (cp >= WHOLE_RANGE_END || primary == null || !primary.Has(cp)) && !char.IsControl((char)Math.Min(cp, 0xFFFF)))
            {
                Want(perFace, chain, cp);
            }
        }

        _faces = new Face?[chain.Count];
        var any = false;
        for (var i = 0; i < chain.Count; i++)
        {
            if (perFace[i].Count > 0 && chain.Face(i) is { } face)
            {
                _faces[i] = Rasterise(face, perFace[i].ToArray());
                any |= _faces[i] != null;
            }
        }

        if (!any)
        {
            Log.Warning("No interface font could be loaded; drawing with the built-in font");
        }

        foreach (var cp in FontLibrary.RequiredCodepoints)
        {
            if (cp >= 32 && !char.IsControl((char)Math.Min(cp, 0xFFFF)) && chain.FindFace(cp, FontWeight.Regular) < 0 && _reportedMissing.Add(cp))
            {
                Log.Warning($"No font has the character U+{cp:X4}; it draws with the fallback glyph");
            }
        }
    }

    private static void Want(List<int>[] perFace, FontChain chain, int cp)
    {
        var regular = chain.FindFace(cp, FontWeight.Regular);
        var bold = chain.FindFace(cp, FontWeight.Bold);
        if (regular >= 0)
        {
            perFace[regular].Add(cp);
        }

        if (bold >= 0 && bold != regular)
        {
            perFace[bold].Add(cp);
        }

        if (cp < WHOLE_RANGE_END && chain.FindMonospaceFace(cp) is var mono and >= 0)
        {
            perFace[mono].Add(cp);
        }
    }

    private static Face? Rasterise(FontChainFace face, int[] codepoints)
    {
        // Raylib sizes a face by its ascender-to-descender height; drawn at this share of the font size, its em is the chain's.
        var metrics = face.Metrics;
        var scale = face.SizePerUnit * (metrics.Ascender - metrics.Descender);
        var offset = FontChain.BASELINE - (face.SizePerUnit * metrics.Ascender);
        var bytes = face.File.SingleFace(face.Index);
        var type = face.File.Path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? ".ttf" : ".otf";
        var font = Raylib_cs.Raylib.LoadFontFromMemory(type, bytes, (int)MathF.Round(BASE_SIZE * scale), codepoints, codepoints.Length);
        if (!Raylib_cs.Raylib.IsFontValid(font) || font.Texture.Id == Raylib_cs.Raylib.GetFontDefault().Texture.Id)
        {
            Log.Warning("Font " + face.Source.Name + " (" + face.File.Path + ") could not be rasterised; its characters use the fallback glyph");
            return null;
        }

        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new Face(font, new HashSet<int>(codepoints), scale, offset);
    }

    private void UnloadFaces()
    {
        foreach (var face in _faces)
        {
            if (face != null)
            {
                Raylib_cs.Raylib.UnloadFont(face.Font);
            }
        }

        _faces = [];
    }

    /// <summary>A rasterised face: drawn at <see cref="Scale"/> times the font size, <see cref="Offset"/> sizes lower.</summary>
    private sealed record Face(Font Font, HashSet<int> Codepoints, float Scale, float Offset);
}
