using System.Numerics;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Hosting;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Benchmarks.Tools;

/// <summary>
/// The headless island the tool benchmarks run on: a camera looking down at a wide ground box, the managers a
/// benchmark names, and a pointer that steps round a circle on the ground one point a frame.
/// </summary>
internal sealed class ToolBenchIsland
{
    private const int GROUND_LAYER = 27;

    private readonly BenchRoot _root;
    private Vector2[] _path = [];
    private int _next;

    /// <summary>The camera sits <paramref name="cameraDistance"/> up and as far back, looking at the origin.</summary>
    public ToolBenchIsland(float cameraDistance)
    {
        Host = new HeadlessHost();
        _root = new SceneObject("Root").AddComponent<BenchRoot>();
        Camera = new SceneObject("Main Camera").AddComponent<Camera>();
        Camera.Transform.Position = new Vector3(0f, cameraDistance, -cameraDistance);
        Camera.Transform.LookAt(Vector3.Zero);
        var ground = new SceneObject("Ground") { Layer = GROUND_LAYER };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    /// <summary>The first point of the pointer's circle.</summary>
    public Vector2 PathStart => _path[0];

    public void Start(Func<IEnumerable<IManager>> managers)
    {
        _root.Factory = managers;
        RootManager.StartInitializing();
        Host.RunUntil(() => RootManager.IsInitialized, 100, "managers initialized");
    }

    /// <summary>Lets the placed buildings settle, then lays the pointer's circle of <paramref name="points"/> at <paramref name="height"/>.</summary>
    public void LayPath(int points, float radius, float height)
    {
        Ovra.Engine.Physics.Physics.SyncTransforms();
        Host.Step(2);
        _path = new Vector2[points];
        for (int i = 0; i < points; i++)
        {
            float angle = 2f * MathF.PI * i / points;
            _path[i] = ScreenOf(new Vector3(MathF.Cos(angle) * radius, height, MathF.Sin(angle) * radius));
        }
    }

    /// <summary>Moves the pointer to the next point of the circle and runs one frame.</summary>
    public void Step()
    {
        Host.Devices.MousePosition = _path[_next];
        _next = (_next + 1) % _path.Length;
        Host.Step();
    }

    /// <summary>Walks the circle once so every pooled list and cache has reached its size.</summary>
    public void WarmPath()
    {
        for (int i = 0; i < _path.Length; i++)
        {
            Step();
        }
    }

    public Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void Destroy(int maxFrames)
    {
        RootManager.StartDestroying();
        Host.RunUntil(() => RootManager.IsDestroyed, maxFrames, "managers destroyed");
        Host.Dispose();
    }

    private sealed class BenchRoot : RootManager
    {
        public Func<IEnumerable<IManager>> Factory { get; set; } = () => [];

        protected override IEnumerable<IManager> RegisterManagers() => Factory();
    }
}
