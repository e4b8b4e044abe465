using System.Numerics;

namespace Ovra.Core.Utility;

/// <summary>An authored random scale, drawn from the level generator.</summary>
public sealed class ScaleProperty
{
    public bool UniformScale;
    public bool YSameAsX;
    public bool ZSameAsX;
    public Vector2 ScaleX = Vector2.One;
    public Vector2 ScaleY = Vector2.One;
    public Vector2 ScaleZ = Vector2.One;

    /// <summary>Draws x, then y and z only where they are not tied to x.</summary>
    public Vector3 GetRandomScale()
    {
        float x = LRand.Range(ScaleX.X, ScaleX.Y);
        if (UniformScale)
        {
            return new Vector3(x, x, x);
        }

        float y = YSameAsX ? x : LRand.Range(ScaleY.X, ScaleY.Y);
        float z = ZSameAsX ? x : LRand.Range(ScaleZ.X, ScaleZ.Y);
        return new Vector3(x, y, z);
    }

    public Vector3 Min() => new(ScaleX.X, ScaleY.X, ScaleZ.X);

    public Vector3 Max() => new(ScaleX.Y, ScaleY.Y, ScaleZ.Y);
}
