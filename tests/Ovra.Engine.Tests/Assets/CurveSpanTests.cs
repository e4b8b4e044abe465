using Ovra.Engine.Assets;

namespace Ovra.Engine.Tests.Assets;

public sealed class CurveSpanTests
{
    // Tangents are slopes per unit of time, so a segment longer or shorter than 1 scales them by its length.
    [Theory]
    [InlineData(0f, 0f, 4f, 8f, 1f, 2f)]
    [InlineData(0f, 0f, 0.5f, 1f, 0.125f, 0.25f)]
    [InlineData(10f, 3f, 12f, -1f, 10.5f, 2f)]
    public void LinearTangentsStayStraightOnAnySpan(float t0, float v0, float t1, float v1, float at, float expected)
    {
        Assert.Equal(expected, Curve.Linear(t0, v0, t1, v1).Evaluate(at), 4);
    }

    [Fact]
    public void AnOutTangentOnALongSegmentRisesByItsSlope()
    {
        // h10(0.5) = 0.125, times the span 4 and the slope 2.
        var curve = new Curve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(4f, 0f));
        Assert.Equal(1f, curve.Evaluate(2f), 4);
    }
}
