/*
 * Draws the gamepad button glyphs and an asterisk into the sprite atlas, then hands each hotkey of
 * the content its sprite for each style. Apply adds the missing sprites first and looks them up by
 * the same built names afterwards, so both steps must go through GlyphName. Glyph picks a drawing
 * by button, and only the face buttons differ between styles. The drawings turn signed distances
 * into coverage with Edge and stack coloured layers with Over, starting from a transparent pixel.
 */
using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.UI;
using Ovra.Content.Loading;
using Ovra.UI.ButtonPrompts;

namespace Ovra.Content.Art.Icons;

/// <summary>
/// The gamepad glyphs of the button prompts, drawn into the atlas for each of the three styles and every hotkey
/// ("UI_ButtonPrompt_Xbox_South", …), and the asterisk that marks special scores in the tooltips.
/// </summary>
public static class ButtonPromptGlyphs
{
    public const string PREFIX = "UI_ButtonPrompt_";
    public const string ASTERISK = PREFIX + "Special_01";
    public const string XBOX = "Xbox";
    public const string PLAYSTATION = "Playstation";
    public const string SWITCH = "Switch";
    public const int SIZE = 40;

    private const float HALF = SIZE / 2f;

    private static readonly Color Dark = new(0.16f, 0.17f, 0.2f);
    private static readonly Color Light = new(0.94f, 0.94f, 0.9f);
    private static readonly Color Green = new(0.36f, 0.72f, 0.3f);
    private static readonly Color Red = new(0.86f, 0.3f, 0.27f);
    private static readonly Color Blue = new(0.3f, 0.52f, 0.9f);
    private static readonly Color Yellow = new(0.95f, 0.78f, 0.25f);
    private static readonly Color Pink = new(0.9f, 0.5f, 0.72f);

    /// <summary>
    /// Every style listed here gets a full set of glyphs, but Apply assigns the sprites by naming
    /// the three styles one by one, and FaceButton draws an unknown style like the Switch one. A
    /// new style needs changes in those places too.
    /// </summary>
    public static IReadOnlyList<string> Styles { get; } = [XBOX, PLAYSTATION, SWITCH];

    /// <summary>The sprite name of one button's glyph in one style.</summary>
    public static string GlyphName(string style, HotkeyButton button) => PREFIX + style + "_" + button.ToString()["Hotkey".Length..];

    /// <summary>Draws every glyph (reusing those the atlas already holds) and gives each hotkey of the content its three sprites.</summary>
    public static void Apply(AssetDatabase content, SpriteAtlas atlas)
    {
        if (!atlas.TryGet(ASTERISK, out _))
        {
            atlas.Add(ASTERISK, SIZE, SIZE, (x, y) => Asterisk(x + 0.5f, y + 0.5f));
        }

        foreach (string style in Styles)
        {
            foreach (HotkeyButton button in Enum.GetValues<HotkeyButton>())
            {
                // GlyphName cuts the first six characters off the enum name, so HotkeySouth ends
                // in "_South". Each enum name must therefore start with a prefix of that length,
                // and the rest must be unique.
                string name = GlyphName(style, button);
                if (!atlas.TryGet(name, out _))
                {
                    atlas.Add(name, SIZE, SIZE, (x, y) => Glyph(style, button, new Vector2(x + 0.5f, y + 0.5f)));
                }
            }
        }

        // Must follow the drawing loops, since the sprites are looked up by name here and not
        // drawn on demand.
        foreach (ButtonPromptManagerSettings settings in content.GetAll<ButtonPromptManagerSettings>())
        {
            foreach (HotkeyInfo info in settings.HotkeysInfo)
            {
                info.XboxSprite = atlas.Get(GlyphName(XBOX, info.Button));
                info.PlaystationSprite = atlas.Get(GlyphName(PLAYSTATION, info.Button));
                info.SwitchSprite = atlas.Get(GlyphName(SWITCH, info.Button));
            }
        }
    }

    /// <summary>
    /// Takes a pixel centre in sprite coordinates, from 0 to SIZE. Buttons without a case of their
    /// own fall through to the D-pad drawing.
    /// </summary>
    private static Color32 Glyph(string style, HotkeyButton button, Vector2 p)
    {
        Vector2 c = new(HALF, HALF);
        switch (button)
        {
            case HotkeyButton.HotkeySouth or HotkeyButton.HotkeyNorth or HotkeyButton.HotkeyWest or HotkeyButton.HotkeyEast:
                return FaceButton(style, button, p - c);
            case HotkeyButton.HotkeyLeftBump or HotkeyButton.HotkeyRightBump:
                // Bumpers and triggers share a drawing and differ in height, 12 against 24; the
                // flag chooses the side of the stripe.
                return Shoulder(p, 12f, button == HotkeyButton.HotkeyLeftBump);
            case HotkeyButton.HotkeyLeftTrigger or HotkeyButton.HotkeyRightTrigger:
                return Shoulder(p, 24f, button == HotkeyButton.HotkeyLeftTrigger);
            case HotkeyButton.HotkeyLeftStickClick or HotkeyButton.HotkeyRightStickClick:
                float d = Vector2.Distance(p, c);
                // The product of an outer and an inner edge leaves a ring between radius 14 and
                // 19.
                float ring = Edge(HALF - 1f - d) * Edge(d - (HALF - 6f));
                // The dot of radius 7 sits 4 pixels off the centre, to the left or right, to tell
                // the two sticks apart.
                float dot = Edge(7f - Vector2.Distance(p, c + new Vector2(button == HotkeyButton.HotkeyLeftStickClick ? -4f : 4f, 0f)));
                return Over(Over(default, Dark, Edge(HALF - 1f - d)), Light, MathF.Max(ring, dot));
            default:
                return DPad(button, p - c);
        }
    }

    // A disc: the Xbox glyph coloured by the button, the others dark with a mark; every mark sits toward its side.
    private static Color32 FaceButton(string style, HotkeyButton button, Vector2 q)
    {
        // Radius 19 in a sprite of half size 20 leaves a pixel free for the soft edge.
        float disc = Edge(HALF - 1f - q.Length());
        // Where the dot of the Xbox and Switch glyphs sits, relative to the centre. The
        // Playstation marks are centred shapes and don't use it.
        Vector2 toward = button switch
        {
            HotkeyButton.HotkeySouth => new Vector2(0f, 7f),
            HotkeyButton.HotkeyNorth => new Vector2(0f, -7f),
            HotkeyButton.HotkeyWest => new Vector2(-7f, 0f),
            _ => new Vector2(7f, 0f),
        };

        if (style == XBOX)
        {
            Color face = button switch
            {
                HotkeyButton.HotkeySouth => Green,
                HotkeyButton.HotkeyEast => Red,
                HotkeyButton.HotkeyWest => Blue,
                _ => Yellow,
            };
            return Over(Over(default, face, disc), Light, Edge(4f - Vector2.Distance(q, toward)));
        }

        if (style == PLAYSTATION)
        {
            (Color color, float mark) = button switch
            {
                HotkeyButton.HotkeySouth => (Blue, Edge(2f - MathF.Min(MathF.Abs(q.X - q.Y), MathF.Abs(q.X + q.Y)) / 1.41f) * Edge(9f - MathF.Max(MathF.Abs(q.X), MathF.Abs(q.Y)))),
                HotkeyButton.HotkeyEast => (Red, Edge(2f - MathF.Abs(q.Length() - 8f))),
                HotkeyButton.HotkeyWest => (Pink, Edge(2f - MathF.Abs(MathF.Max(MathF.Abs(q.X), MathF.Abs(q.Y)) - 7f))),
                _ => (Green, Triangle(q)),
            };
            // The marks are built from distances: South is a cross, from the distance to the
            // nearer diagonal cut off by a square of half size 9; East is a circle of radius 8;
            // West is a square outline 7 from the centre; North is the triangle. Each stroke is
            // about 4 pixels wide.
            return Over(Over(default, Dark, disc), color, mark);
        }

        return Over(Over(default, Dark, disc), Light, Edge(4f - Vector2.Distance(q, toward)));
    }

    private static float Triangle(Vector2 q)
    {
        // The outline of an upward triangle around the centre.
        Vector2 a = new(0f, -9f);
        Vector2 b = new(-8f, 6f);
        Vector2 c = new(8f, 6f);
        // The distance to the nearest side makes an outline and not a filled shape, with joined,
        // rounded corners.
        float d = MathF.Min(SegmentDistance(q, a, b), MathF.Min(SegmentDistance(q, b, c), SegmentDistance(q, c, a)));
        return Edge(2f - d);
    }

    private static Color32 Shoulder(Vector2 p, float height, bool left)
    {
        // Centres the body vertically: a height of 12 starts at 14, a height of 24 at 8.
        float top = HALF - (height / 2f);
        // This runs for pixels outside the body as well, so the four edge factors bring the
        // coverage to 0 beyond its sides.
        float body = SpriteAtlas.RoundedCoverage(p.X - 2f, p.Y - top, SIZE - 4f, height, 5f)
            * Edge(p.X - 1.5f) * Edge(SIZE - 1.5f - p.X) * Edge(p.Y - top) * Edge(top + height - p.Y);
        // A vertical stripe 6 pixels wide, centred at x = 9 or 31 and ending 3 pixels short of the
        // body's top and bottom.
        float stripe = Edge(3f - MathF.Abs(p.X - (left ? 9f : SIZE - 9f))) * Edge(p.Y - top - 3f) * Edge(top + height - 3f - p.Y);
        return Over(Over(default, Dark, body), Light, stripe);
    }

    private static Color32 DPad(HotkeyButton button, Vector2 q)
    {
        float arm = 6f;
        // Two crossed bars, 12 wide and reaching 18 from the centre; the maximum keeps the overlap
        // from counting twice.
        float cross = MathF.Max(
            Edge(arm - MathF.Abs(q.X)) * Edge(HALF - 2f - MathF.Abs(q.Y)),
            Edge(arm - MathF.Abs(q.Y)) * Edge(HALF - 2f - MathF.Abs(q.X)));
        // A dot of radius 4 at distance 12 covers 8 to 16, so it stays within the arm. Down is the
        // default, which any button not handled elsewhere also gets.
        Vector2 toward = button switch
        {
            HotkeyButton.HotkeyDPadLeft => new Vector2(-12f, 0f),
            HotkeyButton.HotkeyDPadRight => new Vector2(12f, 0f),
            HotkeyButton.HotkeyDPadUp => new Vector2(0f, -12f),
            _ => new Vector2(0f, 12f),
        };
        return Over(Over(default, Dark, cross), Light, Edge(4f - Vector2.Distance(q, toward)));
    }

    // Three strokes through the centre: the mark of a special score.
    private static Color32 Asterisk(float x, float y)
    {
        Vector2 q = new(x - HALF, y - HALF);
        float best = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            // Steps of 60 degrees suffice because each stroke runs through the centre to both
            // sides, so three strokes make six arms.
            float angle = MathF.PI * i / 3f;
            Vector2 r = new(MathF.Sin(angle) * (HALF - 4f), -MathF.Cos(angle) * (HALF - 4f));
            // Keeping the smallest distance merges the strokes into one shape, so their crossing
            // isn't blended several times.
            best = MathF.Min(best, SegmentDistance(q, -r, r));
        }

        return Over(default, Light, Edge(3f - best));
    }

    /// <summary>
    /// Projects the point onto the line and clamps to the segment's ends, so strokes get round
    /// caps. The ends a and b must differ, or the division is by zero.
    /// </summary>
    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>
    /// Turns a signed distance, positive inside, into coverage with a ramp one pixel wide: -0.5
    /// gives 0, 0 gives 0.5 and 0.5 gives 1.
    /// </summary>
    private static float Edge(float distance) => Math.Clamp(distance + 0.5f, 0f, 1f);

    /// <summary>
    /// Lays a colour over a pixel with non-premultiplied alpha. The coverage alone serves as the
    /// upper layer's opacity; the colour's own alpha is ignored. Dividing by the combined alpha
    /// keeps soft edges from darkening: over a transparent pixel, a coverage of 0.5 gives the full
    /// colour at half alpha.
    /// </summary>
    private static Color32 Over(Color32 below, Color color, float coverage)
    {
        if (coverage <= 0f)
        {
            return below;
        }

        Color under = below.ToColor();
        float a = coverage + (under.A * (1f - coverage));
        Color mixed = a <= 0f ? default : new Color(
            ((color.R * coverage) + (under.R * under.A * (1f - coverage))) / a,
            ((color.G * coverage) + (under.G * under.A * (1f - coverage))) / a,
            ((color.B * coverage) + (under.B * under.A * (1f - coverage))) / a,
            a);
        return mixed.ToColor32();
    }
}
