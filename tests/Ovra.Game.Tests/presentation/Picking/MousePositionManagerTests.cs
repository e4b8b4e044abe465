/*
 * Checks how the pointer turns a screen position into a ray, a world hit and a layer. A test
 * projects a world point to a pixel with PointAt, puts the mouse there, steps the rig and reads
 * what the pointer publishes. The constructor places the camera, builds the surfaces, syncs
 * physics and links the crosshair before it starts the rig. Some tests move the camera without a
 * step, to tell values computed on call from those kept since the last step.
 */
using System.Numerics;
using Ovra.Core.GameObjectLinking;
using Ovra.Core.Input;
using Ovra.Engine;
using Ovra.Engine.Input;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.Presentation.Cameras;
using Ovra.Game.Tests.Presentation.Cursors;

namespace Ovra.Game.Tests.Presentation.Picking;

/// <summary>
/// A camera 100 units above the origin looking straight down at a terrain mesh (height 2, x below 0), a building
/// box (roof at 20 over x 15..25) and water at height 0 (x from 0 to 60); beyond x 60 the ray finds nothing.
/// </summary>
public sealed class MousePositionManagerTests : IDisposable
{
    private const int TERRAIN_LAYER = 27;
    private const int BUILDING_LAYER = 6;

    private readonly PresentationRig _rig = new();
    private readonly StubToolView _tools = new();
    private readonly TestCursorImage _crosshair;

    public MousePositionManagerTests()
    {
        Camera camera = _rig.Camera;
        camera.Transform.Position = new Vector3(0f, 100f, 0f);
        camera.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);

        Surface("Terrain", new Vector3(-50f, 2f, -50f), new Vector3(0f, 2f, 50f), TERRAIN_LAYER);
        Surface("Water", new Vector3(0f, 0f, -50f), new Vector3(60f, 0f, 50f), MousePositionManager.WATER_LAYER);
        var building = new SceneObject("Building") { Layer = BUILDING_LAYER };
        building.Transform.Position = new Vector3(20f, 10f, 0f);
        // Centred at (20, 10, 0) with size (10, 20, 10), the box spans x 15 to 25 and reaches from
        // the water level up to 20.
        building.AddComponent<BoxCollider>().Size = new Vector3(10f, 20f, 10f);
        // Passes the poses set above to physics, so that the first ray meets the building where it
        // was placed and not at the origin.
        Physics.SyncTransforms();

        var cursorObject = new SceneObject("Crosshair");
        _crosshair = cursorObject.AddComponent<TestCursorImage>();
        var link = new ScriptableGameObjectLink();
        link.RegisterGameObject(cursorObject);
        _rig.CursorSettings.GamepadCursorLink = link;
        _rig.Start(_tools);
    }

    public void Dispose() => _rig.Dispose();

    private MousePositionManager Pointer => _rig.Pointer;

    [Fact]
    public void BeforeAnyHitReadersGetZeroAndAMissKeepsTheLastHit()
    {
        // x 80 lies past the water's edge at 60, so the very first ray hits nothing and the
        // published values are still zero.
        PointAt(new Vector3(80f, 0f, 0f));
        _rig.Step();
        Assert.Equal((Vector3.Zero, Vector3.Zero, 0, 0), (Pointer.WorldPosition, Pointer.HitNormal, Pointer.HitLayer, Pointer.HitLayerAll));

        PointAt(new Vector3(-20f, 2f, 5f));
        _rig.Step();
        Assert.Equal(new Vector3(-20f, 2f, 5f), Round(Pointer.WorldPosition));
        Assert.Equal(Vector3.UnitY, Round(Pointer.HitNormal));
        Assert.Equal((TERRAIN_LAYER, TERRAIN_LAYER), (Pointer.HitLayer, Pointer.HitLayerAll));

        Ray before = Pointer.Ray;
        PointAt(new Vector3(80f, 0f, 0f));
        _rig.Step();
        // A miss still updates the ray, while the position stays at the last hit; readers can't
        // take the two as a matching pair.
        Assert.NotEqual(before.Direction, Pointer.Ray.Direction);
        Assert.Equal(new Vector3(-20f, 2f, 5f), Round(Pointer.WorldPosition));
    }

    [Theory]
    [InlineData(20f, 20f, BUILDING_LAYER)]
    [InlineData(40f, 0f, MousePositionManager.WATER_LAYER)]
    [InlineData(-30f, 2f, TERRAIN_LAYER)]
    public void TheHitTakesTheSurfaceAndLayerUnderThePointer(float x, float height, int layer)
    {
        PointAt(new Vector3(x, height, 0f));
        _rig.Step();
        Assert.Equal(new Vector3(x, height, 0f), Round(Pointer.WorldPosition));
        Assert.Equal(layer, Pointer.HitLayer);
    }

    [Fact]
    public void ALowerSurfaceFarBelowIsRefusedUntilThePointerLeavesTheScreenWindow()
    {
        // From a camera 100 up, the roof point lies 80 below and 24 across, a slope of 0.30. The
        // water at x 33 has slope 0.33, close by on the screen, but 20 lower, so the roof hit is
        // kept. At x 50 the slope is 0.50, far enough away for the water to be accepted.
        Pick(new Vector3(24f, 20f, 0f));
        Assert.Equal(BUILDING_LAYER, Pointer.HitLayer);

        // Just past the roof edge the ray meets the water 20 below, a few pixels from the roof point.
        Pick(new Vector3(33f, 0f, 0f));
        Assert.Equal(new Vector3(24f, 20f, 0f), Round(Pointer.WorldPosition));

        Pick(new Vector3(50f, 0f, 0f));
        Assert.Equal(new Vector3(50f, 0f, 0f), Round(Pointer.WorldPosition));

        // Higher is always taken, and so is lower when it is less than 15 units away.
        Pick(new Vector3(20f, 20f, 0f));
        Assert.Equal(new Vector3(20f, 20f, 0f), Round(Pointer.WorldPosition));
        // This point is on the building's near wall, 6 below the roof hit and so within the 15
        // units that are accepted at once.
        Pick(new Vector3(15f, 14f, 0f));
        Assert.Equal(new Vector3(15f, 14f, 0f), Round(Pointer.WorldPosition));

        Pick(new Vector3(24f, 20f, 0f));
        // Repeats the refused move from the roof edge with snapping off; now the water is taken
        // straight away.
        _rig.PickSettings.UseScreenSpaceSnapping = false;
        Pick(new Vector3(33f, 0f, 0f));
        Assert.Equal(MousePositionManager.WATER_LAYER, Pointer.HitLayer);
    }

    [Fact]
    public void ARealTouchIsLiftedByTheZoomFactorAndTheMouseIsNot()
    {
        // Zoomed in the factor is 0.95: the pick sits 0.95 x 720 / 5 pixels above the finger.
        var finger = new Vector2(640f, 0f);
        _rig.Devices.TouchDown(0, finger);
        _rig.Step();
        // 720 / 5 is 144 and 0.95 of that is 136.8, so a finger at y 0 picks through y 136.8 at
        // the same x.
        AssertRayThrough(finger + new Vector2(0f, 0.95f * 144f));

        // The touch ends before the mouse button goes down, so the second ray belongs to a plain
        // mouse press and must pass through the exact pixel.
        _rig.Devices.TouchUp(0);
        _rig.Devices.MousePosition = new Vector2(300f, 200f);
        _rig.Devices.MouseDown(MouseButton.Left);
        _rig.Step();
        AssertRayThrough(new Vector2(300f, 200f));
    }

    [Fact]
    public void WithTheDemolishToolThePickStillFollowsTheFingerNotTheCrosshair()
    {
        // The crosshair is put far from the mouse, so a pick through the wrong one would give a
        // clearly different ray.
        _crosshair.ScreenPosition = new Vector2(100f, 500f);
        _tools.DemolishToolActive = true;
        _rig.Devices.MousePosition = new Vector2(700f, 100f);
        _rig.Step();
        AssertRayThrough(new Vector2(700f, 100f));
    }

    [Fact]
    public void TheHeightSearchStopsBelowTheOffsetAndFallsBackToTheWater()
    {
        PointAt(new Vector3(40f, 0f, 0f));
        _rig.Step();
        Ray ray = Pointer.Ray;
        // The camera is at height 100, already below an offset of 200, so the search ends at the
        // ray's origin.
        Assert.Equal(ray.Origin, Pointer.GetWorldPositionWithHeightOffset(200f));

        Vector3 point = Pointer.GetWorldPositionWithHeightOffset(10f);
        // The search moves in steps of 0.25 and returns the first point below the offset. One step
        // drops by 0.25 at most, so for an offset of 10 the result lies between 9.75 and 10.
        Assert.InRange(point.Y, 10f - 0.25f, 10f);

        // 5000 steps of 0.25 never reach 2000 below the water, so the water under the ray is the answer.
        Assert.Equal(new Vector3(40f, 0f, 0f), Round(Pointer.GetWorldPositionWithHeightOffset(-2000f)));

        // No step follows the turn, so the call must take its ray from the camera as it now
        // stands; the old ray would still find the water. Looking up, it meets neither the height
        // nor the water and gives zero.
        _rig.Camera.Transform.Rotation = Rotations.Euler(-90f, 0f, 0f);
        Assert.Equal(Vector3.Zero, Pointer.GetWorldPositionWithHeightOffset(-2000f));
    }

    [Fact]
    public void TheDefaultPositionIsUnderTheScreenCentreAndLeavesTheHitAlone()
    {
        PointAt(new Vector3(20f, 20f, 0f));
        _rig.Step();
        // The camera moves without a step, so the default position has to come from a fresh ray
        // through the screen centre. That ray replaces the published one, but the last hit and its
        // layer stay on the roof.
        _rig.Camera.Transform.Position = new Vector3(40f, 100f, 0f);
        Assert.Equal(new Vector3(40f, 0f, 0f), Round(Pointer.DefaultWorldPosition()));
        AssertRayThrough(new Vector2(640f, 360f));
        Assert.Equal(new Vector3(20f, 20f, 0f), Round(Pointer.WorldPosition));
        Assert.Equal(BUILDING_LAYER, Pointer.HitLayer);

        _rig.Camera.Transform.Position = new Vector3(200f, 100f, 0f);
        // With nothing under the centre the answer is zero, not the last hit.
        Assert.Equal(Vector3.Zero, Pointer.DefaultWorldPosition());
    }

    /// <summary>
    /// Makes a flat collider at the height of min.Y. The corner order gives the first triangle an
    /// upward normal, which the hit normal check relies on.
    /// </summary>
    private static void Surface(string name, Vector3 min, Vector3 max, int layer)
    {
        var mesh = new Mesh(name)
        {
            Vertices = [new Vector3(min.X, min.Y, min.Z), new Vector3(min.X, min.Y, max.Z), new Vector3(max.X, min.Y, max.Z), new Vector3(max.X, min.Y, min.Z)],
            Indices = [0, 1, 2, 0, 2, 3],
        };
        var surface = new SceneObject(name) { Layer = layer };
        surface.AddComponent<MeshCollider>().SharedMesh = mesh;
    }

    /// <summary>
    /// Two decimals absorb the float error picked up on the way from world to screen, through the
    /// ray and back.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    private void Pick(Vector3 world)
    {
        PointAt(world);
        _rig.Step();
    }

    /// <summary>
    /// Sets the device position using the camera's present pose. The pointer doesn't see it until
    /// the rig steps, so move the camera first and step afterwards.
    /// </summary>
    private void PointAt(Vector3 world)
    {
        Vector3 screen = _rig.Camera.WorldToScreenPoint(world);
        _rig.Devices.MousePosition = new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// Compares directions and not origins, with the expected ray built from the camera's pose at
    /// the time of the call.
    /// </summary>
    private void AssertRayThrough(Vector2 screen)
    {
        Ray expected = _rig.Camera.ScreenPointToRay(screen);
        Assert.True(Vector3.Distance(expected.Direction, Pointer.Ray.Direction) < 1e-5f, $"{expected} vs {Pointer.Ray}");
    }
}
