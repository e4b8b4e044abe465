using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovra.Benchmarks.Core;
using Ovra.Benchmarks.Tools;
using Ovra.Buildings;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Benchmarks.Rendering;

/// <summary>
/// One steady headless frame over a town of the content's own building art (its renderers and colliders), seen by
/// a camera that looks down a street or far out over the town; only a preview building moves, as when the
/// building tool is open. With 20,000 buildings, 5,000 stand as in the 5,000 case and 15,000 more stand out of
/// view; the set-up measures the frame before and after they are added and prints the ratio as a goal.
/// </summary>
[MemoryDiagnoser]
public class CullFrameBenchmark
{
    private const int PATH_POINTS = 240;
    private const int IN_VIEW = 5000;
    private const int MEASURED_FRAMES = 2 * PATH_POINTS;
    private const double OFF_SCREEN_GOAL_RATIO = 1.2;

    private HeadlessHost _host = null!;
    private Transform _preview = null!;
    private int _next;

    [Params(1000, 5000, 20000)]
    public int Buildings { get; set; }

    /// <summary>Close over a street, or far out over the town.</summary>
    [Params(false, true)]
    public bool ZoomedIn { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        BuildingSetting[] types = ContentTown.Types();
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = ZoomedIn ? new Vector3(0f, 12f, -16f) : new Vector3(0f, 40f, -60f);
        camera.Transform.LookAt(ZoomedIn ? Vector3.Zero : new Vector3(0f, 0f, 10f));
        ContentTown.Instantiate(types, Math.Min(Buildings, IN_VIEW), Vector3.Zero, 0f);
        _preview = new Template(types[0].ArtPrefabs[0]).Instantiate(Vector3.Zero, Quaternion.Identity).Transform;
        _preview.SceneObject.SetActive(true);
        FrameFigures.Settle(WarmPath);
        FrameFigures inView = Measure();
        if (Buildings > IN_VIEW)
        {
            ContentTown.Instantiate(types, Buildings - IN_VIEW, ContentTown.OffScreenOrigin, 0f);
            FrameFigures.Settle(WarmPath);
            FrameFigures all = Measure();
            double ratio = all.MedianMs / inView.MedianMs;
            FrameFigures.Goal($"cull frame with {Buildings - IN_VIEW:N0} more buildings out of view within {OFF_SCREEN_GOAL_RATIO}× of {IN_VIEW:N0}", $"{ratio:F2}× ({FrameFigures.Ms(all.MedianMs)} / {FrameFigures.Ms(inView.MedianMs)})", ratio <= OFF_SCREEN_GOAL_RATIO);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void SteadyFrame()
    {
        var angle = _next * MathF.Tau / PATH_POINTS;
        _preview.Position = new Vector3(MathF.Cos(angle) * 8f, 0f, MathF.Sin(angle) * 8f);
        _next = (_next + 1) % PATH_POINTS;
        _host.Step();
    }

    private void WarmPath()
    {
        for (int i = 0; i < PATH_POINTS; i++)
        {
            SteadyFrame();
        }
    }

    private FrameFigures Measure()
    {
        FrameFigures figures = FrameFigures.Measure(SteadyFrame, MEASURED_FRAMES);
        Console.WriteLine($"// {RenderRegistry.AllRenderers.Count:N0} renderers, {RenderPipeline.LastOpaques.Count:N0} opaque draws, {FrameFigures.LoadAverage()}: {figures}");
        return figures;
    }
}
