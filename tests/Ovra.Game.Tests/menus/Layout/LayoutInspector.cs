/*
 * Judges one frame from its draw list, where a lower index means drawn earlier and so further
 * back. Inspect finds the last backdrop with FrontStart, and Collect sorts the owners from there
 * on into shown texts and interactive elements with their screen boxes. The check methods then
 * append a LayoutViolation for what they find, with the element's path and the case looked at.
 * Order matters throughout: contrast reads the items before a text, covering the owners after it.
 */
using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.Game.Tests.Menus.Layout;

/// <summary>
/// Looks at one drawn frame of the interface as a player sees it and lists what breaks the layout rules: text that
/// does not fit its box, is clipped or breaks inside a word; elements that leave the window; texts and interactive
/// elements that overlap without one belonging to the other, or that something drawn later covers; and text without
/// contrast against what is drawn behind it. Whatever lies behind a screen-wide backdrop is not in front of the player
/// and is not looked at.
/// </summary>
public static class LayoutInspector
{
    /// <summary>
    /// The WCAG AA minimum ratios, the lower one for large text; the two sizes below are that
    /// guideline's 18 and 14 points in pixels.
    /// </summary>
    private const double CONTRAST = 4.5;
    private const double LARGE_CONTRAST = 3.0;
    private const float LARGE_TEXT = 24f;
    private const float LARGE_BOLD_TEXT = 18.66f;

    // Slack for rounding in the layout.
    private const float TOLERANCE = 1f;

    // Two boxes that share less than this in either direction only touch.
    private const float OVERLAP = 2f;

    // A quad at least this large and this opaque is a backdrop that hides what was drawn before it.
    private const float SCREEN_WIDE = 0.95f;
    private const float BACKDROP_ALPHA = 0.3f;

    // An interactive element this large (a click catcher, a scroll area) is a backdrop too.
    private const float BACKDROP_AREA = 0.4f;

    // Text fainter than this is not drawn to be read (a faded-out face); dimmed text above it still is.
    private const float TEXT_SHOWN_ALPHA = 0.1f;

    // A cover fainter than this does not hide the text under it.
    private const float SHOWN_ALPHA = 0.5f;
    private const int CONTRAST_SAMPLES = 8;

    // Characters a Japanese or Chinese line must not begin with.
    private const string CLOSING = "、。，．,.!?！？:;：；)]}）］｝〕〉》」』】〙〗〟’”»ー～…‥・ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ々";

    /// <summary>Draws the interface as it stands and adds every violation to the list.</summary>
    public static void Inspect(LayoutCase where, List<LayoutViolation> violations)
    {
        UiDrawList list = UiSystem.BuildDrawList();
        var screen = new Rect(0f, 0f, Screen.Width, Screen.Height);
        // Collect leaves out owners that start before this index, but the contrast check still
        // blends from the first item on.
        int front = FrontStart(list, screen);
        var texts = new List<Shown>();
        var interactive = new List<Shown>();
        Collect(list, front, screen, texts, interactive);
        var breaks = new List<(int Before, int After)>();
        foreach (Shown text in texts)
        {
            CheckFit(text, where, breaks, violations);
            CheckContrast(list, text, where, violations);
            CheckCovered(list, text, where, violations);
        }

        foreach (Shown shown in texts.Concat(interactive))
        {
            CheckInside(shown, screen, where, violations);
        }

        CheckOverlaps(texts, interactive, where, violations);
    }

    /// <summary>The element's object names from its root, as a path.</summary>
    public static string PathOf(SceneObject obj)
    {
        // Gathered from the element up to its root and then reversed. AwaitedFault compares paths
        // exactly, so a change of names or separator here would stop its entries from matching.
        var names = new List<string>();
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }

    // The first item in front of the last screen-wide backdrop.
    private static int FrontStart(UiDrawList list, Rect screen)
    {
        float screenArea = screen.Width * screen.Height;
        // Searched from the end so that the topmost backdrop wins; its own index is returned,
        // which keeps the backdrop itself in front. With none, 0 puts the whole list in front.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            ref readonly UiDrawCommand c = ref list[i];
            // Item colours are bytes: 0.3 * 255 is 76.5, so a quad with alpha 76 is passed over
            // and one with 77 can be a backdrop.
            if (c.Kind != UiDrawKind.Quad || c.Color.A < BACKDROP_ALPHA * 255f)
            {
                continue;
            }

            Rect box = Intersect(QuadBounds(c), screen);
            if (box.Width * box.Height >= SCREEN_WIDE * screenArea)
            {
                return i;
            }
        }

        return 0;
    }

    private static void Collect(UiDrawList list, int front, Rect screen, List<Shown> texts, List<Shown> interactive)
    {
        IReadOnlyList<UiDrawOwner> owners = list.Owners;
        for (int o = 0; o < owners.Count; o++)
        {
            UiDrawOwner owner = owners[o];
            if (owner.Start < front || !owner.Graphic.IsAlive)
            {
                continue;
            }

            Graphic graphic = owner.Graphic;
            RectTransform rect = graphic.RectTransform;
            // A text scaled away to nothing (a bar hidden by its animation) is not shown either.
            if (graphic is Label label && label.Text.Length > 0 && MaxGlyphAlpha(list, owner) >= TEXT_SHOWN_ALPHA * 255f
                && label.TextScreenBounds is { Width: > TOLERANCE, Height: > TOLERANCE } box)
            {
                texts.Add(new Shown(graphic, owner, box, o));
            }

            if (graphic.RaycastTarget && rect.BlocksRaycasts && rect.IsInteractable && IsInteractive(graphic.SceneObject))
            {
                // The part outside the mask is cut off before the size tests. On a 1920x1080
                // window the area limit is 829,440, so a 1000x800 element is kept and a 1000x850
                // one is dropped as a backdrop.
                Rect hit = rect.HasClip ? Intersect(rect.ScreenBounds, rect.Clip) : rect.ScreenBounds;
                if (hit.Width > TOLERANCE && hit.Height > TOLERANCE && hit.Width * hit.Height < BACKDROP_AREA * screen.Width * screen.Height)
                {
                    interactive.Add(new Shown(graphic, owner, hit, o));
                }
            }
        }
    }

    /// <summary>
    /// Looks at the graphic's own object and not its parents, so an icon inside a button is not
    /// counted as a second interactive element.
    /// </summary>
    private static bool IsInteractive(SceneObject obj)
    {
        foreach (Component c in obj.Components)
        {
            // The or joins the three type patterns, so Enabled is required for all of them.
            if (c.Enabled && c is IPointerClickHandler or IPointerDownHandler or ISelectHandler)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The strongest alpha, 0 to 255, among the glyphs a mask does not hide. One readable glyph is
    /// enough to have the label checked; 0, for no visible glyph, keeps it out.
    /// </summary>
    private static float MaxGlyphAlpha(UiDrawList list, UiDrawOwner owner)
    {
        float max = 0f;
        for (int i = owner.Start; i < owner.Start + owner.Count; i++)
        {
            if (list[i].Kind == UiDrawKind.Glyph && !IsClippedAway(list[i]))
            {
                max = MathF.Max(max, list[i].Color.A);
            }
        }

        return max;
    }

    private static void CheckFit(Shown text, LayoutCase where, List<(int Before, int After)> breaks, List<LayoutViolation> violations)
    {
        var label = (Label)text.Graphic;
        RectTransform rect = label.RectTransform;
        Vector2 size = label.TextSize;
        // In a box 200 wide, text of 201 still passes as rounding and 202 is reported.
        if (size.X > rect.Width + TOLERANCE || size.Y > rect.Height + TOLERANCE)
        {
            Add(violations, "text overflows its box", label, $"\"{Short(label)}\" needs {size.X:0}x{size.Y:0}, box {rect.Width:0}x{rect.Height:0}", where);
        }

        // Text in a scroll view is expected to run past its mask, so being clipped is no violation
        // there.
        if (rect.HasClip && !InScrollView(label.SceneObject) && !Contains(rect.Clip, text.Box))
        {
            Add(violations, "text clipped", label, $"\"{Short(label)}\" outside the mask", where);
        }

        label.GetWrapBreaks(breaks);
        // Stops at the first bad break, so a label gives at most one entry for this rule.
        foreach ((int before, int after) in breaks)
        {
            if (!IsAllowedBreak(before, after, where.Language))
            {
                Add(violations, "line breaks inside a word", label, $"\"{Short(label)}\" between '{char.ConvertFromUtf32(before)}' and '{char.ConvertFromUtf32(after)}'", where);
                break;
            }
        }
    }

    /// <summary>
    /// Where a wrapped line may break: Japanese and Chinese between any two characters except before closing
    /// punctuation (and not inside a Latin word among them); every other language, Korean too, at spaces and dashes.
    /// </summary>
    public static bool IsAllowedBreak(int before, int after, string language)
    {
        // U+FFFC is Unicode's object replacement character, which stands for something inline that
        // is not text, so a line may break on either side of it.
        if (before == 0xFFFC || after == 0xFFFC)
        {
            return true;
        }

        bool latinWord = IsWordCharacter(before) && IsWordCharacter(after);
        if (language is "JA" or "ZH" or "ZH-TW")
        {
            // In Japanese, a break between 日 and 本 is allowed, one between 日 and 、 is not, and
            // neither is one between a and b. The range test comes first because a larger code
            // point does not fit the cast to char.
            return !latinWord && !(after <= 0xFFFF && CLOSING.Contains((char)after, StringComparison.Ordinal));
        }

        // The character before the break decides, so "auto-save" may break after the dash but not
        // before it.
        return before is ' ' or '\t' or '-' or '/' or '\u2010' or '\u2013' or '\u2014' or '\u00AD' or '\u200B';
    }

    /// <summary>
    /// Letters and digits below the CJK blocks, which begin at U+2E80: a, é and 7 count, while 日
    /// and か do not and may be parted.
    /// </summary>
    private static bool IsWordCharacter(int cp) => cp <= 0x2E7F && (char.IsLetterOrDigit((char)cp) || cp > 0xFFFF);

    private static void CheckContrast(UiDrawList list, Shown text, LayoutCase where, List<LayoutViolation> violations)
    {
        var label = (Label)text.Graphic;
        UiDrawOwner owner = text.Owner;
        int glyphs = 0;
        for (int i = owner.Start; i < owner.Start + owner.Count; i++)
        {
            glyphs += list[i].Kind == UiDrawKind.Glyph ? 1 : 0;
        }

        // The lower size limit applies to any style whose weight is not Regular.
        bool large = label.DrawnFontSize >= LARGE_TEXT || (TextStyleSheet.Get(label.TextStyle).Weight != FontWeight.Regular && label.DrawnFontSize >= LARGE_BOLD_TEXT);
        double needed = large ? LARGE_CONTRAST : CONTRAST;
        // Spreads the samples over the label: 100 glyphs give a step of 12 and 9 samples. Below 16
        // glyphs the step is 1 and all of them are looked at.
        int step = Math.Max(1, glyphs / CONTRAST_SAMPLES);
        int seen = 0;
        for (int i = owner.Start; i < owner.Start + owner.Count; i++)
        {
            ref readonly UiDrawCommand glyph = ref list[i];
            // The kind is tested first, so seen counts glyphs alone and the step matches the count
            // above. A clipped or faint glyph still uses up its turn.
            if (glyph.Kind != UiDrawKind.Glyph || seen++ % step != 0 || IsClippedAway(glyph) || glyph.Color.A < TEXT_SHOWN_ALPHA * 255f)
            {
                continue;
            }

            // A point within the glyph rather than its corner, which could fall just off the
            // panel. For font size 20 it lies 5 and 12 from P0.
            var point = new Vector2(glyph.P0.X + (glyph.FontSize * 0.25f), glyph.P0.Y - (glyph.FontSize * 0.6f));
            if (!Backdrop(list, owner.Start, point, out Color backdrop))
            {
                Add(violations, "text without a backdrop", label, $"\"{Short(label)}\" has no panel behind it", where);
                return;
            }

            // Faded text is judged as it appears once blended: white at half alpha on black
            // reaches about 5.3:1 instead of 21:1.
            Color ink = Over(ToColor(glyph.Color), backdrop);
            double ratio = ContrastRatio.Of(ink, backdrop);
            if (ratio < needed)
            {
                Add(violations, "text contrast too low", label, $"\"{Short(label)}\" {ratio:0.0}:1 below {needed:0.0}:1, {Hex(ink)} on {Hex(backdrop)}", where);
                return;
            }
        }
    }

    /// <summary>
    /// The colour drawn at a point before an item: the quads under it blended in order, the first one taken as opaque
    /// (what lies behind the lowest panel, the world, is that panel's to hide). False when no quad is under the point.
    /// </summary>
    private static bool Backdrop(UiDrawList list, int before, Vector2 point, out Color color)
    {
        color = default;
        bool any = false;
        // Starts at the first item, not at the front index, because a half-transparent backdrop
        // lets the colours drawn before it show through.
        for (int i = 0; i < before; i++)
        {
            ref readonly UiDrawCommand c = ref list[i];
            if (c.Kind != UiDrawKind.Quad || (c.HasClip && !c.Clip.Contains(point)) || !QuadBounds(c).Contains(point))
            {
                continue;
            }

            Color sample = Sample(c, point);
            // Without this an all but invisible quad, or a transparent spot in its texture, could
            // be taken as the opaque base colour.
            if (sample.A <= 0.02f)
            {
                continue;
            }

            color = any ? Over(sample, color) : sample.WithAlpha(1f);
            any = true;
        }

        return any;
    }

    /// <summary>
    /// The quad's colour at a point: its tint times the texel there. With no texture, or one that
    /// has a BackendHandle, the tint alone is returned and no pixel is read.
    /// </summary>
    private static Color Sample(in UiDrawCommand quad, Vector2 point)
    {
        Color tint = ToColor(quad.Color);
        UiTexture? texture = quad.Texture;
        if (texture == null || texture.BackendHandle != null)
        {
            return tint;
        }

        Rect box = QuadBounds(quad);
        // Position within the quad as 0 to 1; the minimum divisor avoids dividing by zero for a
        // quad without width or height.
        float fx = Mathf.Clamp01((point.X - box.XMin) / MathF.Max(box.Width, 1e-3f));
        float fy = Mathf.Clamp01((point.Y - box.YMin) / MathF.Max(box.Height, 1e-3f));
        Vector2 bottom = Vector2.Lerp(quad.Uv0, quad.Uv3, fx);
        Vector2 top = Vector2.Lerp(quad.Uv1, quad.Uv2, fx);
        Vector2 uv = Vector2.Lerp(bottom, top, fy);
        // A coordinate of exactly 1 would land one past the edge: on a texture 64 wide, 0.5 reads
        // column 32 and 1.0 gives 64, clamped to 63.
        int x = Math.Clamp((int)(uv.X * texture.Width), 0, texture.Width - 1);
        int y = Math.Clamp((int)(uv.Y * texture.Height), 0, texture.Height - 1);
        Color texel = ToColor(texture.GetPixel(x, y));
        return new Color(tint.R * texel.R, tint.G * texel.G, tint.B * texel.B, tint.A * texel.A);
    }

    private static void CheckCovered(UiDrawList list, Shown text, LayoutCase where, List<LayoutViolation> violations)
    {
        float area = text.Box.Width * text.Box.Height;
        if (area <= 0f)
        {
            return;
        }

        IReadOnlyList<UiDrawOwner> owners = list.Owners;
        // Order is the text's index among the owners, so the search begins with the next one
        // drawn.
        for (int o = text.Order + 1; o < owners.Count; o++)
        {
            UiDrawOwner cover = owners[o];
            // Text over text is left to CheckOverlaps, and an element's own parents and children
            // may lie over it.
            if (cover.Graphic is Label || IsRelated(cover.Graphic.SceneObject, text.Graphic.SceneObject))
            {
                continue;
            }

            for (int i = cover.Start; i < cover.Start + cover.Count; i++)
            {
                ref readonly UiDrawCommand c = ref list[i];
                if (c.Kind != UiDrawKind.Quad || c.Color.A < SHOWN_ALPHA * 255f)
                {
                    continue;
                }

                Rect shared = Intersect(c.HasClip ? Intersect(QuadBounds(c), c.Clip) : QuadBounds(c), text.Box);
                // The tint has passed already; sampling the middle of the shared area also lets a
                // cover through whose texture is see-through there.
                if (shared.Width > OVERLAP && shared.Height > OVERLAP && Sample(c, shared.Center).A >= SHOWN_ALPHA)
                {
                    Add(violations, "text covered", (Label)text.Graphic, $"\"{Short((Label)text.Graphic)}\" under {PathOf(cover.Graphic.SceneObject)}", where);
                    return;
                }
            }
        }
    }

    private static void CheckInside(Shown shown, Rect screen, LayoutCase where, List<LayoutViolation> violations)
    {
        Rect box = shown.Box;
        // An element wholly outside, such as a panel parked off screen, is not reported. In a
        // window 1920 wide, a box from 1900 to 1950 is, and one from 1930 to 1980 is not.
        bool partly = box.XMin < screen.XMin - TOLERANCE || box.YMin < screen.YMin - TOLERANCE || box.XMax > screen.XMax + TOLERANCE || box.YMax > screen.YMax + TOLERANCE;
        Rect inside = Intersect(box, screen);
        if (partly && inside.Width > 0f && inside.Height > 0f)
        {
            Add(violations, "element leaves the window", shown.Graphic, $"{Describe(shown.Graphic)} at {Format(box)}", where);
        }
    }

    private static void CheckOverlaps(List<Shown> texts, List<Shown> interactive, LayoutCase where, List<LayoutViolation> violations)
    {
        var all = new List<Shown>(texts);
        all.AddRange(interactive);
        for (int a = 0; a < all.Count; a++)
        {
            // Starting after a gives each pair once.
            for (int b = a + 1; b < all.Count; b++)
            {
                Shown first = all[a], second = all[b];
                // A label that is itself interactive stands in both lists, so it must not be
                // compared with itself.
                if (ReferenceEquals(first.Graphic, second.Graphic) || IsRelated(first.Graphic.SceneObject, second.Graphic.SceneObject))
                {
                    continue;
                }

                Rect shared = Intersect(first.Box, second.Box);
                // Both directions must exceed the limit: a shared strip of 100x2 counts as
                // touching, 3x3 as an overlap.
                if (shared.Width > OVERLAP && shared.Height > OVERLAP)
                {
                    Add(violations, "elements overlap", first.Graphic, $"{Describe(first.Graphic)} and {PathOf(second.Graphic.SceneObject)} {Describe(second.Graphic)} share {shared.Width:0}x{shared.Height:0}", where);
                }
            }
        }
    }

    // One belongs to the other: an ancestor and its descendant.
    private static bool IsRelated(SceneObject a, SceneObject b) => IsAncestor(a.Transform, b.Transform) || IsAncestor(b.Transform, a.Transform);

    private static bool IsAncestor(Transform ancestor, Transform t)
    {
        // Starts at the parent, so an object is not its own ancestor.
        for (Transform? p = t.Parent; p != null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    private static bool InScrollView(SceneObject obj)
    {
        // Starts at the object itself, so a label on the scroll view's own object counts as inside
        // it.
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollView>() != null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Judged by a single point one unit in from P0, so a glyph cut part way can still count as
    /// shown. An empty clip hides everything.
    /// </summary>
    private static bool IsClippedAway(in UiDrawCommand c) => c.HasClip && (c.Clip.Width <= 0f || c.Clip.Height <= 0f || !c.Clip.Contains(new Vector2(c.P0.X + 1f, c.P0.Y - 1f)));

    private static Rect QuadBounds(in UiDrawCommand c)
    {
        // Takes the extremes of all four corners, since a turned or mirrored quad need not have
        // its minimum at P0.
        Vector2 min = Vector2.Min(Vector2.Min(c.P0, c.P1), Vector2.Min(c.P2, c.P3));
        Vector2 max = Vector2.Max(Vector2.Max(c.P0, c.P1), Vector2.Max(c.P2, c.P3));
        return Rect.FromMinMax(min, max);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        Vector2 min = Vector2.Max(a.Min, b.Min);
        Vector2 max = Vector2.Min(a.Max, b.Max);
        // Boxes that are apart or share just an edge give the default rectangle, whose zero size
        // fails the callers' size tests.
        return max.X > min.X && max.Y > min.Y ? Rect.FromMinMax(min, max) : default;
    }

    private static bool Contains(Rect outer, Rect inner) =>
        inner.XMin >= outer.XMin - TOLERANCE && inner.YMin >= outer.YMin - TOLERANCE && inner.XMax <= outer.XMax + TOLERANCE && inner.YMax <= outer.YMax + TOLERANCE;

    /// <summary>
    /// Blends top over a bottom taken as opaque, so the result is opaque as well and can serve as
    /// the bottom of the next blend.
    /// </summary>
    private static Color Over(Color top, Color bottom) => new(
        (top.R * top.A) + (bottom.R * (1f - top.A)),
        (top.G * top.A) + (bottom.G * (1f - top.A)),
        (top.B * top.A) + (bottom.B * (1f - top.A)),
        1f);

    private static Color ToColor(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private static string Hex(Color c) => $"#{Byte(c.R):X2}{Byte(c.G):X2}{Byte(c.B):X2}";

    private static int Byte(float channel) => (int)MathF.Round(Mathf.Clamp01(channel) * 255f);

    private static string Describe(Graphic g) => g is Label l ? "\"" + Short(l) + "\"" : g.GetType().Name;

    private static string Short(Label label)
    {
        // Line breaks become spaces so that a report stays on one line; text beyond 40 characters
        // is cut and marked with an ellipsis.
        string text = label.ParsedText.Replace('\n', ' ');
        return text.Length <= 40 ? text : text[..40] + "…";
    }

    private static string Format(Rect r) => $"({r.XMin:0},{r.YMin:0})-({r.XMax:0},{r.YMax:0})";

    private static void Add(List<LayoutViolation> violations, string rule, Graphic graphic, string detail, LayoutCase where) =>
        violations.Add(new LayoutViolation(rule, PathOf(graphic.SceneObject), detail, where));

    /// <summary>
    /// Box is the text's screen bounds for a label and the unmasked hit area for an interactive
    /// element. Order is an index into the list's Owners, while Owner.Start is one into its items.
    /// </summary>
    private readonly record struct Shown(Graphic Graphic, UiDrawOwner Owner, Rect Box, int Order);
}
