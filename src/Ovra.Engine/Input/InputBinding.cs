using System.Globalization;

namespace Ovra.Engine.Input;

/// <summary>
/// One binding of an action: a control path, or a composite followed in the action's list by its parts. The id is
/// stable across versions of the data (overrides are saved by it); the override path, when set, replaces the path.
/// </summary>
public sealed class InputBinding
{
    internal InputBinding(Guid id, string name, string path, string groups, string processors, string interactions, InputCompositeKind composite, bool isPartOfComposite)
    {
        Id = id;
        Name = name;
        Path = path;
        Groups = groups;
        Processors = processors;
        Interactions = interactions;
        Composite = composite;
        IsPartOfComposite = isPartOfComposite;
    }

    public Guid Id { get; }

    /// <summary>The id in its text form: 8-4-4-4-12 lowercase hexadecimal digits.</summary>
    public string IdText => Id.ToString("D", CultureInfo.InvariantCulture);

    /// <summary>A composite's kind name, or a part's role ("up", "modifier", …); empty for plain bindings.</summary>
    public string Name { get; }

    /// <summary>The authored path; for a composite, its kind name.</summary>
    public string Path { get; }

    public string? OverridePath { get; internal set; }

    public string EffectivePath => OverridePath ?? Path;

    /// <summary>Control groups, separated by ';' (for example "PC;Touch").</summary>
    public string Groups { get; }

    public string Processors { get; }

    public string Interactions { get; }

    public InputCompositeKind Composite { get; }

    public bool IsComposite => Composite != InputCompositeKind.None && !IsPartOfComposite;

    public bool IsPartOfComposite { get; }

    public InputAction Action { get; internal set; } = null!;

    /// <summary>The resolved control of a plain binding or part; null for composites and unknown paths.</summary>
    public InputControl? Control { get; internal set; }

    internal InputProcessor[] ProcessorList { get; set; } = [];

    /// <summary>Whether the processor list names this processor (the game marks fixed bindings this way).</summary>
    public bool HasProcessor(string name)
    {
        foreach (var n in InputProcessors.GetNames(Processors))
        {
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    public bool InGroup(string group)
    {
        foreach (var g in Groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (string.Equals(g, group, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A person's name for the bound control; for a composite use <see cref="InputAction.GetBindingDisplayString"/>.</summary>
    public string ToDisplayString() => InputControlPath.ToDisplayString(EffectivePath);

    public override string ToString() => IsComposite ? Name : EffectivePath;
}
