/*
 * Builds a small canvas by hand for each layout, runs one frame on the headless host, then checks
 * what LayoutInspector reports. The constructor makes the canvas, the Box, Text and Button helpers
 * put elements under it, and the first theory arranges one named layout per row. xUnit creates a
 * new instance for each row, so host and canvas are not shared between layouts. A second theory
 * calls the line-break rule directly.
 */
using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.Game.Tests.Menus.Layout;

/// <summary>The layout rules on small hand-made canvases: a clean panel passes, each kind of fault is named.</summary>
public sealed class LayoutInspectorTests : IDisposable
{
    private static readonly Color Dark = new(0.08f, 0.14f, 0.19f, 1f);
    private static readonly Color Light = new(0.96f, 0.96f, 0.92f, 1f);

    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the first
    /// SceneObject is created. Its 800x600 window has to match the size given to LayoutCase in the
    /// test.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessOptions { ScreenWidth = 800, ScreenHeight = 600 });
    private readonly Transform _canvas;

    public LayoutInspectorTests()
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        _canvas = root.Transform;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A null rule means the layout must give no violation; otherwise the text must equal the Rule
    /// of exactly one violation.
    /// </summary>
    [Theory]
    [InlineData("clean", null)]
    [InlineData("overflow", "text overflows its box")]
    [InlineData("outside", "element leaves the window")]
    [InlineData("overlap", "elements overlap")]
    [InlineData("covered", "text covered")]
    [InlineData("dim", "text contrast too low")]
    [InlineData("bare", "text without a backdrop")]
    [InlineData("child", null)]
    public void Each_fault_is_found_and_named_and_a_clean_panel_passes(string layout, string? rule)
    {
        // Only the bare layout drops the panel's colour, and with it the Image, so its light title
        // has nothing drawn behind it.
        SceneObject panel = Box("Panel", _canvas, new Vector2(400f, 300f), new Vector2(300f, 200f), layout == "bare" ? null : Dark);
        switch (layout)
        {
            case "clean":
                Text("Title", panel.Transform, new Vector2(150f, 180f), new Vector2(280f, 30f), "Settings", Light);
                Button("Back", panel.Transform, new Vector2(150f, 40f));
                break;
            case "overflow":
                Text("Title", panel.Transform, new Vector2(150f, 100f), new Vector2(60f, 30f), "Settings", Light).WordWrap = false;
                break;
            case "outside":
                // A button is 120 wide, so at x 790 it reaches past the right edge of the 800 wide
                // window.
                Button("Back", _canvas, new Vector2(790f, 40f));
                break;
            case "overlap":
                Text("Title", panel.Transform, new Vector2(150f, 100f), new Vector2(280f, 30f), "Settings", Light);
                // Hangs on the canvas rather than the panel, so it is no relative of the title it
                // crosses; in the child layout crossing is allowed.
                Button("Back", _canvas, new Vector2(300f, 300f));
                break;
            case "covered":
                Text("Title", panel.Transform, new Vector2(150f, 100f), new Vector2(280f, 30f), "Settings", Light);
                Box("Cover", _canvas, new Vector2(400f, 300f), new Vector2(300f, 40f), Dark);
                break;
            case "dim":
                Text("Title", panel.Transform, new Vector2(150f, 100f), new Vector2(280f, 30f), "Settings", new Color(0.3f, 0.3f, 0.35f, 1f));
                break;
            case "bare":
                Text("Title", panel.Transform, new Vector2(150f, 100f), new Vector2(280f, 30f), "Settings", Light);
                break;
            case "child":
                // A badge on its button and a label inside it belong to it.
                SceneObject button = Button("Button", panel.Transform, new Vector2(150f, 100f));
                Text("Label", button.Transform, new Vector2(60f, 20f), new Vector2(110f, 30f), "Place", Dark);
                Box("Badge", button.Transform, new Vector2(115f, 35f), new Vector2(24f, 24f), Dark);
                break;
        }

        _host.Step();
        var violations = new List<LayoutViolation>();
        LayoutInspector.Inspect(new LayoutCase(layout, 800, 600, 1f, "EN"), violations);

        if (rule == null)
        {
            Assert.Empty(violations);
        }
        else
        {
            // Violations of other rules do not fail the row; only the named rule must occur
            // exactly once.
            LayoutViolation found = Assert.Single(violations, v => v.Rule == rule);
            Assert.StartsWith("Canvas/", found.Path, StringComparison.Ordinal);
            Assert.Contains("at 800x600, scale 1, EN", found.ToString(), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The two characters are the neighbours of a possible break. Korean needs a space, as the
    /// European languages do: 한 and 국 stay together, while a space before 한 allows a break. Chinese
    /// does not split Latin letters, so F and X stay together in ZH.
    /// </summary>
    [Theory]
    [InlineData(' ', 'w', "EN", true)]
    [InlineData('-', 'w', "DE", true)]
    [InlineData('r', 'd', "FR", false)]
    [InlineData('한', '국', "KO", false)]
    [InlineData(' ', '한', "KO", true)]
    [InlineData('日', '本', "JA", true)]
    [InlineData('本', '。', "JA", false)]
    [InlineData('中', '」', "ZH-TW", false)]
    [InlineData('F', 'X', "ZH", false)]
    public void Lines_break_at_spaces_except_in_Japanese_and_Chinese_which_break_anywhere_but_before_closing_marks(char before, char after, string language, bool allowed)
    {
        Assert.Equal(allowed, LayoutInspector.IsAllowedBreak(before, after, language));
    }

    /// <summary>
    /// A null colour adds no Image, which gives an element with a place and a size but no backdrop.
    /// </summary>
    private static SceneObject Box(string name, Transform parent, Vector2 position, Vector2 size, Color? color)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetAnchor(Vector2.Zero, size, position);
        if (color is { } c)
        {
            obj.AddComponent<Image>().Color = c;
        }

        return obj;
    }

    private static Label Text(string name, Transform parent, Vector2 position, Vector2 size, string text, Color color)
    {
        SceneObject obj = Box(name, parent, position, size, null);
        Label label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 20f;
        label.Color = color;
        return label;
    }

    private static SceneObject Button(string name, Transform parent, Vector2 position)
    {
        SceneObject obj = Box(name, parent, position, new Vector2(120f, 40f), Light);
        obj.AddComponent<Toggle>();
        return obj;
    }
}
