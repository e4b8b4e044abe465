/*
 * Draws the icon and tinting mask of each burn card into the sprite atlas and sets the sprites on
 * the card, with an extra event icon for ring event cards. The atlas is filled through per-pixel
 * callbacks, so each picture is a formula evaluated at one pixel centre. Shape helpers return
 * coverage, about 1 inside and 0 outside with a soft edge between, and callers multiply, add or
 * take the maximum of these to build emblems. The card's type picks the body colour and its class
 * picks the emblem. Sprites are keyed by card name, so cards of the same name share them.
 */
using System.Numerics;
using Ovra.BurnCards;
using Ovra.Content.Loading;
using Ovra.Engine;
using Ovra.Engine.UI;

namespace Ovra.Content.Art.Icons;

/// <summary>
/// The boon cards' faces: an upright card in the colour of its play type with an emblem per kind, and a white
/// mask of the card's outline for tinting.
/// </summary>
public static class BurnCardIcons
{
    public const int ICON_SIZE = 96;
    public const string ICON_PREFIX = "BoonIcon_";
    public const string MASK_PREFIX = "BoonIconMask_";
    public const string EVENT_ICON_PREFIX = "BoonEventIcon_";

    /// <summary>
    /// Measured in pixels from the icon's centre: the card is 60 by 84, which leaves 18 pixels free
    /// at the left and right and 6 above and below in a 96-pixel icon. The card and emblem sizes
    /// don't follow ICON_SIZE, so changing it alone moves the centre without scaling the drawing.
    /// </summary>
    private const float CARD_HALF_WIDTH = 30f;
    private const float CARD_HALF_HEIGHT = 42f;
    private const float CARD_RADIUS = 9f;

    // Emblems are drawn for a 96-pixel card face; the event icon shows them larger, rimmed by 1.5 face pixels.
    private const float EVENT_EMBLEM_SCALE = 2f;
    private const float EVENT_RIM = 1.5f;

    private static readonly Color32 Rim = new(58, 44, 40);
    private static readonly Color32 Emblem = new(250, 244, 228);

    public static void Apply(AssetDatabase content, SpriteAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(content);
        foreach (BurnCard card in content.GetAll<BurnCard>())
        {
            Apply(card, atlas);
        }
    }

    /// <summary>Draws one card's face and mask, named after its asset; sprites the atlas already holds are reused.</summary>
    public static void Apply(BurnCard card, SpriteAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(atlas);
        Color32 body = BodyColor(card.Type);
        Func<Vector2, float> emblem = EmblemOf(card);
        // The right side of ?? runs only when the atlas has no sprite of that name, so a card
        // whose type changed keeps its earlier picture in the same atlas.
        card.Icon = atlas.Get(ICON_PREFIX + card.Name) ?? atlas.Add(ICON_PREFIX + card.Name, ICON_SIZE, ICON_SIZE, (x, y) => Pixel(x, y, body, emblem));
        // An inset of 0 gives the mask the same outline as the icon's alpha, so a tint covers the
        // rim too.
        card.Mask = atlas.Get(MASK_PREFIX + card.Name) ?? atlas.Add(MASK_PREFIX + card.Name, ICON_SIZE, ICON_SIZE, (x, y) => White(Card(new Vector2(x + 0.5f, y + 0.5f), 0f)));
        if (card is IRingEventCard ringEvent)
        {
            // The ring's event popup shows the card's emblem on its own, in the card's colour.
            ringEvent.AnimationIcon = atlas.Get(EVENT_ICON_PREFIX + card.Name)
                ?? atlas.Add(EVENT_ICON_PREFIX + card.Name, ICON_SIZE, ICON_SIZE, (x, y) => EventPixel(x, y, body, emblem));
        }
    }

    private static Color32 BodyColor(BurnCardType type) => type switch
    {
        BurnCardType.Reward => new Color32(226, 176, 66),
        BurnCardType.BuildingEffect => new Color32(104, 168, 112),
        BurnCardType.CustomTool => new Color32(176, 96, 84),
        _ => new Color32(96, 132, 196),
    };

    private static Color32 Pixel(int x, int y, Color32 body, Func<Vector2, float> emblem)
    {
        // The half pixel moves the sample from the pixel's corner to its centre, which keeps the
        // shapes symmetric about the icon's middle.
        var p = new Vector2(x + 0.5f, y + 0.5f);
        float outer = Card(p, 0f);
        if (outer <= 0f)
        {
            return new Color32(0, 0, 0, 0);
        }

        // Insetting by 3 leaves a band where the card is covered but the inner shape is not; that
        // band stays in the rim colour.
        float inner = Card(p, 3f);
        Color32 color = Mix(Rim, body, inner);
        // Multiplying by the inner coverage keeps the emblem off the rim.
        color = Mix(color, Emblem, emblem(p - new Vector2(ICON_SIZE / 2f, ICON_SIZE / 2f)) * inner);
        // Set last, because Mix returns opaque colours.
        color.A = (byte)(255 * outer);
        return color;
    }

    /// <summary>The emblem drawn twice its face size, with a dark rim so it reads on light and dark popups.</summary>
    private static Color32 EventPixel(int x, int y, Color32 body, Func<Vector2, float> emblem)
    {
        // Halving the offset from the centre doubles the drawing: a pixel 30 to the right samples
        // the emblem at 15.
        Vector2 p = (new Vector2(x + 0.5f, y + 0.5f) - new Vector2(ICON_SIZE / 2f, ICON_SIZE / 2f)) / EVENT_EMBLEM_SCALE;
        // The emblem sampled 1.5 units away in four directions forms a slightly grown copy, which
        // shows as a rim about 3 icon pixels wide after the scaling.
        float rim = MathF.Max(MathF.Max(emblem(p + new Vector2(EVENT_RIM, 0f)), emblem(p - new Vector2(EVENT_RIM, 0f))), MathF.Max(emblem(p + new Vector2(0f, EVENT_RIM)), emblem(p - new Vector2(0f, EVENT_RIM))));
        float fill = emblem(p);
        float coverage = MathF.Max(rim, fill);
        if (coverage <= 0f)
        {
            return new Color32(0, 0, 0, 0);
        }

        // Where only the grown copy covers, fill is 0 and the rim colour stays; inside the emblem
        // the card's colour takes over.
        Color32 color = Mix(Rim, body, fill);
        color.A = (byte)(255 * Mathf.Clamp01(coverage));
        return color;
    }

    /// <summary>Coverage of the rounded card shape, shrunk by <paramref name="inset"/> pixels.</summary>
    private static float Card(Vector2 p, float inset)
    {
        float w = (CARD_HALF_WIDTH - inset) * 2f;
        float h = (CARD_HALF_HEIGHT - inset) * 2f;
        // Makes the point relative to the shrunken card's corner, the frame the coverage call
        // below works in. With no inset the corner is at (18, 6).
        float x = p.X - ((ICON_SIZE / 2f) - (w / 2f));
        float y = p.Y - ((ICON_SIZE / 2f) - (h / 2f));
        if (x < 0f || y < 0f || x > w || y > h)
        {
            return 0f;
        }

        // The corner radius shrinks with the inset, 9 to 6 for an inset of 3, so the rim keeps its
        // width around the corners; the floor of 1 keeps the radius positive.
        return SpriteAtlas.RoundedCoverage(x, y, w, h, MathF.Max(CARD_RADIUS - inset, 1f));
    }

    /// <summary>
    /// The functions take a point relative to the emblem's centre. Sums such as a ring plus a
    /// crossing bar can exceed 1, so whoever uses the result has to clamp it, as Mix does. A card
    /// of no listed class gets a plain disc.
    /// </summary>
    private static Func<Vector2, float> EmblemOf(BurnCard card) => card switch
    {
        AddPack => p => Plus(p, 16f, 5f),
        AddRandomBurnCard => p => Diamond(p, 16f) - Diamond(p, 9f),
        AllScoring => p => Ring(p, 15f, 4f) + Disc(p, 5f),
        Bargain => p => Ring(p, 16f, 4f) + Square(p, 6f),
        Bypass => p => Arrow(p),
        ChangeArea => p => Ring(p, 18f, 3f) + Ring(p, 9f, 3f),
        Duplicate => p => MathF.Max(Square(p - new Vector2(-5f, -5f), 10f), Square(p - new Vector2(5f, 5f), 10f)),
        LevelUp => p => Arrow(p),
        Neighborly => p => MathF.Max(Disc(p - new Vector2(-8f, 0f), 8f), Disc(p - new Vector2(8f, 0f), 8f)),
        Reroll => p => Ring(p, 15f, 4f) * (p.X > 0f || p.Y > 4f ? 1f : 0f),
        ScoreBlacklist => p => Ring(p, 15f, 4f) + Bar(p, 15f, 3f),
        ScoreMultiplier => p => Star(p, 18f, 8f),
        ShrinkBuilding => p => Square(p, 9f),
        _ => p => Disc(p, 12f),
    };

    private static float Disc(Vector2 p, float r) => Mathf.Clamp01(r - p.Length() + 0.5f);

    /// <summary>
    /// A disc with its middle cut out, the thickness going inward: radius 15 and thickness 4 cover
    /// distances from 11 to 15.
    /// </summary>
    private static float Ring(Vector2 p, float r, float thickness) => Disc(p, r) * Mathf.Clamp01(p.Length() - (r - thickness) + 0.5f);

    private static float Square(Vector2 p, float half) => Mathf.Clamp01(half - MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) + 0.5f);

    /// <summary>
    /// The sum of the absolute coordinates makes a square standing on its corner, with r the
    /// distance from centre to corner.
    /// </summary>
    private static float Diamond(Vector2 p, float r) => Mathf.Clamp01(r - (MathF.Abs(p.X) + MathF.Abs(p.Y)) + 0.5f);

    /// <summary>
    /// Two crossed bars; the maximum counts the overlap in the middle once.
    /// </summary>
    private static float Plus(Vector2 p, float length, float half) =>
        MathF.Max(Mathf.Clamp01(half - MathF.Abs(p.X) + 0.5f) * Mathf.Clamp01(length - MathF.Abs(p.Y) + 0.5f), Mathf.Clamp01(half - MathF.Abs(p.Y) + 0.5f) * Mathf.Clamp01(length - MathF.Abs(p.X) + 0.5f));

    /// <summary>
    /// A bar on the diagonal where x equals y. The factor 0.7071, one over the square root of 2,
    /// keeps lengths unchanged when the point is turned by 45 degrees.
    /// </summary>
    private static float Bar(Vector2 p, float length, float half)
    {
        float along = (p.X + p.Y) * 0.7071f;
        float across = (p.X - p.Y) * 0.7071f;
        return Mathf.Clamp01(half - MathF.Abs(across) + 0.5f) * Mathf.Clamp01(length - MathF.Abs(along) + 0.5f);
    }

    /// <summary>An arrow pointing up: a shaft and a head (screen y grows upward in the atlas).</summary>
    private static float Arrow(Vector2 p)
    {
        float shaft = Mathf.Clamp01(4f - MathF.Abs(p.X) + 0.5f) * (p.Y < 4f && p.Y > -16f ? 1f : 0f);
        // The head narrows from a half width of 12.8 at y = 2 to nothing at y = 18. It overlaps
        // the shaft, which ends at 4, so no gap opens between them.
        float head = p.Y >= 2f && p.Y <= 18f && MathF.Abs(p.X) <= (18f - p.Y) * 0.8f ? 1f : 0f;
        return MathF.Max(shaft, head);
    }

    private static float Star(Vector2 p, float outer, float inner)
    {
        float angle = MathF.Atan2(p.Y, p.X) + (MathF.PI / 2f);
        float sector = MathF.PI * 2f / 5f;
        // The remainder is taken twice because % keeps the sign and the angle can be negative. The
        // result is 1 at a tip and 0 halfway between two tips: an angle of -0.2 wraps to about
        // 1.06 of the 1.26 sector, giving t of about 0.68 and, for radii 18 and 8, an edge at
        // about 14.8.
        float t = MathF.Abs((((angle % sector) + sector) % sector / sector) - 0.5f) * 2f;
        float radius = inner + ((outer - inner) * t);
        return Mathf.Clamp01(radius - p.Length() + 0.5f);
    }

    /// <summary>
    /// Blends from a to b and always returns an opaque colour. The clamp keeps summed coverages
    /// from overflowing the byte casts; halfway from 58 to 226 gives 142.
    /// </summary>
    private static Color32 Mix(Color32 a, Color32 b, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color32((byte)(a.R + ((b.R - a.R) * t)), (byte)(a.G + ((b.G - a.G) * t)), (byte)(a.B + ((b.B - a.B) * t)), 255);
    }

    private static Color32 White(float coverage) => new(255, 255, 255, (byte)(255 * Mathf.Clamp01(coverage)));
}
