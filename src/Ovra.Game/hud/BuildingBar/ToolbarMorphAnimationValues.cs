using Ovra.Engine.Assets;

namespace Ovra.UI.BuildingBar;

/// <summary>Timings of the staggered pop used when the bar switches sides.</summary>
public sealed class ToolbarMorphAnimationValues
{
    public float HideDuration { get; set; }

    /// <summary>Scale over the normalised hide time.</summary>
    public Curve HideCurve { get; set; } = new();

    public float AllocateSpaceDuration { get; set; }

    public float ShowArtDuration { get; set; }

    /// <summary>Scale over the normalised show time.</summary>
    public Curve ShowArtCurve { get; set; } = new();
}
