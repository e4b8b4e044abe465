using Ovra.Content.Templates;
using Ovra.Engine.Scenes;

namespace Ovra.Content.Loading;

/// <summary>
/// A data asset that builds a template object of its own kind (terrain pieces, scenery, level templates). The asset
/// database builds it where it builds template recipes, gives its root the asset's id and lists it in the id tables.
/// </summary>
public interface ITemplateSource
{
    /// <summary>Builds the inactive, detached hierarchy named after the asset.</summary>
    /// <exception cref="RecipeException">The asset's data cannot make a template.</exception>
    SceneObject BuildTemplate(string name, TemplateBuilder builder);

    /// <summary>
    /// The part of <see cref="BuildTemplate"/> that touches no scene object, done beforehand for every source at once
    /// on worker threads; a fault it meets is left for <see cref="BuildTemplate"/> to report. Nothing by default.
    /// </summary>
    void PrepareTemplate()
    {
    }
}
