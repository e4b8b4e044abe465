using Ovra.Engine.Platform;

namespace Ovra.Engine.Input;

/// <summary>
/// Listens, from <see cref="Start"/>, for the next control the player actuates and makes it the override of one
/// binding. The action is disabled while listening and enabled again afterwards if it was. The complete and cancel
/// callbacks run on the main loop in the frame's input step (or at once for an explicit <see cref="Cancel"/>).
/// </summary>
public sealed class RebindingOperation : IDisposable
{
    private readonly int _bindingIndex;
    private InputControlType? _expectedType;
    private InputControl? _cancelControl;
    private Action<RebindingOperation>? _onComplete;
    private Action<RebindingOperation>? _onCancel;
    private bool _restoreEnabled;

    internal RebindingOperation(InputAction action, int bindingIndex)
    {
        Action = action;
        _bindingIndex = bindingIndex;
    }

    public InputAction Action { get; }

    public int BindingIndex => _bindingIndex;

    public bool Started { get; private set; }

    public bool Completed { get; private set; }

    public bool Canceled { get; private set; }

    /// <summary>The control that completed the operation.</summary>
    public InputControl? SelectedControl { get; private set; }

    public RebindingOperation WithExpectedControlType(InputControlType type)
    {
        _expectedType = type;
        return this;
    }

    /// <summary>A control that cancels the operation instead of being bound (for example "&lt;Keyboard&gt;/escape").</summary>
    public RebindingOperation WithCancelingThrough(string path)
    {
        _cancelControl = InputControlPath.TryResolve(path) ?? throw new ArgumentException($"The path \"{path}\" names no control.", nameof(path));
        return this;
    }

    public RebindingOperation OnComplete(Action<RebindingOperation> callback)
    {
        _onComplete = callback;
        return this;
    }

    public RebindingOperation OnCancel(Action<RebindingOperation> callback)
    {
        _onCancel = callback;
        return this;
    }

    public RebindingOperation Start()
    {
        if (Started)
        {
            return this;
        }

        Started = true;
        _restoreEnabled = Action.Enabled;
        Action.Disable();
        InputSystem.AddRebinding(this);
        return this;
    }

    public void Cancel()
    {
        if (!IsListening)
        {
            return;
        }

        Canceled = true;
        Finish(_onCancel);
    }

    /// <summary>Stops listening without calling back; the binding stays as it is.</summary>
    public void Dispose()
    {
        if (IsListening)
        {
            Canceled = true;
            Finish(null);
        }
    }

    internal void Update()
    {
        if (!IsListening)
        {
            return;
        }

        if (_cancelControl != null && _cancelControl.WasPressedThisFrame)
        {
            Cancel();
            return;
        }

        var candidate = FindActuatedControl();
        if (candidate == null)
        {
            return;
        }

        SelectedControl = candidate;
        Action.ApplyBindingOverride(_bindingIndex, candidate.Path);
        Completed = true;
        Finish(_onComplete);
    }

    private bool IsListening => Started && !Completed && !Canceled;

    private InputControl? FindActuatedControl()
    {
        foreach (var control in InputControlPath.AllControls)
        {
            if (control.IsAggregate || control.IsPointerMotion || control == _cancelControl)
            {
                continue;
            }

            if (_expectedType.HasValue && control.ControlType != _expectedType.Value)
            {
                continue;
            }

            if (control.ControlType == InputControlType.Button ? control.WasPressedThisFrame : control.Magnitude >= InputControl.PRESS_POINT)
            {
                return control;
            }
        }

        return null;
    }

    private void Finish(Action<RebindingOperation>? callback)
    {
        InputSystem.RemoveRebinding(this);
        if (_restoreEnabled)
        {
            Action.Enable();
        }

        if (callback == null)
        {
            return;
        }

        try
        {
            callback(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Rebinding of '{Action.Name}'");
        }
    }
}
