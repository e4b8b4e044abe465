namespace Ovra.Content.Loading;

/// <summary>One problem found while loading content: the file (relative to the content folder), the field, and what is wrong.</summary>
public sealed record ContentError(string File, string? Field, string Message)
{
    public override string ToString() => Field == null ? $"{File}: {Message}" : $"{File}: {Field}: {Message}";
}
