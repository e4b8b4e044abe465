using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;

namespace Ovra.Environment;

/// <summary>One set of clouds for the ring around an island: the cloud, the ring's reach, heights and scales.</summary>
public sealed class CloudSpawningSettings : DataAsset
{
    public Template? Cloud { get; set; }

    /// <summary>Fraction of the ring radius taken off for the inner radius.</summary>
    public float BoundsShrinkPrecentage { get; set; } = 0.2f;

    /// <summary>Distance added to the ring radius for the outer radius.</summary>
    public float BoundsExtent { get; set; } = 20f;

    public float MinHeight { get; set; } = 8f;

    public float MaxHeight { get; set; } = 14f;

    public float ScaleMin { get; set; } = 1f;

    public float ScaleMax { get; set; } = 2f;

    public bool UniformScale { get; set; } = true;

    public int Amount { get; set; } = 12;

    public Vector3 GetRandomScale()
    {
        if (UniformScale)
        {
            float s = GlobalRandom.Range(ScaleMin, ScaleMax);
            return new Vector3(s, s, s);
        }

        float x = GlobalRandom.Range(ScaleMin, ScaleMax);
        float y = GlobalRandom.Range(ScaleMin, ScaleMax);
        float z = GlobalRandom.Range(ScaleMin, ScaleMax);
        return new Vector3(x, y, z);
    }
}
