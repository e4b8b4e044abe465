#if INCLUDE_DEVELOPER_CONSOLE
using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI.Immediate;

namespace Ovra.Debugging;

/// <summary>
/// Outlines on screen the bounds of every collider near what the camera looks at: solid colliders in green, triggers
/// in yellow. Switched on and off by the console.
/// </summary>
public sealed class PhysicsDebugView : Component
{
    public const string OBJECT_NAME = "Physics Debug View";

    private const float REACH = 80f;
    private const float LINE = 1f;

    private static readonly Color Solid = new(0.3f, 0.95f, 0.4f, 0.9f);
    private static readonly Color Trigger = new(0.95f, 0.85f, 0.2f, 0.9f);

    private Collider?[] _found = new Collider?[256];

    protected override void Update()
    {
        if (Camera.Main is not { } camera)
        {
            return;
        }

        var centre = camera.Transform.Position + (camera.Transform.Forward * (REACH * 0.5f));
        var count = Physics.OverlapSphereAll(centre, REACH, ref _found);
        for (var i = 0; i < count; i++)
        {
            if (_found[i] is { } collider)
            {
                Outline(camera, collider.Bounds, collider.IsTrigger ? Trigger : Solid);
            }
        }
    }

    private static void Outline(Camera camera, Bounds bounds, Color color)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            var offset = new Vector3((corner & 1) == 0 ? -1f : 1f, (corner & 2) == 0 ? -1f : 1f, (corner & 4) == 0 ? -1f : 1f) * bounds.Extents;
            var screen = camera.WorldToScreenPoint(bounds.Center + offset);
            if (screen.Z <= 0f)
            {
                return;
            }

            var topDown = new Vector2(screen.X, Screen.Height - screen.Y);
            min = Vector2.Min(min, topDown);
            max = Vector2.Max(max, topDown);
        }

        var overlay = ImmediateOverlay.Current;
        overlay.FillRect(new Rect(min.X, min.Y, max.X - min.X, LINE), color);
        overlay.FillRect(new Rect(min.X, max.Y - LINE, max.X - min.X, LINE), color);
        overlay.FillRect(new Rect(min.X, min.Y, LINE, max.Y - min.Y), color);
        overlay.FillRect(new Rect(max.X - LINE, min.Y, LINE, max.Y - min.Y), color);
    }
}
#endif
