/*
 * Times a host step over a scene filled once in Setup. The component's update is a single
 * addition, so the figure mostly shows what the engine spends on visiting objects and calling
 * them.
 */
using BenchmarkDotNet.Attributes;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;

namespace Ovra.Benchmarks.Engine;

/// <summary>The cost of one headless frame over 5,000 objects that each carry one updating component.</summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < 5000; i++)
        {
            var obj = new SceneObject("obj" + i);
            obj.AddComponent<Spinner>();
        }

        // Two frames run first, so work done only in an object's first frames stays out of the
        // measurement.
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OneFrame() => _host.Step();

    private sealed class Spinner : Component
    {
        private float _angle;

        protected override void Update() => _angle += 0.5f;
    }
}
