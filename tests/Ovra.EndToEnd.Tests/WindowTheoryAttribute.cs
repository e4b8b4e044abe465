namespace Ovra.EndToEnd.Tests;

/// <summary>A table of cases that each need a display, skipped and run as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowFactAttribute.NoDisplayReason;
}
