/*
 * Checks the damping and angle helpers at the inputs where a division by zero or a wrap past 360
 * degrees could spoil the result.
 */
namespace Ovra.Engine.Tests.Core;

public sealed class MathfTests
{
    [Theory]
    [InlineData(0f, 10f, 0.1f)]
    [InlineData(10f, 10f, 0f)]
    [InlineData(3f, -4f, 0f)]
    public void SmoothDampApproachesWithoutOvershootAndAZeroStepMovesNothing(float current, float target, float deltaTime)
    {
        var velocity = 0f;
        var next = Mathf.SmoothDamp(current, target, ref velocity, 0.3f, deltaTime);
        // A zero step invites a division by deltaTime, so both the result and the velocity are
        // tested for NaN.
        Assert.False(float.IsNaN(next) || float.IsNaN(velocity));
        if (deltaTime == 0f)
        {
            Assert.Equal(current, next);
            return;
        }

        Assert.InRange(next, MathF.Min(current, target), MathF.Max(current, target));
    }

    /// <summary>
    /// From 10 to 350 is +340, which wraps to -20. An exact half turn comes out as +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-90f, 90f, 180f)]
    public void DeltaAngleIsTheShortestSignedTurn(float from, float to, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(from, to), 4);
}
