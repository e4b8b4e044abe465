/*
 * Checks curve evaluation against values worked out by hand: linear and eased segments, explicit
 * tangents, key order, wrap modes, and curves with one key or none.
 */
using Ovra.Engine.Assets;

namespace Ovra.Engine.Tests.Assets;

public sealed class CurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    public void LinearCurveIsExactAndClampsOutside(float t, float expected)
    {
        Assert.Equal(expected, Curve.Linear(0f, 0f, 1f, 1f).Evaluate(t), 5);
    }

    [Fact]
    public void HermiteSegmentsUseTheTangents()
    {
        var ease = Curve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        // Flat tangents give 3t^2 - 2t^3, which at 0.25 is 0.1875 - 0.03125.
        Assert.Equal(0.15625f, ease.Evaluate(0.25f), 5);

        // A rising out-tangent overshoots near the start.
        var steep = new Curve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(1f, 0f));
        // h10(0.25) = 0.140625, times the slope 4, is 0.5625.
        Assert.True(steep.Evaluate(0.25f) > 0.3f);
        Assert.Equal(0f, steep.Evaluate(1f), 5);
    }

    [Fact]
    public void KeysAreSortedAndWrapModesRepeat()
    {
        var curve = new Curve(new Keyframe(2f, 20f, 10f, 10f), new Keyframe(0f, 0f, 10f, 10f), new Keyframe(1f, 10f, 10f, 10f));
        Assert.Equal(15f, curve.Evaluate(1.5f), 4);
        curve.PostWrapMode = CurveWrapMode.Loop;
        // The keys span 0 to 2, so Loop takes 2.5 back to 0.5, where the slope 10 gives 5.
        Assert.Equal(5f, curve.Evaluate(2.5f), 4);
        curve.PreWrapMode = CurveWrapMode.PingPong;
        // PingPong mirrors -0.5 to 0.5; Loop would land on 1.5 and give 15.
        Assert.Equal(5f, curve.Evaluate(-0.5f), 4);
        Assert.Equal(0f, new Curve().Evaluate(3f));
        Assert.Equal(4f, new Curve(new Keyframe(1f, 4f)).Evaluate(-9f));
    }
}
