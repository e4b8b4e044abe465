using Ovra.Engine;

namespace Ovra.Buildings;

/// <summary>A random turn in steps between a minimum and a maximum, in degrees.</summary>
public sealed class AssetRotation
{
    public float RotationStep { get; set; }

    public float Min { get; set; }

    public float Max { get; set; }

    public float GetRotationValue()
    {
        if (RotationStep <= 0f)
        {
            return 0f;
        }

        int steps = (int)MathF.Floor((Max - Min) / RotationStep) + 1;
        return Min + (RotationStep * GlobalRandom.Range(0, steps));
    }
}
