/*
 * Checks a `BallisticBody` in two ways: the velocity an explosion gives it at once, and its motion
 * while the headless host steps frames. Both tests start from a piece at the origin, with the
 * scene fixture alive around them.
 */
using System.Numerics;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Tests.Physics;

public sealed class BallisticBodyTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(0f, 10f, 10f)]
    [InlineData(2.5f, 10f, 7.5f)]
    [InlineData(5f, 10f, 5f)]
    [InlineData(10f, 10f, 0f)]
    [InlineData(20f, 0f, 10f)]
    public void Explosion_below_pushes_up_with_linear_falloff(float depth, float radius, float expectedSpeed)
    {
        var piece = new SceneObject("piece").AddComponent<BallisticBody>();
        // Expected speed is 10 * (1 - depth / radius), so depth 2.5 in radius 10 gives 7.5. Radius
        // 0 means no falloff, and depth 0 still pushes straight up.
        piece.AddExplosionForce(10f, new Vector3(0, -depth, 0), radius);
        Assert.Equal(expectedSpeed, piece.Velocity.Y, 4);
        Assert.Equal(expectedSpeed, piece.Velocity.Length(), 4);
    }

    [Fact]
    public void Flies_under_gravity_each_frame()
    {
        var piece = new SceneObject("piece").AddComponent<BallisticBody>();
        piece.Velocity = new Vector3(1, 0, 0);
        piece.AngularVelocity = new Vector3(0, MathF.PI, 0);
        int frames = 60;
        _scene.Host.Step(frames);
        float t = frames * _scene.Host.FixedDeltaTime;
        Assert.Equal(t, piece.Transform.Position.X, 2);
        Assert.Equal(-9.81f * t, piece.Velocity.Y, 2);
        Assert.True(piece.Transform.Position.Y < 0f);
    }
}
