using Ovra.Core.Input;

namespace Ovra.UI.Tutorial;

/// <summary>The player turned the held building a number of times; a test counts the turn it sees in its frame.</summary>
public sealed class RotateBuildingRequirement : ScriptableRequirement
{
    private const float ZOOM_AXIS_DEAD_ZONE = 0.01f;

    private int _numTimes;

    public int NumTimesRequired { get; set; }

    public override void BeginTracking() => _numTimes = 0;

    public override void ResetTracking() => _numTimes = 0;

    public override bool IsFullfilled()
    {
        if (TutorialGame.ActiveBuildingTool is not { } tool)
        {
            return false;
        }

        InputManager? input = TutorialGame.Input;
        bool rotated = tool.RotationJustPressed
            || (input != null && (input.GetButtonDown(GameInputActions.ROTATE_BUILDING) || MathF.Abs(input.GetAxis(GameInputActions.ZOOM_RELATIVE)) > ZOOM_AXIS_DEAD_ZONE));
        if (!rotated)
        {
            return false;
        }

        _numTimes++;
        return _numTimes >= NumTimesRequired;
    }
}
