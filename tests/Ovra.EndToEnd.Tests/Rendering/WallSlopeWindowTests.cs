using System.Globalization;

namespace Ovra.EndToEnd.Tests.Rendering;

/// <summary>
/// Walls on slopes in a real window: the game's wall check draws, side-on against a blue sky, a wall rising between
/// two towers and a gate joining a gently rising wall to another's end tower, and says where named points in front
/// of them land in the picture. A segment or gate left level would show sky beside its towers and stone across.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class WallSlopeWindowTests : IClassFixture<WallSlopeWindowTests.WallCheckRun>
{
    private readonly WallCheckRun _run;
    private readonly VirtualDisplay _display;

    public WallSlopeWindowTests(VirtualDisplay display, WallCheckRun run)
    {
        _display = display;
        _run = run;
    }

    // Stone where each end meets its tower, sky where a level piece would have stood.
    private static readonly (string Probe, bool Stone)[] Probes =
    [
        ("low-end-beside-tower", true),
        ("above-low-end", false),
        ("high-end-beside-tower", true),
        ("below-high-end", false),
        ("gate-start-beside-tower", true),
        ("gate-end-beside-tower", true),
    ];

    [WindowFact]
    public void A_segment_and_a_gate_on_slopes_meet_their_towers_at_both_ends()
    {
        var image = _run.Load(_display, "wall.png");

        var wrong = new List<string>();
        foreach (var (probe, stone) in Probes)
        {
            var (x, y) = _run.Probe(probe);
            var pixel = image.Pixel(x, y);
            bool sky = pixel.R < 40 && pixel.G < 40 && pixel.B > 200;
            if (stone == sky)
            {
                wrong.Add($"{probe} ({x}, {y}): expected {(stone ? "stone" : "sky")}, found {pixel}");
            }
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    public sealed class WallCheckRun : GameCheckRun
    {
        public WallCheckRun()
            : base("--wall-check", "wall")
        {
        }

        public (int X, int Y) Probe(string name)
        {
            foreach (var line in File.ReadAllLines(Path.Combine(Folder, "probes.txt")))
            {
                var parts = line.Split(' ');
                if (parts.Length == 3 && parts[0] == name)
                {
                    return (int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
                }
            }

            throw new InvalidOperationException($"The wall check wrote no probe named {name}.");
        }
    }
}
