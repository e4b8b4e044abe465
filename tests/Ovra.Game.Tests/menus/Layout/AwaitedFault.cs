namespace Ovra.Game.Tests.Menus.Layout;

/// <summary>A layout fault that another change is to fix: the rule, the element path, the one interface scale it shows at, and why.</summary>
public readonly record struct AwaitedFault(string Rule, string Path, float Scale, string Reason)
{
    public bool Matches(LayoutViolation violation) => violation.Rule == Rule && violation.Path == Path && violation.Case.Scale == Scale;

    public override string ToString() => $"{Rule}: {Path} at scale {Scale:0.##} ({Reason})";
}
