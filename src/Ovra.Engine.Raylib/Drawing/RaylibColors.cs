/*
 * Converts engine colours to raylib's byte colours by way of Color32.
 */
namespace Ovra.Engine.Raylib.Drawing;

internal static class RaylibColors
{
    public static Raylib_cs.Color ToRaylib(Color color)
    {
        var c = color.ToColor32();
        return new Raylib_cs.Color(c.R, c.G, c.B, c.A);
    }
}
