using BenchmarkDotNet.Attributes;
using Ovra.Buildings;
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.UI.Tooltips;

namespace Ovra.Benchmarks.UI;

/// <summary>
/// The building tooltip as the game scene builds it, showing a type with 20 relations: a steady frame while it
/// shows (its update, then the engine frame that lays it out and draws it), and a frame that builds its advanced face anew.
/// </summary>
[MemoryDiagnoser]
public class BuildingTooltipBenchmark
{
    private const int RELATIONS = 20;

    private HeadlessHost _host = null!;
    private BuildingTooltip _tooltip = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var database = AssetDatabase.Load(ContentFolder.DefaultPath);
        var canvas = new SceneObject("Interface").AddComponent<Canvas>();
        _tooltip = TooltipBuilder.Build(canvas.Transform, database).BuildingTooltip;
        var type = new BuildingSetting { Name = new LocalizedString("bench_type"), BaseScore = 4 };
        type.ScoreMatrix = Enumerable.Range(0, RELATIONS)
            .Select(i => new ScoreMatrixEntry { Building = new BuildingSetting { Name = new LocalizedString("bench_" + i) }, Score = i % 3 == 0 ? -i : i, ShowAsterisk = i == 5 })
            .ToArray();
        _tooltip.Show(type);
        _host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public bool SteadyFrame()
    {
        _tooltip.UpdateTooltip();
        _host.Step();
        return _tooltip.IsShowing;
    }

    /// <summary>A press that rebuilds the advanced face, with the frame that lays it out.</summary>
    [Benchmark]
    public int BuildAdvancedFace()
    {
        _tooltip.ShowAdvancedTooltip();
        _host.Step();
        return _tooltip.TextStyleTooltip.Texts.Count;
    }
}
