using System.Numerics;

namespace Ovra.Buildings;

/// <summary>A line-of-sight or view ray for the preview to draw.</summary>
public struct ScoreLineEventInfo
{
    public Vector3 Start;
    public Vector3 End;
    public bool IsGood;
    public RayType RayType;
}
