using System.Numerics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Physics;

/// <summary>
/// Development aid: draws the bounds of every enabled collider of the active scene as a wire box, solid colliders
/// in green and triggers in yellow. Nothing adds it unless a developer does, so the view is off by default.
/// </summary>
public sealed class PhysicsDebugView : Component
{
    // One path over all twelve edges of a box (some twice): bottom ring, then up and around the top.
    private static readonly int[] EdgePath = { 0, 1, 2, 3, 0, 4, 5, 1, 5, 6, 2, 6, 7, 3, 7, 4 };

    private readonly List<LineRenderer> _lines = new();
    private readonly Vector3[] _corners = new Vector3[8];
    private readonly Vector3[] _path = new Vector3[EdgePath.Length];
    private Material? _solid;
    private Material? _trigger;

    public float LineWidth { get; set; } = 0.05f;

    /// <summary>Wire boxes shown in the last frame.</summary>
    public int DrawnCount { get; private set; }

    public IReadOnlyList<LineRenderer> Lines => _lines;

    protected override void OnCreated()
    {
        _solid = new Material(DefaultShaders.UNLIT, "Collider") { Color = new Color(0.3f, 0.95f, 0.4f) };
        _trigger = new Material(DefaultShaders.UNLIT, "Trigger") { Color = new Color(0.95f, 0.85f, 0.3f) };
    }

    protected override void LateUpdate()
    {
        var world = Scene.Active?.Physics;
        var drawn = 0;
        if (world != null)
        {
            for (var slot = 0; slot < world.SlotCount; slot++)
            {
                var collider = world.ColliderAt(slot);
                if (collider == null || !collider.IsActiveAndEnabled)
                {
                    continue;
                }

                Draw(LineAt(drawn), collider);
                drawn++;
            }
        }

        for (var i = drawn; i < _lines.Count; i++)
        {
            _lines[i].Enabled = false;
        }

        DrawnCount = drawn;
    }

    protected override void OnDisabled()
    {
        foreach (var line in _lines)
        {
            line.Enabled = false;
        }
    }

    private LineRenderer LineAt(int index)
    {
        while (_lines.Count <= index)
        {
            var obj = new SceneObject("Collider Wire");
            obj.Transform.SetParent(Transform, false);
            var line = obj.AddComponent<LineRenderer>();
            line.UseWorldSpace = true;
            _lines.Add(line);
        }

        return _lines[index];
    }

    private void Draw(LineRenderer line, Collider collider)
    {
        var bounds = collider.Bounds;
        var min = bounds.Min;
        var max = bounds.Max;
        for (var i = 0; i < 8; i++)
        {
            var top = i >= 4;
            var corner = i % 4;
            var x = corner is 1 or 2 ? max.X : min.X;
            var z = corner is 2 or 3 ? max.Z : min.Z;
            _corners[i] = new Vector3(x, top ? max.Y : min.Y, z);
        }

        for (var i = 0; i < EdgePath.Length; i++)
        {
            _path[i] = _corners[EdgePath[i]];
        }

        line.Enabled = true;
        line.StartWidth = LineWidth;
        line.EndWidth = LineWidth;
        line.SharedMaterial = collider.IsTrigger ? _trigger : _solid;
        line.SetPositions(_path);
    }
}
