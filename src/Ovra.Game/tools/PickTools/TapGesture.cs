using System.Numerics;
using Ovra.Core.Input;
using Ovra.Engine.Timing;

namespace Ovra.Tools;

/// <summary>
/// A tap of "Primary Touch Contact": a release at most 50 pixels from its touch-down point and at most 0.25 s of
/// game clock after it.
/// </summary>
public struct TapGesture
{
    private Vector2 _firstTouchPosition;
    private float _touchStartTime;

    /// <summary>Screen pixels of the last touch-down.</summary>
    public readonly Vector2 FirstTouchPosition => _firstTouchPosition;

    /// <summary>Notes a touch-down of this frame; true when this frame's release completes a tap.</summary>
    public bool Update(InputManager input)
    {
        if (input.GetButtonDown(GameInputActions.PRIMARY_TOUCH_CONTACT))
        {
            _firstTouchPosition = input.GetAxis2D(GameInputActions.PRIMARY_FINGER_POSITION);
            _touchStartTime = Time.GameTime;
        }

        return input.GetButtonUp(GameInputActions.PRIMARY_TOUCH_CONTACT)
            && Time.GameTime - _touchStartTime <= BuildingTool.TAP_MAX_TIME
            && Vector2.Distance(input.GetAxis2D(GameInputActions.PRIMARY_FINGER_POSITION), _firstTouchPosition) <= BuildingTool.TAP_THRESHOLD_DISTANCE;
    }
}
