using Ovra.Engine.Assets;

namespace Ovra.Content.Templates;

/// <summary>
/// A scene component on a template's root, added by the builder registered for its kind. It may name child parts of
/// the root (in order) and one asset it refers to.
/// </summary>
public sealed class ComponentRecipe
{
    public string Kind { get; set; } = string.Empty;

    /// <summary>Names of the root's child parts the component points at, in order.</summary>
    public List<string> Parts { get; set; } = new();

    public DataAsset? Asset { get; set; }
}
