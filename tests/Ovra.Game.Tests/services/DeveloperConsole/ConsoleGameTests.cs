/*
 * Opens the console in the booted game, logs two texts that have to wrap, and inspects the draw
 * list built afterwards. The console's items are taken as one run that begins at its background
 * panel and is as long as the overlay's pending count. Order, glyph coverage and the face of the
 * wrap mark are all checked on that run.
 */
using DeveloperConsole;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Engine.UI.Immediate;
using Ovra.Game.Tests.TestGame;

namespace Ovra.Game.Tests.Services.DeveloperConsole;

/// <summary>The console window open over the booted game: drawn after every canvas, and only with glyphs a face has.</summary>
public sealed class ConsoleGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void The_open_console_is_drawn_over_the_score_bar_and_its_wrapped_lines_draw_no_unknown_glyph_and_their_mark_in_the_mono_face()
    {
        _game.RunUntilPlaying();
        var console = DeveloperConsoleObject.AddToScene();
        try
        {
            DevCon.Instance!.Gui.Visible = true;
            DevCon.Log("Command with name '" + new string('q', 90) + "' not found.");
            // Tab and carriage return are control characters, so this line would expose them if
            // they were passed on as glyphs.
            DevCon.Log("a tab\tand a carriage return\r\nend, then a line cut at a tab" + new string('t', 60) + "\t" + new string('u', 30));
            _game.Run(2);

            var list = UiSystem.BuildDrawList();
            var items = list.Items.ToArray();
            var overlayCount = ImmediateOverlay.Current.PendingCount;
            Assert.True(overlayCount > 0, "the open console issues nothing");
            var overlayStart = Array.FindIndex(items, IsConsoleBackground);
            Assert.True(overlayStart >= 0, "the console's panel is not in the draw list");

            var scoreBar = TestGame.TestGame.FindShown(Ovra.Content.Scenes.HudBuilder.SCORE_BAR_NAME);
            Assert.NotNull(scoreBar);
            // Without an item from the score bar the order check below would prove nothing about
            // it.
            Assert.Contains(list.Owners, o => o.Graphic.Transform.IsChildOf(scoreBar.Transform));
            // Start plus Count is the index just past an owner's items: a start of 10 and a count
            // of 5 cover 10 to 14, and the panel may then begin at 15.
            var lastCanvasItem = list.Owners.Max(o => o.Start + o.Count);
            Assert.True(lastCanvasItem <= overlayStart, $"a canvas item ({lastCanvasItem}) is drawn after the console's panel ({overlayStart})");

            var metrics = Assert.IsType<ChainFontMetrics>(FontLibrary.Metrics);
            // A glyph counts as unknown when its face index is negative, when the chain returns no
            // face for it, or when that face lacks the codepoint.
            var unknown = items.Skip(overlayStart).Take(overlayCount)
                .Where(c => c.Kind == UiDrawKind.Glyph && (c.FontFace < 0 || metrics.Chain.Face(c.FontFace)?.Has(c.Codepoint) != true))
                .Select(c => $"U+{c.Codepoint:X4}").Distinct().ToArray();
            Assert.True(unknown.Length == 0, "drawn without a face that has it: " + string.Join(", ", unknown));
            Assert.Contains(DevCon.Instance.LogHistory, l => l.StartsWith(" ↳", StringComparison.Ordinal));

            // The wrap mark keeps to the shipped fixed-width face like the text beside it, also where no system font is installed.
            var marks = items.Skip(overlayStart).Take(overlayCount).Where(c => c.Kind == UiDrawKind.Glyph && c.Codepoint == '↳').ToArray();
            Assert.NotEmpty(marks);
            Assert.All(marks, c =>
            {
                FontSource source = metrics.Chain.Sources[c.FontFace];
                Assert.True(source.IsMonospace && !FontChain.SystemSources.Contains(source), "the wrap mark is drawn from " + source.Name + " (" + source.Package + ")");
            });
        }
        finally
        {
            // Runs after a failed assertion too, so the game isn't left with an open console. The
            // game advances once after hiding and once after destroying.
            DevCon.Instance!.Gui.Visible = false;
            _game.Run(1);
            SceneObject.Destroy(console.SceneObject);
            _game.Run(1);
        }
    }

    /// <summary>
    /// Recognises the panel by its look: no glyph, no texture, and black with alpha 204, which is
    /// 80 percent of 255.
    /// </summary>
    private static bool IsConsoleBackground(UiDrawCommand c) =>
        c.Kind != UiDrawKind.Glyph && c.Texture == null && c.Color.Equals(new Color32(0, 0, 0, 204));
}
