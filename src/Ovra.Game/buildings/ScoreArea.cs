using System.Numerics;
using Ovra.Scores;

namespace Ovra.Buildings;

/// <summary>
/// One score area of a building type. The shape fields are read by the custom score shapes, the others by the
/// type's area scoring. A class so the content loader can fill in the shape reference.
/// </summary>
public sealed class ScoreArea
{
    public ScoreAreaType Type { get; set; }

    public Vector3 Offset { get; set; }

    /// <summary>Sphere radius, view ray length or feeler circle radius.</summary>
    public float Radius { get; set; }

    public BaseScoreShape? CustomShape { get; set; }

    public bool OverrideShapeScale { get; set; }

    public Vector3 Scale { get; set; }

    public bool OverrideShapeRotation { get; set; }

    public Vector3 Euler { get; set; }

    public int HeightScore { get; set; }

    public int MaxHeight { get; set; }

    public int ViewNumberOfRays { get; set; }

    public ViewPlane ViewPlane { get; set; }

    public float ViewAngleOffset { get; set; }

    public int ViewScorePerRay { get; set; }

    public LinePreviewType RayPreviewType { get; set; }

    public int NumberOfFeelers { get; set; }

    public int ScorePerFeeler { get; set; }

    public float ScoreRayLength { get; set; }

    public int FeelerMask { get; set; }

    public bool FeelerRotateWithBuilding { get; set; }

    public bool FeelerInfiniteRange { get; set; }
}
