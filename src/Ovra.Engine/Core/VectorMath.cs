using System.Numerics;

namespace Ovra.Engine;

/// <summary>Vector helpers that the float ones of <see cref="Mathf"/> have no counterpart for.</summary>
public static class VectorMath
{
    /// <summary>
    /// Critically damped approach of <paramref name="target"/> as one vector: the speed limit applies to the
    /// length of the change, and the result never passes the target. A step of no time changes nothing.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        if (!(deltaTime > 0f))
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));

        var change = current - target;
        var maxChange = maxSpeed * smoothTime;
        var changeLength = change.Length();
        if (changeLength > maxChange)
        {
            change *= maxChange / changeLength;
        }

        var limitedTarget = current - change;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * exp;
        var output = limitedTarget + ((change + temp) * exp);

        // Passing the target would make the motion swing back; stop on it instead.
        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            output = target;
            velocity = Vector3.Zero;
        }

        return output;
    }
}
