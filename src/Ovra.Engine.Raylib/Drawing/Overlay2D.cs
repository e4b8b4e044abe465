using System.Numerics;
using Ovra.Engine.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ovra.Engine.Raylib.Drawing;

/// <summary>
/// Flat quads and text drawn over the 3D picture, in render pixels from the bottom-left corner with y up.
/// Text uses the shipped DejaVu Sans, else the system's, and raylib's built-in font when neither can be read.
/// </summary>
public sealed class Overlay2D : IDisposable
{
    // Rasterised once at this size and scaled when drawn.
    private const int FONT_BASE_SIZE = 48;

    // Raylib's built-in font is 10 pixels high and spaces its glyphs by a tenth of the drawn size.
    private const float DEFAULT_FONT_SPACING = 0.1f;

    private static readonly string[] FontCandidates =
    {
        Path.Combine(Ovra.Engine.UI.FontChain.ShippedDirectory, "DejaVuSans.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
    };

    private Font _font;
    private bool _ownsFont;

    internal Overlay2D()
    {
        foreach (var path in FontCandidates)
        {
            if (File.Exists(path) && TryLoad(path))
            {
                FontPath = path;
                return;
            }
        }

        Log.Warning("DejaVu Sans was not found (the game's Fonts folder or the Debian package fonts-dejavu-core); text uses raylib's built-in font.");
        _font = Rl.GetFontDefault();
    }

    /// <summary>The TTF file in use, or null when text falls back to raylib's built-in font.</summary>
    public string? FontPath { get; }

    /// <summary>The font in use; world-space text draws with it too.</summary>
    internal Font Font => _font;

    public void FillRect(Rect rect, Color color)
    {
        var top = Screen.Height - rect.YMax;
        Rl.DrawRectangleRec(new Rectangle(rect.X, top, rect.Width, rect.Height), RaylibColors.ToRaylib(color));
    }

    /// <summary>Draws one or more lines of text whose box has its bottom-left corner at <paramref name="position"/>.</summary>
    public void DrawText(string text, Vector2 position, float size, Color color)
    {
        if (text.Length == 0)
        {
            return;
        }

        var box = Rl.MeasureTextEx(_font, text, size, Spacing(size));
        var topLeft = new Vector2(position.X, Screen.Height - position.Y - box.Y);
        Rl.DrawTextEx(_font, text, topLeft, size, Spacing(size), RaylibColors.ToRaylib(color));
    }

    /// <summary>The width and height in pixels of the text's box at this size.</summary>
    public Vector2 MeasureText(string text, float size) => text.Length == 0 ? Vector2.Zero : Rl.MeasureTextEx(_font, text, size, Spacing(size));

    public void Dispose()
    {
        if (_ownsFont)
        {
            Rl.UnloadFont(_font);
            _ownsFont = false;
        }
    }

    private float Spacing(float size) => _ownsFont ? 0f : size * DEFAULT_FONT_SPACING;

    private bool TryLoad(string path)
    {
        // Printable ASCII, Latin-1 and Latin Extended-A: the letters of most European languages.
        var codepoints = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }

        for (var c = 160; c < 384; c++)
        {
            codepoints.Add(c);
        }

        var font = Rl.LoadFontEx(path, FONT_BASE_SIZE, codepoints.ToArray(), codepoints.Count);
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Rl.GetFontDefault().Texture.Id)
        {
            return false;
        }

        Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        GlyphImages.Drop(font);
        _font = font;
        _ownsFont = true;
        return true;
    }
}
