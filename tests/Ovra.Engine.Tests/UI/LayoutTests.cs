/*
 * Verifies rectangle layout in screen pixels, with y growing upwards from the bottom. Tests place
 * elements through UiFixture, run a host step to perform the layout and compare the resulting
 * bounds with values worked out by hand. They cover anchors under canvas scaling, mirrored scale,
 * horizontal rows, and a column whose fitter follows its content.
 */
using System.Numerics;
using Ovra.Engine.UI;

namespace Ovra.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// With an 800x450 reference, match 0 scales by width and match 1 by height. 1920 / 800 and
    /// 1080 / 450 both give 2.4, so the 200x100 box becomes 480x240; on 1920x1080 it starts at
    /// (1920 − 480) / 2 = 720 and (1080 − 240) / 2 = 420.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float, float> AnchoredCases => new()
    {
        // Screen, match, then the expected screen box of a centred 200x100 box and of a right-stretched bar.
        { 800, 600, 0f, 300f, 250f, 200f, 100f },
        { 1920, 1080, 0f, 720f, 420f, 480f, 240f },
        { 960, 1080, 1f, 240f, 420f, 480f, 240f },
    };

    [Theory]
    [MemberData(nameof(AnchoredCases))]
    public void Anchored_rects_follow_screen_size_and_scale_factor(int w, int h, float match, float x, float y, float bw, float bh)
    {
        using var ui = new UiFixture(w, h);
        // The 800-wide case keeps the canvas's default scaling and ignores its match value, so
        // another row with that width would not test scaling.
        if (w != 800)
        {
            ui.Canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            ui.Canvas.ReferenceResolution = new Vector2(800, 450);
            ui.Canvas.MatchWidthOrHeight = match;
        }

        var centred = UiFixture.Element("Box", ui.Root.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        // Anchored along the top edge with its pivot there: it hangs 10 units below the edge, is
        // 40 high, and is 20 narrower than the screen. Its lower edge is therefore 50 scaled units
        // below the top.
        var bar = UiFixture.Element("Bar", ui.Root.Transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(-20, 40));
        ui.Host.Step();

        var scale = ui.Canvas.ScaleFactor;
        Assert.Equal(new Rect(x, y, bw, bh), Round(centred.ScreenBounds));
        Assert.Equal(new Rect(10 * scale, h - (50 * scale), w - (20 * scale), 40 * scale), Round(bar.ScreenBounds));
        // The pivot is the middle of the box, so its position is the centre of its bounds and not
        // a corner.
        Assert.Equal(x + (bw / 2), centred.Transform.Position.X, 2);
        Assert.Equal(y + (bh / 2), centred.Transform.Position.Y, 2);
    }

    [Fact]
    public void Scale_mirrors_about_the_pivot_and_children_inherit_it()
    {
        using var ui = new UiFixture();
        var box = UiFixture.Box("Box", ui.Root.Transform, 100, 100, 100, 50);
        box.Pivot = Vector2.Zero;
        var child = UiFixture.Box("Child", box.Transform, 10, 10, 20, 20);
        box.LocalScale = new Vector2(-2, 1);
        ui.Host.Step();

        // The left edge is the pivot at x = 100, so a scale of −2 throws the 100-wide box left to
        // −100. The child's local span 10 to 30 lands at 100 − 60 = 40 to 100 − 20 = 80. Bounds
        // keep a positive width despite the mirroring.
        Assert.Equal(new Rect(-100, 100, 200, 50), box.ScreenBounds);
        Assert.Equal(new Rect(40, 110, 40, 20), child.ScreenBounds);
    }

    /// <summary>
    /// Uncontrolled children keep widths 50, 30 and 60, which with two gaps take 150; aligned right
    /// they start at 390 − 150 = 240. Controlled children take their preferred widths 70, 0 and
    /// 100. In the expanding row, the zeros are placeholders that the test does not read.
    /// </summary>
    public static TheoryData<bool, bool, Alignment, float[]> RowCases => new()
    {
        // Control width, force expand, alignment → x, width of the three children inside a 400-wide row (padding 10, spacing 5).
        { false, false, Alignment.TopLeft, new[] { 10f, 50f, 65f, 30f, 100f, 60f } },
        { false, false, Alignment.TopRight, new[] { 240f, 50f, 295f, 30f, 330f, 60f } },
        { true, false, Alignment.TopLeft, new[] { 10f, 70f, 85f, 0f, 90f, 100f } },
        { true, true, Alignment.TopLeft, new[] { 10f, (200f / 3f) + 70f, 0f, 0f, 0f, 0f } },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void Horizontal_group_places_active_children(bool control, bool expand, Alignment alignment, float[] expected)
    {
        using var ui = new UiFixture();
        var row = UiFixture.Box("Row", ui.Root.Transform, 0, 0, 400, 50);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new Padding(10, 10, 5, 5);
        group.Spacing = 5;
        group.ChildAlignment = alignment;
        group.ChildControlWidth = control;
        group.ChildForceExpandWidth = expand;
        var a = UiFixture.Box("A", row.Transform, 0, 0, 50, 10);
        a.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 70;
        // At 500 wide this child would overflow the row, so counting it by mistake would shift the
        // others visibly.
        var hidden = UiFixture.Box("Hidden", row.Transform, 0, 0, 500, 10);
        hidden.SceneObject.SetActive(false);
        var b = UiFixture.Box("B", row.Transform, 0, 0, 30, 10);
        var c = UiFixture.Box("C", row.Transform, 0, 0, 60, 10);
        c.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 100;
        ui.Host.Step();

        var rects = new[] { a, b, c };
        // The inner width is 380; preferred widths of 170 and gaps of 10 leave 200 to share among
        // three children. The last child must then end exactly at the right padding, 390.
        if (expand)
        {
            // Spare room is shared equally: A keeps its preferred 70 plus a third of it.
            Assert.Equal(expected[0], rects[0].ScreenBounds.X, 3);
            Assert.Equal(expected[1], rects[0].Width, 3);
            Assert.Equal(390f, rects[2].ScreenBounds.XMax, 3);
            return;
        }

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(expected[2 * i], rects[i].ScreenBounds.X, 3);
            Assert.Equal(expected[(2 * i) + 1], rects[i].Width, 3);
        }

        // The group takes over its children's anchors and sets them to the top-left corner.
        Assert.Equal(new Vector2(0, 1), a.AnchorMin);
    }

    [Fact]
    public void Vertical_group_with_fitter_grows_with_wrapped_label_and_animated_element()
    {
        using var ui = new UiFixture();
        var column = UiFixture.Element("Column", ui.Root.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(100, 0));
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = true;
        group.Spacing = 10;
        // The column starts with zero height, so its final height comes from this fitter.
        column.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var text = UiFixture.Box("Text", column.Transform, 0, 0, 0, 0);
        var label = text.SceneObject.AddComponent<Label>();
        label.FontSize = 20; // 10 px per character, 24 px per line
        label.Text = "aaaa bbbb cccc dddd eeee";
        var spacer = UiFixture.Box("Spacer", column.Transform, 0, 0, 0, 0);
        var element = spacer.SceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = 30;
        ui.Host.Step();

        Assert.Equal(100f, text.Width);
        // At 100 wide, ten characters fit: "aaaa bbbb", "cccc dddd" and "eeee" make three lines,
        // and 3 × 24 = 72.
        Assert.Equal(3, label.LineCount);
        Assert.Equal(72f, text.Height, 3);
        Assert.Equal(72f + 10f + 30f, column.Height, 3);
        // The column hangs from the top of a 600-high screen, and the spacer begins after the text
        // and one gap, 72 + 10 below it.
        Assert.Equal(600f - 82f, spacer.ScreenBounds.YMax, 3);

        element.PreferredHeight = 50;
        // Lays out at once, without a host step, so the new total 72 + 10 + 50 = 132 can be read
        // immediately.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(132f, column.Height, 3);
    }

    private static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
