/*
 * Checks rotation conventions and the maths of the transform hierarchy. Known input and output
 * vectors fix the sign and order of Euler turns, and round trips then compare rotations, not raw
 * angles. The hierarchy test builds on those conventions: it places a child under a moved, turned
 * and scaled parent and follows its world pose through local turns, a parent move and detaching.
 * Results are compared within small tolerances, because float trigonometry seldom gives exact
 * zeros and ones.
 */
using System.Numerics;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Tests.Scenes;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The rows with one angle fix the sign of each axis, those with two fix the order. For (90,
    /// 90, 0) and up (0, 1, 0), the X turn gives (0, 0, 1) and the Y turn then (1, 0, 0). With Y
    /// first, up would stay put and end at (0, 0, 1).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> KnownRotations => new()
    {
        // euler (degrees), input vector, expected
        { new Vector3(0, 90, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0) },
        { new Vector3(0, -90, 0), new Vector3(0, 0, 1), new Vector3(-1, 0, 0) },
        { new Vector3(0, 180, 0), new Vector3(0, 0, 1), new Vector3(0, 0, -1) },
        { new Vector3(90, 0, 0), new Vector3(0, 0, 1), new Vector3(0, -1, 0) },
        { new Vector3(-90, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 0) },
        { new Vector3(0, 0, 90), new Vector3(1, 0, 0), new Vector3(0, 1, 0) },
        { new Vector3(0, 90, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1) },
        // Z, then X, then Y: roll the right axis up, pitch leaves it, yaw spins it around Y (no effect on up).
        { new Vector3(90, 90, 0), new Vector3(0, 0, 1), new Vector3(0, -1, 0) },
        { new Vector3(0, 90, 90), new Vector3(1, 0, 0), new Vector3(0, 1, 0) },
        { new Vector3(90, 90, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(KnownRotations))]
    public void EulerAnglesFollowTheWorldConventions(Vector3 euler, Vector3 input, Vector3 expected)
    {
        var rotated = Vector3.Transform(input, Rotations.Euler(euler));
        Assert.True(Vector3.Distance(expected, rotated) < 1e-5f, $"{euler} turned {input} into {rotated}, expected {expected}");
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 45f, 0f)]
    [InlineData(0f, 270f, 180f)]
    [InlineData(89f, 10f, 5f)]
    public void EulerRoundTripsNormalised(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.ToEuler(q);
        // Different angle triples can describe the same rotation, so the result is turned back
        // into a quaternion and the angle between the two is compared.
        Assert.True(Rotations.Angle(q, Rotations.Euler(back)) < 0.01f, $"round trip gave {back}");
        // InRange includes its upper bound, so the bound lies just below 360: a full turn has to
        // come back as 0.
        Assert.InRange(back.X, 0f, 360f - 1e-4f);
        Assert.InRange(back.Y, 0f, 360f - 1e-4f);
        Assert.Equal(Rotations.Euler(-10f, 0f, 0f), Rotations.Euler(Rotations.ToEuler(Rotations.Euler(-10f, 0f, 0f))), new QuaternionComparer());
    }

    [Fact]
    public void LookRotationFacesTheTarget()
    {
        var q = Rotations.LookRotation(new Vector3(1, 0, 0), Vector3.UnitY);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, q)) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q)) < 1e-5f);

        // Forward and up lie on one line here, so up cannot settle the roll. Just the forward
        // direction is checked.
        var straightDown = Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitY);
        Assert.True(Vector3.Distance(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, straightDown)) < 1e-5f);
    }

    [Fact]
    public void HierarchyComposesAndReparentingKeepsTheWorldPose()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child");
        // With false the child keeps its local values instead of its world pose, so the local
        // position set next is relative to the parent.
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // The local offset (0, 0, 1) is scaled to (0, 0, 2), turned by 90 degrees around Y to (2,
        // 0, 0) and moved by (10, 0, 0), which gives (12, 0, 0).
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), child.Transform.Forward);
        // A transform's own position is the origin of its local space, so the added vector is all
        // that remains.
        AssertNear(new Vector3(0, 0, 1), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(0, 0, 1));
        AssertNear(new Vector3(12, 0, 0), parent.Transform.TransformPoint(new Vector3(0, 0, 1)));
        // A direction is turned but not scaled: its length stays 1 despite the parent's scale of
        // 2.
        AssertNear(new Vector3(1, 0, 0), parent.Transform.TransformDirection(Vector3.UnitZ));

        child.Transform.LocalRotation = Rotations.Euler(90, 0, 0);
        // The child's pitch applies first and takes forward to (0, -1, 0), which the parent's yaw
        // leaves alone. Right is untouched by the pitch and turned by the yaw to (0, 0, -1).
        AssertNear(new Vector3(0, -1, 0), child.Transform.Forward);
        AssertNear(new Vector3(0, 0, -1), child.Transform.Right);
        child.Transform.LocalRotation = Quaternion.Identity;

        var version = child.Transform.Version;
        parent.Transform.Position = new Vector3(0, 5, 0);
        Assert.True(child.Transform.Version > version, "a parent move changes the child's world version");
        AssertNear(new Vector3(2, 5, 0), child.Transform.Position);

        // With true the world pose is kept, so the local values must absorb what the parent
        // supplied: local scale becomes 2.
        child.Transform.SetParent(null, true);
        AssertNear(new Vector3(2, 5, 0), child.Transform.Position);
        AssertNear(new Vector3(2, 2, 2), child.Transform.LocalScale);
        AssertNear(new Vector3(1, 0, 0), child.Transform.Forward);
    }

    [Fact]
    public void SiblingOrderCanBeChanged()
    {
        var parent = new SceneObject("p");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.Transform.SetParent(parent.Transform);
        b.Transform.SetParent(parent.Transform);
        Assert.Equal(1, b.Transform.SiblingIndex);
        b.Transform.SetAsFirstSibling();
        Assert.Same(b.Transform, parent.Transform.GetChild(0));
        // b is already a child of this parent, so the call would close a loop in the hierarchy and
        // is refused.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(b.Transform));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private sealed class QuaternionComparer : IEqualityComparer<Quaternion>
    {
        public bool Equals(Quaternion x, Quaternion y) => Rotations.Angle(x, y) < 0.01f;

        /// <summary>
        /// Equality here is a tolerance, and values that count as equal must share a hash. A
        /// constant guarantees that.
        /// </summary>
        public int GetHashCode(Quaternion obj) => 0;
    }
}
