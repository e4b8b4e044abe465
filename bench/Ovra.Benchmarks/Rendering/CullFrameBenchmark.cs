using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Benchmarks.Rendering;

/// <summary>
/// One steady headless frame over a town of buildings, each three mesh renderers under one root, seen by a camera
/// that looks over part of it or down a street; only a preview building moves, as when the building tool is open.
/// </summary>
[MemoryDiagnoser]
public class CullFrameBenchmark
{
    private const float SPACING = 4f;
    private const int PARTS = 3;
    private const int PATH_POINTS = 240;

    private HeadlessHost _host = null!;
    private Transform _preview = null!;
    private int _next;

    [Params(1000, 5000)]
    public int Buildings { get; set; }

    /// <summary>Close over a street, or far out over the town (half of it in view).</summary>
    [Params(false, true)]
    public bool ZoomedIn { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = ZoomedIn ? new Vector3(0f, 12f, -16f) : new Vector3(0f, 40f, -60f);
        camera.Transform.LookAt(ZoomedIn ? Vector3.Zero : new Vector3(0f, 0f, 10f));
        var mesh = Cube();
        var material = new Material(DefaultShaders.STANDARD, "Building");
        var columns = (int)MathF.Ceiling(MathF.Sqrt(Buildings));
        for (var i = 0; i < Buildings; i++)
        {
            var position = new Vector3(((i % columns) - (columns / 2)) * SPACING, 0f, ((i / columns) - (columns / 2)) * SPACING);
            Building(mesh, material, position);
        }

        _preview = Building(mesh, material, Vector3.Zero);
        _host.Step(2);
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

    private static Transform Building(Mesh mesh, Material material, Vector3 position)
    {
        var root = new SceneObject("Building");
        root.Transform.Position = position;
        for (var p = 0; p < PARTS; p++)
        {
            var part = new SceneObject("Part");
            part.Transform.SetParent(root.Transform, false);
            part.Transform.LocalPosition = new Vector3(0f, p, 0f);
            part.Transform.LocalScale = new Vector3(1.5f - (p * 0.4f), 1f, 1.5f - (p * 0.4f));
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SharedMaterial = material;
        }

        return root.Transform;
    }

    private static Mesh Cube()
    {
        var mesh = new Mesh("Cube");
        var vertices = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            vertices[i] = new Vector3((i & 1) - 0.5f, (i & 2) / 2 - 0.5f, (i & 4) / 4 - 0.5f);
        }

        mesh.Vertices = vertices;
        mesh.Indices = [0, 1, 3, 0, 3, 2, 4, 6, 7, 4, 7, 5, 0, 4, 5, 0, 5, 1, 2, 3, 7, 2, 7, 6, 0, 2, 6, 0, 6, 4, 1, 5, 7, 1, 7, 3];
        mesh.RecalculateBounds();
        return mesh;
    }
}
