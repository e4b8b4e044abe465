using System.Numerics;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;

namespace Ovra.Engine.UI;

/// <summary>
/// A small state machine for interface looks: bool flags, each of which may start a state when it becomes set, and
/// named states started from code. States drive the object's scale, a graphic's colour, a group's or graphic's alpha,
/// and an image's sprite. It advances in unscaled time by default; disable it to freeze it.
/// </summary>
public sealed class UiAnimator : Component
{
    private readonly Dictionary<string, bool> _flags = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _flagStates = new(StringComparer.Ordinal);
    private AnimatorState? _current;
    private Color _entryColor;

    public bool UseUnscaledTime { get; set; } = true;

    /// <summary>The graphic whose colour and alpha the states drive (the object's own when not set).</summary>
    public Graphic? TargetGraphic { get; set; }

    public CanvasGroup? TargetGroup { get; set; }

    public AnimatorState? CurrentState => _current;

    public float StateTime { get; private set; }

    public void AddState(AnimatorState state) => _states[state.Name] = state;

    /// <summary>Starts the state whenever the flag goes from clear to set.</summary>
    public void BindFlag(string flag, string stateName) => _flagStates[flag] = stateName;

    public bool GetBool(string flag) => _flags.TryGetValue(flag, out var v) && v;

    public void SetBool(string flag, bool value)
    {
        var was = GetBool(flag);
        _flags[flag] = value;
        if (value && !was && _flagStates.TryGetValue(flag, out var state))
        {
            Play(state);
        }
    }

    /// <summary>Clears every flag, then sets this one: exactly one flag is set afterwards.</summary>
    public void SetSingleBool(string flag)
    {
        foreach (var key in _flags.Keys.ToArray())
        {
            if (key != flag)
            {
                _flags[key] = false;
            }
        }

        SetBool(flag, true);
    }

    /// <summary>Starts a named state from its beginning; an unknown name is logged.</summary>
    public void Play(string stateName)
    {
        if (!_states.TryGetValue(stateName, out var state))
        {
            Log.Warning($"Animator on '{SceneObject.Name}' has no state '{stateName}'");
            return;
        }

        _current = state;
        StateTime = 0f;
        _entryColor = Graphic()?.Color ?? Color.White;
        if (state.Sprite != null && SceneObject.GetComponent<Image>() is { } image)
        {
            image.Sprite = state.Sprite;
        }

        Apply(0f, -1f);
    }

    /// <summary>Advances the current state by a time step (the frame loop calls it with the frame time).</summary>
    public void Advance(float dt)
    {
        if (_current == null)
        {
            return;
        }

        var previous = StateTime;
        StateTime += dt;
        if (_current.Loop && _current.Duration > 0f && StateTime >= _current.Duration)
        {
            FireEvents(previous, _current.Duration);
            StateTime %= _current.Duration;
            previous = -1f;
        }

        Apply(StateTime, previous);
    }

    protected override void Update() => Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private Graphic? Graphic() => TargetGraphic ?? SceneObject.GetComponent<Graphic>();

    private void Apply(float time, float previous)
    {
        var state = _current!;
        var t = state.Duration > 0f ? Mathf.Clamp(time, 0f, state.Duration) : state.Duration;
        if (state.Scale != null)
        {
            var s = state.Scale.Evaluate(t);
            Transform.LocalScale = new Vector3(s, s, s);
        }

        var graphic = Graphic();
        if (state.Color is { } color && graphic != null)
        {
            var f = state.Duration > 0f ? Mathf.Clamp01(time / state.Duration) : 1f;
            graphic.Color = Color.Lerp(_entryColor, color, f);
        }

        if (state.Alpha != null)
        {
            var a = state.Alpha.Evaluate(t);
            if (TargetGroup != null)
            {
                TargetGroup.Alpha = a;
            }
            else if (graphic != null)
            {
                graphic.Alpha = a;
            }
        }

        FireEvents(previous, time);
    }

    private void FireEvents(float after, float upTo)
    {
        var events = _current!.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var (at, action) = events[i];
            if (at > after && at <= upTo)
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"Animator event on '{SceneObject.Name}'");
                }
            }
        }
    }
}
