/*
 * Turns the readings of a list of bound controls into one value, a pressed state and started,
 * performed and canceled callbacks. Enable resolves the binding paths, notes what is already held
 * and registers the action; after that Evaluate does a frame's work, with ComputeValue choosing
 * and processing the value and UpdatePhases comparing it with the stored state to raise the
 * events. The binding list is flat, a composite followed directly by its parts, and several arrays
 * run parallel to it, so EnsureResolved rebuilds them together when an override or the processor
 * version changes. A second Evaluate in one frame would compare that frame with itself and lose
 * ordinary press and release edges.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Ovra.Engine.Platform;
using Ovra.Engine.Timing;

namespace Ovra.Engine.Input;

/// <summary>
/// A named action with its bindings. Enabled actions are evaluated once at the start of every frame, after the
/// devices and the clock; what they report stays the same for the rest of the frame. Of several bindings the one
/// actuated furthest gives the value.
/// </summary>
public sealed class InputAction
{
    /// <summary>
    /// Slack for float rounding in the subtraction behind HeldTime: a 0.4 s hold measured as
    /// 0.39995 s still performs in this frame, not the next.
    /// </summary>
    private const float HOLD_EPSILON = 1e-4f;

    /// <summary>
    /// Order matters: the parts of a composite are the run of part bindings right after it, and an
    /// index into this list is also the index into the parallel arrays below.
    /// </summary>
    private readonly List<InputBinding> _bindings;
    private InputControl[] _controls = [];
    private InputProcessor[] _processors = [];
    /// <summary>
    /// The role of each part within its composite, as given by PartRole; -1 marks a plain binding
    /// or a part name the composite does not know.
    /// </summary>
    private int[] _partRoles = [];
    /// <summary>
    /// Filled for pass-through actions only: the value each binding had at the last computation,
    /// against which a change is detected.
    /// </summary>
    private Vector2[] _lastBindingValues = [];
    private bool[] _bindingIsVector = [];
    private InputControl?[] _bindingControls = [];
    /// <summary>
    /// The binding a pass-through action follows. It stays chosen while nothing moves, and is -1
    /// until some binding first differs from its stored value.
    /// </summary>
    private int _passThroughBinding = -1;
    private bool _resolved;
    private int _processorVersion = -1;
    /// <summary>
    /// Negative means no hold interaction. Zero is a real hold that performs in the frame of the
    /// press.
    /// </summary>
    private float _holdDuration = -1f;

    private float _floatValue;
    private Vector2 _vectorValue;
    private float _actuation;
    private bool _isPressed;
    /// <summary>
    /// Set when the value is above zero at all, unlike _isPressed, which needs the press point. It
    /// drives the phases of actions that are neither buttons, pass-through nor holds.
    /// </summary>
    private bool _isActuated;
    private bool _wasPressedThisFrame;
    private bool _wasReleasedThisFrame;
    private bool _triggered;
    private bool _performedThisPress;
    /// <summary>
    /// False after ClearState, which makes the next evaluation count as changed even if the value
    /// is the same. A pass-through action therefore performs in its first evaluation, and a value
    /// action whose control was already held performs there without a start.
    /// </summary>
    private bool _evaluatedOnce;
    private float _pressStartTime;

    /// <summary>
    /// Keeps the given list itself, not a copy, and links each binding back to this action. No path
    /// is resolved until Enable or a read of Controls.
    /// </summary>
    internal InputAction(Guid id, string name, InputActionType type, InputControlType expectedControlType, string processors, string interactions, List<InputBinding> bindings)
    {
        Id = id;
        Name = name;
        Type = type;
        ExpectedControlType = expectedControlType;
        Processors = processors;
        Interactions = interactions;
        _bindings = bindings;
        foreach (var b in bindings)
        {
            b.Action = this;
        }
    }

    public event Action<InputAction>? OnStarted;

    public event Action<InputAction>? OnPerformed;

    /// <summary>
    /// Raised with Phase at Canceled when the control is let go, but with Phase at Disabled and the
    /// values already zeroed when Disable cuts an active action short.
    /// </summary>
    public event Action<InputAction>? OnCanceled;

    public Guid Id { get; }

    public string Name { get; }

    public InputActionType Type { get; }

    public InputControlType ExpectedControlType { get; }

    public string Processors { get; }

    public string Interactions { get; }

    public InputActionMap Map { get; internal set; } = null!;

    public IReadOnlyList<InputBinding> Bindings => _bindings;

    /// <summary>Every control the bindings resolve to, composite parts included.</summary>
    public IReadOnlyList<InputControl> Controls
    {
        get
        {
            // A read can rebuild the bindings after an override, so it may also log warnings about
            // paths that do not resolve.
            EnsureResolved();
            return _controls;
        }
    }

    public bool Enabled { get; private set; }

    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;

    /// <summary>Performed this frame.</summary>
    public bool Triggered => _triggered;

    /// <summary>Actuated at least to the press point.</summary>
    public bool IsPressed => _isPressed;

    public bool WasPressedThisFrame => _wasPressedThisFrame;

    public bool WasReleasedThisFrame => _wasReleasedThisFrame;

    /// <summary>Unscaled seconds since the current press began; 0 while not pressed.</summary>
    public float HeldTime => _isPressed ? Time.UnscaledTime - _pressStartTime : 0f;

    /// <summary>The control that gave this frame's value, or null at rest.</summary>
    public InputControl? ActiveControl { get; private set; }

    /// <summary>How far the action is actuated this frame (the value's size).</summary>
    public float Magnitude => _actuation;

    /// <summary>This frame's value as a float or a Vector2; a 2D value read as a float gives its length.</summary>
    public TValue ReadValue<TValue>()
        where TValue : struct
    {
        if (typeof(TValue) == typeof(float))
        {
            // Reinterprets the field in place, which avoids boxing. It is valid only because the
            // test above has shown TValue to be exactly float; the Vector2 branch rests on the
            // same condition.
            return Unsafe.As<float, TValue>(ref _floatValue);
        }

        if (typeof(TValue) == typeof(Vector2))
        {
            return Unsafe.As<Vector2, TValue>(ref _vectorValue);
        }

        throw new InvalidOperationException($"The action '{Name}' gives float or Vector2 values, not {typeof(TValue).Name}.");
    }

    public void Enable()
    {
        if (Enabled)
        {
            return;
        }

        EnsureResolved();
        Enabled = true;
        Phase = InputActionPhase.Waiting;
        // Must come before the first evaluation, or a key already down would look like a new press
        // there.
        SeedFromHeldControls();
        InputSystem.Register(this);
    }

    public void Disable()
    {
        if (!Enabled)
        {
            return;
        }

        // Read before Phase is overwritten below. A press that was only seeded by Enable leaves
        // Phase at Waiting, so disabling then raises no cancel.
        var wasActive = Phase is InputActionPhase.Started or InputActionPhase.Performed;
        Enabled = false;
        InputSystem.Unregister(this);
        // Cleared before the callback, so a handler of OnCanceled reads a value of zero and
        // IsPressed false.
        ClearState();
        Phase = InputActionPhase.Disabled;
        if (wasActive)
        {
            Raise(OnCanceled);
        }
    }

    public int GetBindingIndex(Guid bindingId)
    {
        for (var i = 0; i < _bindings.Count; i++)
        {
            if (_bindings[i].Id == bindingId)
            {
                return i;
            }
        }

        // No binding has the id. BindingAt rejects -1, so passing this result on unchecked throws.
        return -1;
    }

    /// <summary>Replaces the path of one binding (a plain binding or a composite part); null or empty removes the override.</summary>
    public void ApplyBindingOverride(int bindingIndex, string? path)
    {
        var binding = BindingAt(bindingIndex);
        if (binding.IsComposite)
        {
            throw new ArgumentException($"Binding {bindingIndex} of '{Name}' is a composite; override its parts instead.", nameof(bindingIndex));
        }

        binding.OverridePath = string.IsNullOrWhiteSpace(path) ? null : path.Trim();
        // Only marks the bindings stale; the new path takes effect at the next evaluation, Enable
        // or read of Controls.
        _resolved = false;
    }

    public void RemoveBindingOverride(int bindingIndex) => ApplyBindingOverride(bindingIndex, null);

    public void RemoveAllBindingOverrides()
    {
        foreach (var b in _bindings)
        {
            b.OverridePath = null;
        }

        _resolved = false;
    }

    /// <summary>
    /// A person's name for a binding: the control's name, a modifier composite as "Left Ctrl+Z", other composites
    /// as their parts joined by '/'.
    /// </summary>
    public string GetBindingDisplayString(int bindingIndex)
    {
        var binding = BindingAt(bindingIndex);
        if (!binding.IsComposite)
        {
            return binding.ToDisplayString();
        }

        var text = new StringBuilder();
        var separator = binding.Composite == InputCompositeKind.OneModifier ? "+" : "/";
        // Stops at the first binding that is not a part, which is where the next plain binding or
        // composite begins. Four parts shown as W, S, A and D give "W/S/A/D".
        for (var i = bindingIndex + 1; i < _bindings.Count && _bindings[i].IsPartOfComposite; i++)
        {
            if (text.Length > 0)
            {
                text.Append(separator);
            }

            text.Append(_bindings[i].ToDisplayString());
        }

        return text.ToString();
    }

    /// <summary>Prepares listening for a new control for one binding; call Start on the result.</summary>
    public RebindingOperation PerformInteractiveRebinding(int bindingIndex)
    {
        var binding = BindingAt(bindingIndex);
        if (binding.IsComposite)
        {
            throw new ArgumentException($"Binding {bindingIndex} of '{Name}' is a composite; rebind its parts instead.", nameof(bindingIndex));
        }

        return new RebindingOperation(this, bindingIndex);
    }

    /// <summary>
    /// Map is null until it is assigned, despite its non-nullable type, so the name alone is used
    /// until then.
    /// </summary>
    public override string ToString() => Map == null ? Name : Map.Name + "/" + Name;

    /// <summary>
    /// Maps a part name, in any letter case, to its slot in the roles array of EvaluateComposite,
    /// which reads the slots by number; change both together. Parts with the same name share a
    /// slot.
    /// </summary>
    internal static int PartRole(InputCompositeKind kind, string name) => (kind, name.ToLowerInvariant()) switch
    {
        (InputCompositeKind.Axis1D, "negative") => 0,
        (InputCompositeKind.Axis1D, "positive") => 1,
        (InputCompositeKind.Vector2D, "up") => 0,
        (InputCompositeKind.Vector2D, "down") => 1,
        (InputCompositeKind.Vector2D, "left") => 2,
        (InputCompositeKind.Vector2D, "right") => 3,
        (InputCompositeKind.OneModifier, "modifier") => 0,
        (InputCompositeKind.OneModifier, "binding") => 1,
        _ => -1,
    };

    internal void Evaluate()
    {
        // Both old values are taken before ComputeValue overwrites the fields, as the change test
        // needs them. The comparison is exact, so the smallest movement counts as a change.
        var previousFloat = _floatValue;
        var previousVector = _vectorValue;
        var tap = ComputeValue();
        var changed = !_evaluatedOnce || previousFloat != _floatValue || previousVector != _vectorValue;
        _evaluatedOnce = true;
        UpdatePhases(tap, changed);
    }

    /// <summary>
    /// Controls already held when the action is enabled count as held, not as a new press, so enabling (or ending a
    /// rebinding with the new key still down) never fires the action.
    /// </summary>
    private void SeedFromHeldControls()
    {
        // Run for its effect on the fields; the tap it returns is dropped. The two results are
        // saved before ClearState wipes them and are then put back, leaving the value at zero
        // until the first evaluation.
        ComputeValue();
        var pressed = _actuation >= InputControl.PRESS_POINT;
        var actuated = _actuation > 0f;
        ClearState();
        _isPressed = pressed;
        _isActuated = actuated;
        if (pressed)
        {
            _pressStartTime = Time.UnscaledTime;
            // Marks the hold as already performed, so a key held since before enabling cannot
            // complete it; that takes a release and a new press.
            _performedThisPress = true;
        }
    }

    private bool ComputeValue()
    {
        EnsureResolved();
        // Starts below zero so that the first usable binding is taken even at rest. Later ones
        // must be strictly greater, so the earlier binding wins a tie.
        var bestMagnitude = -1f;
        var best = Vector2.Zero;
        var bestIsVector = false;
        InputControl? bestControl = null;
        var tap = false;
        var passThroughChosen = false;
        for (var i = 0; i < _bindings.Count; i++)
        {
            var binding = _bindings[i];
            if (binding.IsPartOfComposite)
            {
                // Parts are read by EvaluateComposite through their composite; read here as well,
                // they would compete as bindings of their own.
                continue;
            }

            Vector2 value;
            bool isVector;
            InputControl? control;
            if (binding.IsComposite)
            {
                (value, isVector, control) = EvaluateComposite(i, ref tap);
            }
            else
            {
                control = binding.Control;
                if (control == null)
                {
                    continue;
                }

                isVector = control.ControlType == InputControlType.Vector2;
                value = ReadPart(binding, control);
                // Collected from every plain binding, not just the one that gives the value, so a
                // quick click still counts while another control is actuated further.
                tap |= IsTap(control);
            }

            var magnitude = isVector ? value.Length() : MathF.Abs(value.X);
            if (Type == InputActionType.PassThrough)
            {
                // A pass-through action follows the binding that changed last, so a still mouse does not hide a finger.
                if (_lastBindingValues[i] != value && !passThroughChosen)
                {
                    _passThroughBinding = i;
                    passThroughChosen = true;
                }

                // Stored even when another binding was chosen. If bindings 0 and 2 both change in
                // one frame, 0 is followed, and 2 must move again to take over.
                _lastBindingValues[i] = value;
                _bindingIsVector[i] = isVector;
                _bindingControls[i] = control;
                continue;
            }

            if (magnitude > bestMagnitude)
            {
                bestMagnitude = magnitude;
                best = value;
                bestIsVector = isVector;
                // A binding that wins at magnitude zero gives no active control, so ActiveControl
                // is null at rest.
                bestControl = magnitude > 0f ? control : null;
            }
        }

        if (_passThroughBinding >= 0)
        {
            best = _lastBindingValues[_passThroughBinding];
            bestIsVector = _bindingIsVector[_passThroughBinding];
            bestControl = _bindingControls[_passThroughBinding];
        }

        if (ExpectedControlType == InputControlType.Vector2)
        {
            // A one-dimensional winner goes on the x axis: 0.5 becomes (0.5, 0).
            _vectorValue = bestIsVector ? best : new Vector2(best.X, 0f);
            foreach (var p in _processors)
            {
                _vectorValue = p.ProcessVector2(_vectorValue, bestControl);
            }

            // Taken after the processors, so the press point is tested against the processed
            // value: (0.3, 0.4) gives an actuation of 0.5.
            _floatValue = _vectorValue.Length();
            _actuation = _floatValue;
        }
        else
        {
            // A 2D winner is reduced to its length and loses its direction, while a
            // one-dimensional one keeps its sign.
            _floatValue = bestIsVector ? best.Length() : best.X;
            foreach (var p in _processors)
            {
                _floatValue = p.ProcessFloat(_floatValue, bestControl);
            }

            _vectorValue = new Vector2(_floatValue, 0f);
            // The sign is dropped so that an axis at -0.8 is actuated as far as one at 0.8.
            _actuation = MathF.Abs(_floatValue);
        }

        ActiveControl = bestControl;
        return tap;
    }

    private void UpdatePhases(bool tap, bool changed)
    {
        // A control that went both down and up during the frame pressed and released the action in it: a click that
        // ended before the poll, or, with the action still held, a release followed by a new press.
        var pressed = _actuation >= InputControl.PRESS_POINT;
        // Last frame's state, read before _isPressed is replaced below; every edge in this method
        // depends on it.
        var wasPressed = _isPressed;
        var repressed = tap && pressed && wasPressed;
        _wasPressedThisFrame = (pressed && !wasPressed) || tap;
        _wasReleasedThisFrame = (!pressed && wasPressed) || tap;
        _isPressed = pressed;
        _triggered = false;
        if (pressed && (!wasPressed || repressed))
        {
            // A release and new press within one frame also restart the clock, so HeldTime does
            // not run on from the earlier press.
            _pressStartTime = Time.UnscaledTime;
        }

        if (Type == InputActionType.PassThrough)
        {
            // Pass-through actions only perform: they never start or cancel, and a hold
            // interaction has no effect on them.
            if (changed)
            {
                Perform();
            }

            return;
        }

        // Tested before the action type, so a hold replaces the normal phases of button and value
        // actions alike.
        if (_holdDuration >= 0f)
        {
            UpdateHold(pressed, wasPressed, tap);
            return;
        }

        if (Type == InputActionType.Button)
        {
            // The earlier press is ended first, so listeners get cancel, start, perform and see
            // two separate presses.
            if (repressed)
            {
                Cancel();
            }

            if (_wasPressedThisFrame)
            {
                Start();
                Perform();
            }

            // A tap sets the release flag even if the button ended up down, so the extra test
            // keeps a press that is still held from being canceled. A tap that ends up released
            // gives start, perform, cancel in one frame, with Triggered still true afterwards.
            if (_wasReleasedThisFrame && !pressed)
            {
                Cancel();
            }

            return;
        }

        var actuated = _actuation > 0f;
        var wasActuated = _isActuated;
        _isActuated = actuated;
        // For a stick going 0, 0.3, 0.5, 0.5, 0 the calls are: nothing, start and perform,
        // perform, nothing, cancel.
        if (actuated && !wasActuated)
        {
            Start();
            Perform();
        }
        else if (actuated && changed)
        {
            Perform();
        }
        else if (!actuated && wasActuated)
        {
            Cancel();
        }
    }

    private void UpdateHold(bool pressed, bool wasPressed, bool tap)
    {
        if (pressed && !wasPressed)
        {
            _performedThisPress = false;
            Start();
        }

        // The flag limits a press to one perform however long it lasts. With a duration of 0.4 and
        // a press at 10.0 s, the first frame at about 10.4 s performs.
        if (pressed && !_performedThisPress && HeldTime + HOLD_EPSILON >= _holdDuration)
        {
            _performedThisPress = true;
            Perform();
        }

        if (!pressed && wasPressed)
        {
            // Follows the release whether or not the hold was reached, so a cancel alone does not
            // mean the hold was too short.
            Cancel();
        }
        else if (tap && !pressed && !wasPressed)
        {
            // Pressed and released between two polls: too short to hold, so listeners see a start
            // and a cancel but no perform.
            Start();
            Cancel();
        }
    }

    private void Start()
    {
        // Phase is set before the callback so that handlers can read it from the action they are
        // given; Perform and Cancel do the same.
        Phase = InputActionPhase.Started;
        Raise(OnStarted);
    }

    private void Perform()
    {
        _triggered = true;
        Phase = InputActionPhase.Performed;
        Raise(OnPerformed);
    }

    private void Cancel()
    {
        Phase = InputActionPhase.Canceled;
        Raise(OnCanceled);
        // A handler may have called Disable, and Phase must then stay Disabled instead of going
        // back to Waiting.
        if (Enabled)
        {
            Phase = InputActionPhase.Waiting;
        }
    }

    private void Raise(Action<InputAction>? handler)
    {
        if (handler == null)
        {
            return;
        }

        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            // Caught here so that a throwing handler does not stop the phase steps that follow it.
            Log.Exception(e, $"Input action '{Name}' callback");
        }
    }

    /// <summary>
    /// Combines the parts after compositeIndex into one value, with the control that contributed
    /// most. Only a modifier composite reports taps; axis and vector composites leave the flag as
    /// it was.
    /// </summary>
    private (Vector2 Value, bool IsVector, InputControl? Control) EvaluateComposite(int compositeIndex, ref bool tap)
    {
        var composite = _bindings[compositeIndex];
        // Four slots suit the largest composite, Vector2D. They are cleared because a part that is
        // missing or unresolved must count as zero.
        Span<float> roles = stackalloc float[4];
        roles.Clear();
        var bindingVector = Vector2.Zero;
        var bindingIsVector = false;
        InputControl? strongest = null;
        var strongestMagnitude = 0f;
        InputControl? modifiedControl = null;
        var modifiedTap = false;
        for (var i = compositeIndex + 1; i < _bindings.Count && _bindings[i].IsPartOfComposite; i++)
        {
            var part = _bindings[i];
            var role = _partRoles[i];
            var control = part.Control;
            if (role < 0 || control == null)
            {
                continue;
            }

            var value = ReadPart(part, control);
            var isVector = control.ControlType == InputControlType.Vector2;
            var magnitude = isVector ? value.Length() : MathF.Abs(value.X);
            if (composite.Composite == InputCompositeKind.OneModifier && role == 1)
            {
                // Among several modified controls the furthest actuated gives the value. Equal
                // magnitudes go to the later part, unlike the choice between bindings in
                // ComputeValue.
                if (magnitude >= bindingVector.Length())
                {
                    bindingVector = value;
                    bindingIsVector = isVector;
                    modifiedControl = control;
                }

                modifiedTap |= IsTap(control);
                continue;
            }

            // Controls sharing a role do not add up; the largest counts. As slots start at zero, a
            // negative reading counts as zero.
            roles[role] = MathF.Max(roles[role], isVector ? magnitude : value.X);
            if (magnitude > strongestMagnitude)
            {
                strongestMagnitude = magnitude;
                strongest = control;
            }
        }

        Vector2 result;
        var resultIsVector = false;
        switch (composite.Composite)
        {
            case InputCompositeKind.Axis1D:
                // Opposite parts held together cancel out: 1 - 1 gives 0.
                result = new Vector2(roles[1] - roles[0], 0f);
                break;
            case InputCompositeKind.Vector2D:
                result = new Vector2(roles[3] - roles[2], roles[0] - roles[1]);
                // Two held keys give (1, 1), which is scaled to about (0.71, 0.71) so diagonals
                // are no stronger than straight directions. Shorter vectors keep their length, so
                // partial tilts survive.
                if (result.LengthSquared() > 1f)
                {
                    result = Vector2.Normalize(result);
                }

                resultIsVector = true;
                break;
            default:
                // Parts named as modifier share slot 0, so any one of them held far enough is
                // sufficient. Without it the value, the control and the tap are all suppressed.
                var modifierHeld = roles[0] >= InputControl.PRESS_POINT;
                result = modifierHeld ? bindingVector : Vector2.Zero;
                resultIsVector = bindingIsVector;
                strongest = modifierHeld ? modifiedControl : null;
                tap |= modifierHeld && modifiedTap;
                break;
        }

        // The second of three stages: each part's own processors have run in ReadPart, and the
        // action's run last in ComputeValue.
        foreach (var p in composite.ProcessorList)
        {
            result = resultIsVector ? p.ProcessVector2(result, strongest) : new Vector2(p.ProcessFloat(result.X, strongest), 0f);
        }

        return (result, resultIsVector, strongest);
    }

    private static Vector2 ReadPart(InputBinding binding, InputControl control)
    {
        if (control.ControlType == InputControlType.Vector2)
        {
            var v = control.ReadVector2();
            foreach (var p in binding.ProcessorList)
            {
                v = p.ProcessVector2(v, control);
            }

            return v;
        }

        var f = control.ReadFloat();
        foreach (var p in binding.ProcessorList)
        {
            f = p.ProcessFloat(f, control);
        }

        // One-dimensional readings travel in x with y at zero, so callers must check the control
        // type before taking a length or a signed value.
        return new Vector2(f, 0f);
    }

    /// <summary>
    /// Both edges in the same frame mean the button changed at least twice since the last one,
    /// which its held state alone cannot show.
    /// </summary>
    private static bool IsTap(InputControl control) =>
        control.ControlType == InputControlType.Button && !control.IsAggregate && control.WasPressedThisFrame && control.WasReleasedThisFrame;

    private InputBinding BindingAt(int bindingIndex)
    {
        // The cast turns a negative index into a very large number, so one comparison covers both
        // ends of the range.
        if ((uint)bindingIndex >= (uint)_bindings.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(bindingIndex), $"The action '{Name}' has {_bindings.Count} bindings, not an index {bindingIndex}.");
        }

        return _bindings[bindingIndex];
    }

    /// <summary>
    /// Leaves Phase, the press start time and the pass-through memory alone; callers set Phase
    /// themselves.
    /// </summary>
    private void ClearState()
    {
        _floatValue = 0f;
        _vectorValue = Vector2.Zero;
        _actuation = 0f;
        _isPressed = false;
        _isActuated = false;
        _wasPressedThisFrame = false;
        _wasReleasedThisFrame = false;
        _triggered = false;
        _performedThisPress = false;
        _evaluatedOnce = false;
        ActiveControl = null;
    }

    private void EnsureResolved()
    {
        if (_resolved && _processorVersion == InputProcessors.Version)
        {
            return;
        }

        // Set before the work, so a path that names no control is warned about once per resolve
        // and not every frame.
        _resolved = true;
        _processorVersion = InputProcessors.Version;
        var controls = new List<InputControl>();
        _partRoles = new int[_bindings.Count];
        _lastBindingValues = new Vector2[_bindings.Count];
        _bindingIsVector = new bool[_bindings.Count];
        _bindingControls = new InputControl?[_bindings.Count];
        _passThroughBinding = -1;
        // Remembers the latest composite, because the meaning of a part's name depends on the kind
        // of composite it follows.
        var composite = InputCompositeKind.None;
        for (var i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            var owner = $"'{Name}' binding {b.IdText}";
            b.ProcessorList = InputProcessors.Create(b.Processors, owner);
            if (b.IsComposite)
            {
                composite = b.Composite;
                b.Control = null;
                continue;
            }

            _partRoles[i] = b.IsPartOfComposite ? PartRole(composite, b.Name) : -1;
            b.Control = InputControlPath.TryResolve(b.EffectivePath);
            if (b.Control == null)
            {
                Log.Warning($"Input action {owner}: the path \"{b.EffectivePath}\" names no control; the binding is ignored.");
            }
            else if (!controls.Contains(b.Control))
            {
                controls.Add(b.Control);
            }
        }

        _controls = controls.ToArray();
        _processors = InputProcessors.Create(Processors, $"'{Name}'");
        // Reset first, so that a hold from an earlier resolve cannot linger. The action's text is
        // read before the bindings', and the last hold found sets the duration for the whole
        // action.
        _holdDuration = -1f;
        ReadHold(Interactions);
        foreach (var b in _bindings)
        {
            ReadHold(b.Interactions);
        }
    }

    /// <summary>The hold interaction, named on the action or on any of its bindings, times the action's press.</summary>
    private void ReadHold(string interactions)
    {
        foreach (var (name, parameters) in SafeParse(interactions))
        {
            if (!string.Equals(name, "hold", StringComparison.OrdinalIgnoreCase))
            {
                Log.Warning($"Input action '{Name}': the interaction \"{name}\" is not known and is ignored.");
                continue;
            }

            // The duration when the interaction gives none.
            _holdDuration = 0.4f;
            foreach (var (key, value) in parameters)
            {
                if (key == "duration")
                {
                    // Clamped because a negative duration would read as no hold at all.
                    _holdDuration = MathF.Max(0f, value);
                }
            }
        }
    }

    private List<(string Name, List<(string Key, float Value)> Parameters)> SafeParse(string text)
    {
        try
        {
            return InputProcessors.Parse(text);
        }
        catch (FormatException e)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"Input action '{Name}' interactions: {e.Message}"));
            // Text that cannot be parsed counts as having no interactions, so the action still
            // works, without a hold from that text.
            return [];
        }
    }
}
