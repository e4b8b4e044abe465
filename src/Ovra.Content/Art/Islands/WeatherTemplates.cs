using Ovra.Animation;
using Ovra.Content.Templates;
using Ovra.Engine.Scenes;

namespace Ovra.Content.Art.Islands;

/// <summary>The component kinds of the weather effects' art.</summary>
public static class WeatherTemplates
{
    public const string ROTATE_WITH_WIND_KIND = "RotateWithWindDirection";

    public static void Register(TemplateBuilder builder) => builder.RegisterComponentKind(ROTATE_WITH_WIND_KIND, AddRotateWithWind);

    /// <summary>Each named part turns to face the island's wind, so art drawn along the part's forward follows it.</summary>
    private static void AddRotateWithWind(SceneObject root, ComponentRecipe recipe)
    {
        if (recipe.Parts.Count == 0)
        {
            throw new ArgumentException($"The wind-turned art '{root.Name}' names no parts.");
        }

        foreach (string name in recipe.Parts)
        {
            TemplateBuilder.FindPart(root, name).AddComponent<RotateWithWindDirection>();
        }
    }
}
