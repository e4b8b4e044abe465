/*
 * Instantiates one label template twice and checks that changing a copy's text affects neither its
 * sibling nor the template, and that both copies are still drawn on repeated frames.
 */
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.Engine.Tests.UI;

public class LabelCloneTests
{
    [Fact]
    public void Labels_made_from_one_template_keep_their_own_texts_and_draw()
    {
        using var ui = new UiFixture();
        // The template row stays detached from the canvas, so its own text adds no glyphs to the
        // count below.
        var row = SceneObject.CreateDetached("Row");
        row.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(300, 40);
        row.AddComponent<Label>().Text = "template";
        var template = new Template(row);

        var short1 = template.Instantiate(ui.Root.Transform).GetComponent<Label>()!;
        var long1 = template.Instantiate(ui.Root.Transform).GetComponent<Label>()!;
        short1.Text = "ab";
        long1.Text = "<b>a longer text</b>";
        ui.Host.Step();

        Assert.Equal("ab", short1.ParsedText);
        Assert.Equal("a longer text", long1.ParsedText);
        Assert.Equal("template", row.GetComponent<Label>()!.ParsedText);
        // Each frame draws every label again from the layout it kept.
        for (int frame = 0; frame < 2; frame++)
        {
            var glyphs = UiSystem.BuildDrawList().ToArray().Count(c => c.Kind == UiDrawKind.Glyph);
            // Spaces and markup tags produce no glyphs: 2 for "ab" and 11 for "a longer text" give
            // 13.
            Assert.Equal("ab".Length + "alongertext".Length, glyphs);
        }
    }
}
