using System.Numerics;

namespace Ovra.Buildings;

/// <summary>A neighbour whose negative score a boon card cancelled.</summary>
public struct ScoreModifierEventInfo
{
    public Vector3 CenterPosition;
    public ScorePreviewModifier Modifier;
}
