using System.Numerics;
using Ovra.Engine.Platform;
using Ovra.Engine.UI;
using Ovra.Engine.UI.Immediate;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Ovra.Engine.Raylib.Drawing;

/// <summary>
/// Draws the interface draw list with raylib, uploads interface textures when they change, and supplies the font
/// chain the labels measure with: the faces of <see cref="FontChain"/>, measured by their own advances and kerning.
/// A glyph is rasterised when text first asks for it (CJK faces are large): the new glyphs of a frame become a page
/// of their face before the frame is drawn. Each face draws so that its em and baseline match the primary face's;
/// raylib's built-in font is the last resort for a character no font has, logged once per character.
/// Create it after the window opens; it installs itself as the font metrics and the clipboard.
/// </summary>
public sealed unsafe class UiDrawListRenderer : IFontMetrics, IClipboardBackend, IDisposable
{
    private const int BASE_SIZE = 48;
    private const int RL_QUADS = 0x0007;

    // Past this many pages a face's glyphs are rasterised again onto one.
    private const int MAX_PAGES = 8;

    // Raylib sizes a font's atlas from its glyphs' widths: for a few narrow glyphs it makes an atlas lower than one
    // glyph and writes past it. A page of this many glyphs (each at least its padding wide) gets one at least 128 high.
    private const int MIN_PAGE_GLYPHS = 16;

    private readonly Dictionary<UiTexture, (Texture2D Texture, int Version)> _textures = new();
    private readonly ChainFontMetrics _metrics = new();
    private readonly HashSet<int> _reportedMissing = new();
    private readonly List<int> _pendingFaces = new();
    private FontChain? _chain;
    private Face?[] _faces = [];

    public UiDrawListRenderer()
    {
        FontLibrary.Metrics = this;
        Clipboard.Backend = this;
    }

    /// <summary>
    /// Draws one frame's interface over what is on screen; call between BeginDrawing and EndDrawing, after 3D. Quads
    /// with a material draw through the backend's interface shader of that name.
    /// </summary>
    public void Draw(UiDrawList list, RaylibRenderBackend backend)
    {
        RasterisePending();
        UploadSealedPages();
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
                var page = face?.PageOf(c.Codepoint);
                if (face == null || page == null)
                {
                    Raylib_cs.Raylib.DrawTextCodepoint(Raylib_cs.Raylib.GetFontDefault(), c.Codepoint, new Vector2(c.P0.X, height - c.P0.Y), c.FontSize, color);
                }
                else
                {
                    var at = new Vector2(c.P0.X, height - c.P0.Y + (face.Offset * c.FontSize));
                    Raylib_cs.Raylib.DrawTextCodepoint(page.Font, c.Codepoint, at, c.FontSize * face.Scale, color);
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

    /// <summary>The chain's face; its glyph is rasterised before the next frame is drawn.</summary>
    public int FindFace(int codepoint, FontWeight weight) => Request(_metrics.FindFace(codepoint, weight), codepoint);

    public int FindMonospaceFace(int codepoint) => Request(_metrics.FindMonospaceFace(codepoint), codepoint);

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

        var known = _textures.TryGetValue(texture, out var held);
        if ((known && held.Version == texture.Version) || (!known && texture.IsReleased))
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

        if (texture.IsReleased)
        {
            var patches = texture.Patches;
            for (var i = 0; i < patches.Count; i++)
            {
                var patch = patches[i];
                Raylib_cs.Raylib.UpdateTextureRec(held.Texture, new Rectangle(patch.X, patch.Y, patch.Width, patch.Height), patch.Pixels);
            }

            texture.ClearPatches();
        }
        else
        {
            Raylib_cs.Raylib.UpdateTexture(held.Texture, texture.Pixels);
        }

        _textures[texture] = (held.Texture, texture.Version);
        if (texture.MayRelease && !texture.IsReleased)
        {
            // Software GL keeps the uploaded copy in this process too: one copy is enough.
            texture.ReleasePixels();
        }

        return (held.Texture.Id, false);
    }

    /// <summary>
    /// A full atlas page is final: it goes to GL at once, and its CPU pixels with it, even before anything shows it
    /// (most icons wait for a window the player opens later). The open page goes when first drawn.
    /// </summary>
    private void UploadSealedPages()
    {
        var pages = SpriteAtlas.Default.Pages;
        for (var i = 0; i < pages.Count; i++)
        {
            if (pages[i].IsSealed && (!pages[i].IsReleased || pages[i].Patches.Count > 0))
            {
                TextureOf(pages[i]);
            }
        }
    }

    private int Request(int face, int codepoint)
    {
        var chain = _metrics.Chain;
        if (chain != _chain)
        {
            // Another region's chain: its faces are other files.
            UnloadFaces();
            _chain = chain;
            _faces = new Face?[chain.Count];
        }

        if (face < 0)
        {
            if (codepoint >= ' ' && !char.IsControl((char)Math.Min(codepoint, 0xFFFF)) && _reportedMissing.Add(codepoint))
            {
                Log.Warning($"No font has the character U+{codepoint:X4}; it draws with the fallback glyph");
            }

            return face;
        }

        // Raylib must only be asked for glyphs the face has (a control character is measured, never drawn).
        var f = _faces[face] ??= NewFace(chain.Face(face)!);
        if (!f.Failed && f.Source.Has(codepoint) && f.PageOf(codepoint) == null && f.Pending.Add(codepoint) && f.Pending.Count == 1)
        {
            _pendingFaces.Add(face);
        }

        return face;
    }

    private static Face NewFace(FontChainFace face)
    {
        // Raylib sizes a face by its ascender-to-descender height; drawn at this share of the font size, its em is the chain's.
        var metrics = face.Metrics;
        var scale = face.SizePerUnit * (metrics.Ascender - metrics.Descender);
        var offset = FontChain.BASELINE - (face.SizePerUnit * metrics.Ascender);
        return new Face(face, scale, offset);
    }

    private void RasterisePending()
    {
        foreach (var index in _pendingFaces)
        {
            var face = _faces[index];
            if (face == null || face.Pending.Count == 0)
            {
                continue;
            }

            if (face.Pages.Count >= MAX_PAGES)
            {
                foreach (var page in face.Pages)
                {
                    face.Pending.UnionWith(page.Codepoints);
                    Raylib_cs.Raylib.UnloadFont(page.Font);
                }

                face.Pages.Clear();
            }

            foreach (var other in face.Source.Metrics.Glyphs.Keys)
            {
                if (face.Pending.Count >= MIN_PAGE_GLYPHS)
                {
                    break;
                }

                face.Pending.Add(other);
            }

            var added = Rasterise(face, face.Pending.ToArray());
            face.Pending.Clear();
            if (added == null)
            {
                face.Failed = true;
                continue;
            }

            face.Pages.Add(added);
        }

        _pendingFaces.Clear();
    }

    private static Page? Rasterise(Face face, int[] codepoints)
    {
        var source = face.Source;
        var bytes = source.File.SingleFace(source.Index);
        var type = source.File.Path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? ".ttf" : ".otf";
        var font = Raylib_cs.Raylib.LoadFontFromMemory(type, bytes, (int)MathF.Round(BASE_SIZE * face.Scale), codepoints, codepoints.Length);
        if (!Raylib_cs.Raylib.IsFontValid(font) || font.Texture.Id == Raylib_cs.Raylib.GetFontDefault().Texture.Id)
        {
            Log.Warning("Font " + source.Source.Name + " (" + source.File.Path + ") could not be rasterised; its characters use the fallback glyph");
            return null;
        }

        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        GlyphImages.Drop(font);
        return new Page(font, new HashSet<int>(codepoints));
    }

    private void UnloadFaces()
    {
        foreach (var face in _faces)
        {
            foreach (var page in face?.Pages ?? [])
            {
                Raylib_cs.Raylib.UnloadFont(page.Font);
            }
        }

        _faces = [];
        _pendingFaces.Clear();
    }

    /// <summary>
    /// A face of the chain as raylib draws it: at <see cref="Scale"/> times the font size, <see cref="Offset"/> sizes
    /// lower, from pages of glyphs rasterised as text asked for them.
    /// </summary>
    private sealed class Face(FontChainFace source, float scale, float offset)
    {
        public FontChainFace Source { get; } = source;

        public float Scale { get; } = scale;

        public float Offset { get; } = offset;

        public List<Page> Pages { get; } = new();

        public HashSet<int> Pending { get; } = new();

        /// <summary>The face could not be rasterised; its characters draw with the built-in font.</summary>
        public bool Failed { get; set; }

        public Page? PageOf(int codepoint)
        {
            foreach (var page in Pages)
            {
                if (page.Codepoints.Contains(codepoint))
                {
                    return page;
                }
            }

            return null;
        }
    }

    private sealed record Page(Font Font, HashSet<int> Codepoints);
}
