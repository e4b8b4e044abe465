/*
 * Holds the rise state of one island root and moves that root vertically. SetStart sinks it to the
 * start height, IncreaseStep raises the desired height by one step, and Move, called once a frame,
 * closes the gap at the given speed. Deserialize replaces the whole state from a save. Riders are
 * not moved here; the caller applies the height that Move returns to them.
 */
using System.Numerics;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;

namespace Ovra.Island;

/// <summary>One rising island: its root climbs from its start height to its generated height in steps.</summary>
public sealed class SubmergedIsland
{
    private readonly SceneObject _target;
    private readonly List<MeshCollider> _meshColliders = new();
    private int _steps;
    private float _speed;
    private int _currentStep;
    private int _delay;
    private float _stepAmount;
    private float _desiredY;
    private float _startY;

    /// <summary>
    /// The startDepth is a distance below the current height, not an absolute height. A root at 0
    /// with depth 6 and 3 steps gets _startY -6 and _stepAmount 2, so its steps end at -4, -2 and
    /// 0. Zero steps give a step amount of 0 and avoid the division.
    /// </summary>
    public SubmergedIsland(SceneObject target, int steps, int delay, float startDepth, float speed)
    {
        ArgumentNullException.ThrowIfNull(target);
        _target = target;
        _steps = steps;
        _delay = delay;
        _speed = speed;
        float height = target.Transform.Position.Y;
        _startY = height - startDepth;
        _stepAmount = steps > 0 ? (height - _startY) / steps : 0f;
        target.GetComponentsInChildren(_meshColliders, includeInactive: true);
    }

    public SceneObject Target => _target;

    public int Steps => _steps;

    public float Speed => _speed;

    public int CurrentStep => _currentStep;

    public int DelayStep => _delay;

    public float StepAmount => _stepAmount;

    public float StartY => _startY;

    public float DesiredY => _desiredY;

    public IReadOnlyList<MeshCollider> MeshColliders => _meshColliders;

    /// <summary>An island that cannot move (speed 0) never counts as needing to.</summary>
    public bool NeedToMove => _speed > 0f && _target.Transform.Position.Y < _desiredY;

    public float Height => _target.Transform.Position.Y;

    public void SetStart()
    {
        _desiredY = _startY;
        SetHeight(_startY);
    }

    /// <summary>
    /// Returns true only when a new step begins. A remaining delay uses up the call: with a delay
    /// of 2, the third call is the first to raise the island. At the last step it returns false.
    /// </summary>
    public bool IncreaseStep()
    {
        if (_delay > 0)
        {
            _delay--;
            return false;
        }

        int next = Math.Min(_currentStep + 1, _steps);
        if (next == _currentStep)
        {
            return false;
        }

        _currentStep = next;
        _desiredY = _startY + (_stepAmount * next);
        return true;
    }

    /// <summary>Moves towards the desired height by at most one frame's travel; returns the height gained.</summary>
    public float Move()
    {
        float y = Height;
        float step = _speed * Time.DeltaTime;
        // Landing exactly on the desired height makes NeedToMove false. With 0.3 left and a step
        // of 0.5 the gain is 0.3.
        float next = _desiredY - y <= step ? _desiredY : y + step;
        SetHeight(next);
        return next - y;
    }

    public float DistanceLeft() => MathF.Abs(_desiredY - Height);

    /// <summary>Takes the saved rise state; the root goes to the lower of the saved and the desired height.</summary>
    public void Deserialize(SerializedSubmergedIsland saved)
    {
        _stepAmount = saved.StepAmount;
        _delay = saved.DelayStep;
        _steps = saved.Steps;
        _startY = saved.StartY;
        _speed = saved.Speed;
        // A saved step beyond the saved step count is capped, so the island cannot aim above its
        // final height.
        _currentStep = Math.Min(saved.CurrentStep, _steps);
        _desiredY = _startY + (_stepAmount * _currentStep);
        // MathF.Min would pass a NaN on to the position, so the saved height is used alone in that
        // case.
        SetHeight(float.IsNaN(_desiredY) ? saved.CurrentY : MathF.Min(saved.CurrentY, _desiredY));
    }

    private void SetHeight(float y)
    {
        Vector3 p = _target.Transform.Position;
        _target.Transform.Position = new Vector3(p.X, y, p.Z);
    }
}
