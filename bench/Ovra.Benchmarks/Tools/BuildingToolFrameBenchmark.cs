using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovra.Benchmarks.Core;
using Ovra.Buildings;
using Ovra.Content.Loading;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Rendering;
using Ovra.Core.SaveLoad;
using Ovra.Scores;
using Ovra.Tools;

namespace Ovra.Benchmarks.Tools;

/// <summary>
/// One headless frame of the building tool holding a Cottage of the content, dragged round a circle over a clearing
/// of free ground inside a town of the content's own buildings (their art, renderers, colliders and snap points):
/// validation, snap points, the score with the neighbours in reach, the outlines and the score previews. With
/// 20,000 buildings, 5,000 stand round the clearing as in the 5,000 case and 15,000 more stand out of view, so
/// the view is the same. The baseline is the same frame with no tool open. The set-up measures the frames one by
/// one and prints each goal as met or not met with its figure.
/// </summary>
[MemoryDiagnoser]
public class BuildingToolFrameBenchmark
{
    private const string HELD = "Cottage";
    private const int PATH_POINTS = 240;
    private const float PATH_RADIUS = 4f;

    // Free ground round the origin: the preview on its circle stays clear of the town, whose nearest buildings are
    // still within the Cottage's reach. (A Market would score every Market of the town, a case of its own.)
    private const float CLEARING = 8.5f;
    private const int IN_VIEW = 5000;
    private const int MEASURED_FRAMES = 2 * PATH_POINTS;
    private const double MEDIAN_GOAL_MS = 1.0;
    private const double P99_GOAL_MS = 2.0;
    private const double OFF_SCREEN_GOAL_RATIO = 1.2;

    private ToolBenchIsland _island = null!;
    private BuildingTool? _tool;
    private Vector3 _cameraPosition;

    /// <summary>Whether an invalid preview searches for a close valid spot every frame (the costliest case).</summary>
    [Params(false, true)]
    public bool SlideWhileInvalid { get; set; }

    [Params(1000, 5000, 20000)]
    public int Buildings { get; set; }

    [GlobalSetup(Target = nameof(ToolFrame))]
    public void SetupTool() => Setup(true);

    [GlobalSetup(Target = nameof(FrameWithoutTool))]
    public void SetupBaseline() => Setup(false);

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_island.Camera.Transform.Position != _cameraPosition)
        {
            throw new InvalidOperationException("The camera moved while the preview was dragged; the frames were not alike.");
        }

        _island.Destroy(100 + Buildings);
    }

    [Benchmark]
    public void ToolFrame() => Step();

    [Benchmark(Baseline = true)]
    public void FrameWithoutTool() => Step();

    private void Step() => _island.Step();

    private void Setup(bool withTool)
    {
        AssetDatabase database = ContentTown.Database();
        PlayerPreferences.SetInt(OutlineManager.BUILDING_OUTLINE_KEY, (int)OutlineMode.Affected);
        _island = new ToolBenchIsland(30f);
        BuildingToolSettings settings = database.GetSingle<BuildingToolSettings>();
        settings.BuildingNeedToBeValidBeforeSnapping = !SlideWhileInvalid;
        _island.Start(() => _island.BuildingToolManagers(database.GetSingle<GuidManagerSettings>()).Concat(
        [
            new ScorePreviewManager(database.GetSingle<ScorePreviewManagerSettings>()),
            new ScoreShapePreviewManager(database.GetSingle<ScoreShapePreviewManagerSettings>()),
        ]));

        BuildingManager registry = RootManager.GetManager<BuildingManager>();
        BuildingSetting[] types = ContentTown.Types();
        ContentTown.Build(registry, types, Math.Min(Buildings, IN_VIEW), Vector3.Zero, CLEARING);
        _island.LayPath(PATH_POINTS, PATH_RADIUS, 0f);

        if (withTool)
        {
            _tool = new BuildingTool(settings, database.Find<BuildingSetting>(HELD)!);
            _island.HoldAtPathStart(_tool, 1.5f);
        }

        FrameFigures.Settle(_island.WarmPath);
        FrameFigures inView = Measure(withTool);
        if (Buildings > IN_VIEW)
        {
            ContentTown.Build(registry, types, Buildings - IN_VIEW, ContentTown.OffScreenOrigin, 0f);
            FrameFigures.Settle(_island.WarmPath);
            FrameFigures all = Measure(withTool);
            double ratio = all.MedianMs / inView.MedianMs;
            FrameFigures.Goal($"frame with {Buildings - IN_VIEW:N0} more buildings out of view within {OFF_SCREEN_GOAL_RATIO}× of {IN_VIEW:N0}", $"{ratio:F2}× ({FrameFigures.Ms(all.MedianMs)} / {FrameFigures.Ms(inView.MedianMs)})", ratio <= OFF_SCREEN_GOAL_RATIO);
        }
        else if (withTool)
        {
            FrameFigures.Goal($"0 B per steady tool frame at {Buildings:N0} buildings, in every frame", $"most {inView.MostBytes} B in a frame, {inView.TotalBytes} B in {inView.Frames}", inView.MostBytes == 0);
            if (Buildings == IN_VIEW)
            {
                FrameFigures.Goal("frame median ≤ 1 ms", FrameFigures.Ms(inView.MedianMs), inView.MedianMs <= MEDIAN_GOAL_MS);
                FrameFigures.Goal("frame p99 ≤ 2 ms", FrameFigures.Ms(inView.P99Ms), inView.P99Ms <= P99_GOAL_MS);
            }
        }

        _cameraPosition = _island.Camera.Transform.Position;
    }

    private FrameFigures Measure(bool withTool)
    {
        int valid = 0;
        FrameFigures figures = FrameFigures.Measure(
            () =>
            {
                Step();
                if (_tool?.State is { IsValid: true })
                {
                    valid++;
                }
            },
            MEASURED_FRAMES);
        int buildings = RootManager.GetManager<BuildingManager>().Buildings.Count;
        Console.WriteLine($"// {buildings:N0} buildings, {(withTool ? "tool held and moving" : "no tool")}, {FrameFigures.LoadAverage()}: {figures}" + (withTool ? $", preview valid in {valid} of {MEASURED_FRAMES} frames" : string.Empty));
        return figures;
    }
}
