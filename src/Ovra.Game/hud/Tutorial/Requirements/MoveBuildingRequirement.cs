/*
 * Adds up unscaled frame time over the tests that find the held building moving, so it relies on
 * one test per frame: two tests in a frame would count that frame twice.
 */
using Ovra.Core.Input;
using Ovra.Engine.Timing;

namespace Ovra.UI.Tutorial;

/// <summary>The player moved the held building for a while: dragging it, or steering it with the gamepad.</summary>
public sealed class MoveBuildingRequirement : ScriptableRequirement
{
    private float _movementTimer;

    /// <summary>Seconds.</summary>
    public float MovementInputTimeRequirement { get; set; }

    public override void BeginTracking() => _movementTimer = 0f;

    public override void ResetTracking() => _movementTimer = 0f;

    public override bool IsFullfilled()
    {
        if (TutorialGame.ActiveBuildingTool is not { } tool)
        {
            // Without a building tool the test fails even when enough time is gathered, but the
            // timer keeps its value for the next tool.
            return false;
        }

        if (tool.IsMovingBuilding || (InputManager.UsingController() && Steering()))
        {
            _movementTimer += Time.UnscaledDeltaTime;
        }

        return _movementTimer >= MovementInputTimeRequirement;
    }

    private static bool Steering() =>
        TutorialGame.Input is { } input && (input.GetAxis(GameInputActions.MOVE_HORIZONTAL) != 0f || input.GetAxis(GameInputActions.MOVE_VERTICAL) != 0f);
}
