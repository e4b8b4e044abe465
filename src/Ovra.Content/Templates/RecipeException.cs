namespace Ovra.Content.Templates;

/// <summary>A recipe that cannot be built, with the field at fault.</summary>
public sealed class RecipeException : Exception
{
    public RecipeException(string field, string message)
        : base(message)
    {
        Field = field;
    }

    public string Field { get; }
}
