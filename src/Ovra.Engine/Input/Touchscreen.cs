namespace Ovra.Engine.Input;

/// <summary>The touchscreen's first two contacts.</summary>
public sealed class Touchscreen
{
    public static Touchscreen Current { get; internal set; } = new();

    /// <summary>True when a real touchscreen is known to exist (contacts standing in for the mouse do not count).</summary>
    public bool IsPresent { get; set; }

    public TouchContact PrimaryTouch { get; } = new();

    public TouchContact SecondaryTouch { get; } = new();

    internal void BeginFrame()
    {
        PrimaryTouch.BeginFrame();
        SecondaryTouch.BeginFrame();
    }
}
