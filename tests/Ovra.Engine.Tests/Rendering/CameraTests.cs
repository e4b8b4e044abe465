/*
 * Checks Camera's conversions between world, screen and ray, its matrices, and its pixel size with
 * and without a target texture. MakeCamera places a camera in the headless host's scene, whose
 * 1280 x 720 screen gives the numbers expected below. Screen points hold pixels in X and Y and the
 * depth along the view in Z, which is what lets ScreenToWorldPoint find the way back.
 */
using System.Numerics;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { ScreenWidth = 1280, ScreenHeight = 720 });

    public void Dispose() => _host.Dispose();

    private static Camera MakeCamera(Vector3 position, Vector3 euler)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.Rotation = Rotations.Euler(euler);
        return camera;
    }

    /// <summary>
    /// Each row holds the camera position, its Euler angles in degrees and a world point, which
    /// must lie between the clip planes; the last row looks almost straight down.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> WorldPoints => new()
    {
        { Vector3.Zero, Vector3.Zero, new Vector3(0f, 0f, 10f) },
        { new Vector3(0f, 20f, -30f), new Vector3(35f, 0f, 0f), new Vector3(4f, 1f, 2f) },
        { new Vector3(5f, 3f, 1f), new Vector3(10f, 130f, 0f), new Vector3(30f, 0f, -5f) },
        { new Vector3(-8f, 40f, 8f), new Vector3(89f, 270f, 0f), new Vector3(-9f, 0f, 7f) },
    };

    [Theory]
    [MemberData(nameof(WorldPoints))]
    public void World_to_screen_and_back_returns_the_point_and_the_ray_passes_through_it(Vector3 position, Vector3 euler, Vector3 world)
    {
        var camera = MakeCamera(position, euler);
        var screen = camera.WorldToScreenPoint(world);

        Assert.InRange(screen.Z, camera.NearClip, camera.FarClip);
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-2f, $"{world} came back as {back}");

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projects the point onto the ray, so the distance checked next is how far the ray passes
        // from it.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-2f);
    }

    [Fact]
    public void The_view_centre_is_the_screen_centre_in_bottom_left_pixels_and_up_is_higher()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        var centre = camera.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        // Half of 1280 and of 720; the camera looks along +Z, so a point 5 ahead has depth 5.
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(5f, centre.Z, 3);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 1f, 5f)).Y > 360f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(1f, 0f, 5f)).X > 640f);
    }

    [Fact]
    public void Inverse_matrices_undo_view_and_projection()
    {
        var camera = MakeCamera(new Vector3(3f, 7f, -2f), new Vector3(20f, 45f, 0f));
        // A matrix times its inverse gives the identity, compared entry by entry to three
        // decimals.
        AssertIdentity(camera.ViewMatrix * camera.InverseViewMatrix);
        AssertIdentity(camera.ProjectionMatrix * camera.InverseProjectionMatrix);
    }

    [Fact]
    public void A_target_texture_sets_the_pixel_size_and_aspect()
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal((1280, 720), (camera.PixelWidth, camera.PixelHeight));
        camera.TargetTexture = new RenderTexture(256, 512);
        // The texture's size replaces the screen's, and 256 / 512 gives the aspect of 0.5.
        Assert.Equal((256, 512), (camera.PixelWidth, camera.PixelHeight));
        Assert.Equal(0.5f, camera.Aspect, 4);

        // The middle of the texture sees straight ahead.
        var ray = camera.ScreenPointToRay(new Vector2(128f, 256f));
        Assert.True(Vector3.Distance(ray.Direction, Rotations.Forward) < 1e-4f);
    }

    private static void AssertIdentity(Matrix4x4 m)
    {
        var id = Matrix4x4.Identity;
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                Assert.Equal(id[r, c], m[r, c], 3);
            }
        }
    }
}
