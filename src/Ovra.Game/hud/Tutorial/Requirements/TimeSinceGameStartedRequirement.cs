using Ovra.Engine.Timing;

namespace Ovra.UI.Tutorial;

/// <summary>More than a number of seconds have passed since tracking began, in unscaled time.</summary>
public sealed class TimeSinceGameStartedRequirement : ScriptableRequirement
{
    private float _timestamp;

    public float SecNeededToPass { get; set; }

    public override void BeginTracking() => _timestamp = Time.UnscaledTime;

    public override void ResetTracking() => _timestamp = 0f;

    public override bool IsFullfilled() => Time.UnscaledTime - _timestamp > SecNeededToPass;
}
