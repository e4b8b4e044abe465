using System.Numerics;
using Ovra.Audio;
using Ovra.Engine.Assets;

namespace Ovra.UI.BuildingBar;

/// <summary>Timings, curves and sounds of the icons that fall into a toolbar button.</summary>
public sealed class ToolbarDropAnimationValues
{
    public float DropTime { get; set; }

    public float StartSpawnDelay { get; set; }

    public float DelayBetweenDropOfSameType { get; set; }

    /// <summary>0 is the drop point, 1 the button.</summary>
    public Curve PositionCurve { get; set; } = new();

    /// <summary>Icon scale over the normalised fall.</summary>
    public Curve ScaleCurve { get; set; } = new();

    /// <summary>Least and greatest extra delay in seconds.</summary>
    public Vector2 RandomStartDelay { get; set; }

    public bool PlayImpactBump { get; set; }

    public float BumpImpactDuration { get; set; }

    /// <summary>Button scale over the normalised bump.</summary>
    public Curve BumpImpactCurve { get; set; } = new();

    public AudioReference? AnimationDoneAudio { get; set; }

    public AudioReference? AnimationStartAudio { get; set; }
}
