namespace Ovra.UI.Tutorial;

/// <summary>A sandbox island generation finished since tracking began.</summary>
public sealed class PressGenerateIslandButtonRequirement : ScriptableRequirement
{
    private static int _finishedGenerations;
    private int _generationsAtBegin;
    private bool _tracking;

    /// <summary>Called by the sandbox when an island generation has finished.</summary>
    public static void OnIslandGenerationFinished() => _finishedGenerations++;

    public override void BeginTracking()
    {
        _tracking = true;
        _generationsAtBegin = _finishedGenerations;
    }

    public override void ResetTracking()
    {
        _tracking = false;
        _generationsAtBegin = _finishedGenerations;
    }

    public override bool IsFullfilled() => _tracking && _finishedGenerations > _generationsAtBegin;
}
