namespace Ovra.Game.Tests.Menus.Layout;

/// <summary>
/// A layout fault that another change is to fix: the rule, the element path, the one interface scale it shows at
/// (none: every scale), and why.
/// </summary>
public readonly record struct AwaitedFault(string Rule, string Path, float? Scale, string Reason)
{
    public bool Matches(LayoutViolation violation) =>
        violation.Rule == Rule && violation.Path == Path && (Scale == null || violation.Case.Scale == Scale);

    public override string ToString() => $"{Rule}: {Path}{(Scale is { } s ? $" at scale {s:0.##}" : string.Empty)} ({Reason})";
}
