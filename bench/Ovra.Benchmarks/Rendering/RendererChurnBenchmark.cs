using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Benchmarks.Rendering;

/// <summary>
/// Taking a renderer off and putting it back, as the score lines and popups are every tool frame, in a town of
/// 1,000 or 20,000 renderers: the cost should not grow with the town. The renderers taken off are among the
/// first enabled, where a removal from a plain list costs most.
/// </summary>
[MemoryDiagnoser]
public class RendererChurnBenchmark
{
    private const int CHURNED = 64;

    private HeadlessHost _host = null!;
    private MeshRenderer[] _renderers = [];
    private int _next;

    [Params(1000, 20000)]
    public int Renderers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var mesh = new Mesh("Triangle")
        {
            Vertices = [new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f)],
            Indices = [0, 1, 2],
        };
        mesh.RecalculateBounds();
        _renderers = new MeshRenderer[Renderers];
        for (var i = 0; i < Renderers; i++)
        {
            var renderer = new SceneObject("Renderer").AddComponent<MeshRenderer>();
            renderer.Transform.Position = new Vector3(i % 100, 0f, i / 100);
            renderer.Mesh = mesh;
            _renderers[i] = renderer;
        }

        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void RemoveAndAdd()
    {
        var renderer = _renderers[_next];
        _next = (_next + 1) % CHURNED;
        renderer.Enabled = false;
        renderer.Enabled = true;
    }
}
