using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.UI;

namespace Ovra.Content.Art.Icons;

/// <summary>
/// The pointer images of the pick tools, drawn into the atlas: a red crosshair for demolishing, a pale wisp for
/// placing a spirit and a gold coin for bargaining. Each is centred on its image, where the cursor's hot spot lies.
/// </summary>
public static class CursorImages
{
    public const string DEMOLISH = "Cursors/Demolish";
    public const string SPIRIT = "Cursors/Spirit";
    public const string BARGAIN = "Cursors/Bargain";
    public const int SIZE = 32;

    /// <summary>The click point of every cursor image, in image pixels from its top-left corner.</summary>
    public static Vector2 HotSpot => new(SIZE / 2f, SIZE / 2f);

    private const float HALF = SIZE / 2f;

    private static readonly Color32 Outline = new(30, 28, 34, 255);
    private static readonly Color32 Red = new(222, 72, 62, 255);
    private static readonly Color32 Pale = new(200, 240, 255, 255);
    private static readonly Color32 Gold = new(244, 196, 70, 255);

    /// <summary>Draws each image the atlas does not hold yet.</summary>
    public static void Apply(SpriteAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        Add(atlas, DEMOLISH, Crosshair);
        Add(atlas, SPIRIT, Wisp);
        Add(atlas, BARGAIN, Coin);
    }

    private static void Add(SpriteAtlas atlas, string name, Func<Vector2, Color32> draw)
    {
        if (!atlas.TryGet(name, out _))
        {
            atlas.Add(name, SIZE, SIZE, (x, y) => draw(new Vector2(x + 0.5f - HALF, y + 0.5f - HALF)));
        }
    }

    // A ring with four ticks and a centre dot, outlined so it reads on grass, sand and water alike.
    private static Color32 Crosshair(Vector2 q)
    {
        float ring = MathF.Abs(q.Length() - 9f);
        float ticks = MathF.Min(Tick(q.X, q.Y), Tick(q.Y, q.X));
        float dot = q.Length() - 1f;
        return Shade(MathF.Min(MathF.Min(ring, ticks), dot) - 1f, Red);
    }

    // Distance to the two ticks that run along one axis, from 11 to 14 pixels out.
    private static float Tick(float along, float across)
    {
        float outside = MathF.Max(0f, MathF.Max(11f - MathF.Abs(along), MathF.Abs(along) - 14f));
        return MathF.Sqrt((outside * outside) + (across * across));
    }

    private static Color32 Wisp(Vector2 q) => Shade(q.Length() - 7f, Pale);

    private static Color32 Coin(Vector2 q)
    {
        float r = q.Length();
        Color32 face = Shade(r - 9f, Gold);
        return MathF.Abs(r - 5.5f) < 1f ? Outline : face;
    }

    // Fill inside the distance 0, a two-pixel outline around it, transparent beyond.
    private static Color32 Shade(float distance, Color32 fill)
    {
        if (distance <= 0f)
        {
            return fill;
        }

        return distance <= 2f ? Outline : default;
    }
}
