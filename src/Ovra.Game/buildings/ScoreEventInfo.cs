using System.Numerics;

namespace Ovra.Buildings;

/// <summary>A score popup of the preview: the amount and where it shows.</summary>
public struct ScoreEventInfo
{
    public int Score;
    public Vector3 CenterPosition;
    public ScorePreviewModifier Modifier;
    public bool ShowSpiritIcon;
}
