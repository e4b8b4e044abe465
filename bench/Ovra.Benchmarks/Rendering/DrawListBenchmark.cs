/*
 * Times the render pipeline alone on a fixed scene. Setup places the camera and renderers and
 * steps the host; the benchmark then calls the pipeline directly with the host's own backend, so
 * the rest of a host step is not in the figure.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovra.Engine;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Benchmarks.Rendering;

/// <summary>
/// CPU side of a camera frame over 1,000 mesh renderers spread around the camera (about half in view, some
/// transparent): culling, draw-list building and sorting, and walking the lists through the headless backend.
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmark
{
    private HeadlessHost _host = null!;
    private NullRenderBackend _backend = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _backend = _host.Renderer.Backend;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 30f, -60f);
        camera.Transform.Rotation = Rotations.Euler(30f, 0f, 0f);

        var mesh = new Mesh("Box")
        {
            Vertices = new[] { new Vector3(-1f), new Vector3(1f, -1f, -1f), new Vector3(1f) },
            Indices = new[] { 0, 1, 2 },
        };
        // Has to follow the vertices, since the bounds are computed from them.
        mesh.RecalculateBounds();
        var opaque = new Material(DefaultShaders.STANDARD, "Opaque");
        var glass = new Material(DefaultShaders.STANDARD, "Glass") { RenderQueue = 3000 };
        for (var i = 0; i < 1000; i++)
        {
            var obj = new SceneObject("r" + i);
            var angle = i * 0.37f;
            // Radii run from 5 to 103 in steps of 2 and repeat after 50 objects, while the angle
            // keeps turning.
            var radius = 5f + (i % 50 * 2f);
            obj.Transform.Position = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            // Makes 100 of the 1,000 glass, at radii 5, 25, 45, 65 and 85.
            r.Material = i % 10 == 0 ? glass : opaque;
        }

        // Stepping here keeps first-frame work out of the measurement.
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int BuildAndWalkDrawLists()
    {
        RenderPipeline.Render(_backend);
        return RenderPipeline.LastFrameStats.Draws;
    }
}
