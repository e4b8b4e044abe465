using Ovra.Engine.Assets;

namespace Ovra.Engine.UI;

/// <summary>
/// A named state of a <see cref="UiAnimator"/>: curves over the state's time for scale and alpha, a colour blended
/// to over the duration, a sprite shown on entry, and events at given times.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<(float Time, Action Action)> _events = new();

    public AnimatorState(string name, float duration = 0f)
    {
        Name = name;
        Duration = duration;
    }

    public string Name { get; }

    /// <summary>Seconds; a state with no duration applies its end values at once.</summary>
    public float Duration { get; set; }

    public bool Loop { get; set; }

    /// <summary>Uniform scale of the animated transform over time (seconds).</summary>
    public Curve? Scale { get; set; }

    /// <summary>Alpha of the animated group or graphic over time (seconds).</summary>
    public Curve? Alpha { get; set; }

    /// <summary>Colour of the animated graphic at the end of the state, blended from its colour on entry.</summary>
    public Color? Color { get; set; }

    public Sprite? Sprite { get; set; }

    internal IReadOnlyList<(float Time, Action Action)> Events => _events;

    /// <summary>Runs an action once each time the state's clock passes this time.</summary>
    public AnimatorState AddEvent(float time, Action action)
    {
        _events.Add((time, action));
        return this;
    }
}
