namespace Ovra.Game.Tests.Menus.Layout;

/// <summary>One element that breaks a layout rule, where it was seen.</summary>
public readonly record struct LayoutViolation(string Rule, string Path, string Detail, LayoutCase Case)
{
    public override string ToString() => $"{Rule}: {Path} ({Detail}) in {Case}";
}
