using System.Numerics;
using Ovra.Engine.Platform;
using Ovra.Engine.UI;
using Ovra.Engine.UI.Immediate;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Ovra.Engine.Raylib.Drawing;

/// <summary>
/// Draws the interface draw list with raylib, uploads interface textures when they change, and supplies the font
/// chain the labels measure with: the faces of <see cref="FontChain"/> rasterised with only the code points the texts
/// need (CJK faces are large), and raylib's built-in font as the last resort, whose use is logged once per character;
/// DejaVu Sans Mono beside the chain for the immediate-mode overlay.
/// Create it after the window opens; it installs itself as the font metrics and the clipboard.
/// </summary>
public sealed unsafe class UiDrawListRenderer : IFontMetrics, IClipboardBackend, IDisposable
{
    private const int BASE_SIZE = 48;
    private const int RL_QUADS = 0x0007;

    private const string MONOSPACE_PATH = "/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf";
    private const int MONOSPACE_END = 0x530;

    private readonly Dictionary<UiTexture, (Texture2D Texture, int Version)> _textures = new();
    private readonly List<Face> _faces = new();
    private readonly Dictionary<long, float> _advances = new();
    private readonly HashSet<int> _reportedMissing = new();
    private FontChain? _chain;
    private int[] _chainToFace = [];
    private int _codepointsVersion = -1;
    private int _monospaceFace = -1;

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
                var face = c.FontFace >= 0 && c.FontFace < _faces.Count ? _faces[c.FontFace].Font : Raylib_cs.Raylib.GetFontDefault();
                Raylib_cs.Raylib.DrawTextCodepoint(face, c.Codepoint, new Vector2(c.P0.X, height - c.P0.Y), c.FontSize, color);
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

    public int FindFace(int codepoint, FontWeight weight)
    {
        var fallback = _faces.Count - 1;
        if (_chain == null)
        {
            return fallback;
        }

        var chainFace = _chain.FindFace(codepoint, weight);
        if (chainFace < 0 || _chainToFace[chainFace] < 0 || !_faces[_chainToFace[chainFace]].Has(codepoint))
        {
            return fallback;
        }

        return _chainToFace[chainFace];
    }

    public int FindMonospaceFace(int codepoint) =>
        _monospaceFace >= 0 && _faces[_monospaceFace].Has(codepoint) ? _monospaceFace : FindFace(codepoint, FontWeight.Regular);

    public float Advance(int face, int codepoint)
    {
        var key = ((long)face << 32) | (uint)codepoint;
        if (_advances.TryGetValue(key, out var a))
        {
            return a;
        }

        var font = _faces[face].Font;
        var index = Raylib_cs.Raylib.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
        a = advance / MathF.Max(1, font.BaseSize);
        _advances[key] = a;
        return a;
    }

    public float LineHeight(int face) => 1.2f;

    public float Ascent(int face) => 0.9f;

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

    private void LoadFaces()
    {
        UnloadFaces();
        _codepointsVersion = FontLibrary.CodepointsVersion;
        if (_chain == null || _chain.Region != FontLibrary.CjkRegion)
        {
            _chain = FontChain.Load(FontChain.SystemSources, FontLibrary.CjkRegion);
        }

        // Latin with diacritics, Greek and Cyrillic load whole (typed names need them); other scripts only as used.
        var wanted = new List<int>();
        for (var cp = 32; cp < 0x530; cp++)
        {
            wanted.Add(cp);
        }

        foreach (var cp in FontLibrary.NonAsciiCodepoints())
        {
            if (cp >= 0x530)
            {
                wanted.Add(cp);
            }
        }

        var perFace = new List<int>[_chain.Faces.Count];
        for (var i = 0; i < perFace.Length; i++)
        {
            perFace[i] = new List<int>();
        }

        foreach (var cp in wanted)
        {
            var regular = _chain.FindFace(cp, FontWeight.Regular);
            var bold = _chain.FindFace(cp, FontWeight.Bold);
            if (regular >= 0)
            {
                perFace[regular].Add(cp);
            }

            if (bold >= 0 && bold != regular)
            {
                perFace[bold].Add(cp);
            }
        }

        _chainToFace = new int[_chain.Faces.Count];
        for (var i = 0; i < _chain.Faces.Count; i++)
        {
            _chainToFace[i] = perFace[i].Count > 0 ? AddFace(_chain.Faces[i], perFace[i].ToArray()) : -1;
        }

        _monospaceFace = AddMonospaceFace();

        _faces.Add(new Face(Raylib_cs.Raylib.GetFontDefault(), null, false));
        if (_faces.Count == 1)
        {
            Log.Warning("No interface font could be loaded; drawing with the built-in font");
        }

        foreach (var cp in FontLibrary.RequiredCodepoints)
        {
            if (cp >= 32 && !char.IsControl((char)Math.Min(cp, 0xFFFF)) && _chain.FindFace(cp, FontWeight.Regular) < 0 && _reportedMissing.Add(cp))
            {
                Log.Warning($"No installed font has the character U+{cp:X4}; it draws with the fallback glyph");
            }
        }
    }

    // Outside the chain: only the overlay asks for it.
    private int AddMonospaceFace()
    {
        var codepoints = new int[MONOSPACE_END - 32];
        for (var i = 0; i < codepoints.Length; i++)
        {
            codepoints[i] = 32 + i;
        }

        var font = File.Exists(MONOSPACE_PATH) ? Raylib_cs.Raylib.LoadFontEx(MONOSPACE_PATH, BASE_SIZE, codepoints, codepoints.Length) : default;
        if (font.GlyphCount == 0 || font.Texture.Id == Raylib_cs.Raylib.GetFontDefault().Texture.Id)
        {
            Log.Warning("DejaVu Sans Mono was not found (Debian package fonts-dejavu-core); the overlay's text is not fixed-width.");
            return -1;
        }

        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _faces.Add(new Face(font, new HashSet<int>(codepoints), true));
        return _faces.Count - 1;
    }

    private int AddFace(FontChainFace face, int[] codepoints)
    {
        var bytes = face.File.SingleFace(face.Index);
        var type = face.File.Path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? ".ttf" : ".otf";
        var font = Raylib_cs.Raylib.LoadFontFromMemory(type, bytes, BASE_SIZE, codepoints, codepoints.Length);
        if (!Raylib_cs.Raylib.IsFontValid(font) || font.Texture.Id == Raylib_cs.Raylib.GetFontDefault().Texture.Id)
        {
            Log.Warning("Font " + face.Source.Name + " (" + face.File.Path + ") could not be rasterised; its characters use the fallback glyph");
            return -1;
        }

        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _faces.Add(new Face(font, new HashSet<int>(codepoints), true));
        return _faces.Count - 1;
    }

    private void UnloadFaces()
    {
        foreach (var face in _faces)
        {
            if (face.Owned)
            {
                Raylib_cs.Raylib.UnloadFont(face.Font);
            }
        }

        _faces.Clear();
        _advances.Clear();
    }

    private readonly record struct Face(Font Font, HashSet<int>? Codepoints, bool Owned)
    {
        public bool Has(int codepoint) => Codepoints == null || Codepoints.Contains(codepoint);
    }
}
