/*
 * Checks a label's markup parsing, wrapping and auto-sizing, and an input field's editing, on a
 * headless host. Each test creates its own UiFixture, hangs boxes under its root canvas and
 * disposes the host at the end. Device input is set first and Host.Step then runs a frame, so the
 * asserts on focus, text and drawing come after a step.
 */
using Ovra.Engine.Input;
using Ovra.Engine.UI;

namespace Ovra.Engine.Tests.UI;

public class TextAndInputTests
{
    [Theory]
    [InlineData("<color=red>a</color>b", "ab")]
    [InlineData("x</b>y<b>z", "xyz")]
    [InlineData("<unknown>", "<unknown>")]
    [InlineData("a<sprite name=\"Dot\">b", "a\uFFFCb")]
    [InlineData("a<sprite name=\"Missing\">b", "ab")]
    [InlineData("<color=#00FF0080>g</color><br>h", "g\nh")]
    public void Markup_is_parsed_and_stray_tags_tolerated(string text, string shown)
    {
        using var ui = new UiFixture();
        // The default atlas is static and outlives a single theory case, so the sprite is added
        // just when absent. "Missing" is not added here, which is why its tag vanishes while "Dot"
        // leaves the placeholder U+FFFC.
        if (SpriteAtlas.Default.Get("Dot") == null)
        {
            SpriteAtlas.Default.AddCircle("Dot", 8);
        }

        var label = UiFixture.Box("L", ui.Root.Transform, 0, 0, 400, 100).SceneObject.AddComponent<Label>();
        label.Text = text;
        Assert.Equal(shown, label.ParsedText);
    }

    [Fact]
    public void Escaped_outside_text_shows_literally_and_colours_apply_per_glyph()
    {
        using var ui = new UiFixture();
        var label = UiFixture.Box("L", ui.Root.Transform, 0, 0, 400, 100).SceneObject.AddComponent<Label>();
        label.Text = "<color=#FF000080>R</color>" + RichText.Escape("<b>&lt;");
        Assert.Equal("R<b>&lt;", label.ParsedText);

        ui.Host.Step();
        var glyphs = UiSystem.BuildDrawList().ToArray().Where(c => c.Kind == UiDrawKind.Glyph).ToArray();
        // One glyph for R and seven for the escaped characters, so neither the tag nor the entity
        // was interpreted. The alpha 80 in hex is 128.
        Assert.Equal(8, glyphs.Length);
        Assert.Equal(new Color32(255, 0, 0, 128), glyphs[0].Color);
        Assert.Equal('<', glyphs[1].Codepoint);
    }

    [Fact]
    public void Wrapping_keeps_nobr_together_and_auto_size_fits_the_box()
    {
        using var ui = new UiFixture();
        var rect = UiFixture.Box("L", ui.Root.Transform, 0, 0, 100, 200);
        var label = rect.SceneObject.AddComponent<Label>();
        label.FontSize = 20;
        label.Text = "bb cc dd ee";
        // Width of the run on its own, taken before the nobr tags are used, as the expected width
        // of the widest line below.
        var kept = label.PreferredWidth;
        label.Text = "aa bb cc dd ee ff";
        var whole = label.PreferredWidth;
        label.Text = "aa <nobr>bb cc dd ee</nobr> ff";
        ui.Host.Step();
        // The lines are "aa", the unbroken run and "ff". The run overflows the 100-wide box rather
        // than being split, while PreferredWidth still reports the unwrapped text without its
        // tags.
        Assert.Equal(3, label.LineCount);
        Assert.True(kept > 100f, "the nobr run is wider than the box");
        Assert.Equal(kept, label.TextSize.X, 0.001f);
        Assert.Equal(whole, label.PreferredWidth, 0.001f);

        // A box exactly as wide as the text at 20: that size fits, the next does not.
        label.Text = "aaaaaaaaaa";
        label.WordWrap = false;
        rect.SizeDelta = new System.Numerics.Vector2(label.PreferredWidth, 200);
        ui.Host.Step();
        label.AutoSize = true;
        label.FontSizeMin = 5;
        // The range 5 to 50 brackets 20, so the drawn size must come from fitting the width and
        // not from a clamp.
        label.FontSizeMax = 50;
        Assert.Equal(20f, label.DrawnFontSize);
    }

    [Fact]
    public void Input_field_edits_with_limit_selection_and_end_edit()
    {
        using var ui = new UiFixture();
        var rect = UiFixture.Box("Field", ui.Root.Transform, 0, 0, 300, 40);
        rect.SceneObject.AddComponent<Image>();
        var field = rect.SceneObject.AddComponent<InputField>();
        field.TextComponent = UiFixture.Box("Text", rect.Transform, 0, 0, 300, 40).SceneObject.AddComponent<Label>();
        field.CharacterLimit = 6;
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        field.SetTextWithoutNotify("ab");
        Assert.Empty(changes);

        ui.Pointer(10, 10);
        ui.Host.Devices.MouseDown(MouseButton.Left);
        ui.Host.Step();
        ui.Host.Devices.MouseUp(MouseButton.Left);
        Assert.True(field.IsFocused);
        Assert.Equal("ab", field.SelectedText);

        // Focusing selected "ab", so typing replaces it. The control character is dropped and the
        // limit of 6 cuts "xyz12345" to "xyz123".
        ui.Host.Devices.TypeOnce("xy\u0007z12345");
        ui.Host.Step();
        Assert.Equal("xyz123", field.Text);

        // Backspace leaves "xyz12", the left arrow moves the caret from 5 to 4, and Q goes in
        // before the 2, which puts the caret back at 5. Each key is released before the next one
        // is pressed.
        ui.Host.Devices.KeyDown(Key.Backspace);
        ui.Host.Step();
        ui.Host.Devices.KeyUp(Key.Backspace);
        ui.Host.Devices.KeyDown(Key.LeftArrow);
        ui.Host.Step();
        ui.Host.Devices.KeyUp(Key.LeftArrow);
        ui.Host.Devices.TypeOnce("Q");
        ui.Host.Step();
        Assert.Equal("xyz1Q2", field.Text);
        Assert.Equal(5, field.CaretPosition);
        Assert.Contains(UiSystem.BuildDrawList().ToArray(), c => c.Kind == UiDrawKind.Quad && c.Texture == null && c.Color.B > 0 && c.Color.R < 40);

        ui.Host.Devices.KeyDown(Key.Enter);
        ui.Host.Step();
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "xyz1Q2" }, ends);
        Assert.Equal("xyz1Q2", changes[^1]);
    }
}
