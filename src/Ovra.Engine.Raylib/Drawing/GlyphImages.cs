using Raylib_cs;

namespace Ovra.Engine.Raylib.Drawing;

/// <summary>
/// Raylib keeps a CPU image of every glyph beside the font's atlas texture; drawing and measuring read only the atlas,
/// the rectangles and the advances, so the images are freed once the font is loaded.
/// </summary>
internal static unsafe class GlyphImages
{
    public static void Drop(Font font)
    {
        if (font.Glyphs == null)
        {
            return;
        }

        for (var i = 0; i < font.GlyphCount; i++)
        {
            // Unloading the font later frees each image again: a null one is nothing to free.
            Raylib_cs.Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }
}
