using Ovra.Content.Templates;
using Ovra.Core.Animation;
using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Scores;

namespace Ovra.Content.Art.Buildings;

/// <summary>
/// Lights in building art: a "LightPoint" marker stands where a light shines from, and a "LightFlickering" component
/// turns the markers it names into point lights whose intensity one flicker drives.
/// </summary>
public static class LightTemplates
{
    public const string LIGHT_POINT_MARKER = "LightPoint";

    public const string FLICKERING_KIND = "LightFlickering";

    public const string RED = "red";

    public const string GREEN = "green";

    public const string BLUE = "blue";

    public const string RANGE = "range";

    public const string LIGHT_INTENSITY = "lightIntensity";

    public const string INTENSITY = "intensity";

    public const string SPEED = "speed";

    public static void Register(TemplateBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterMarkerKind(LIGHT_POINT_MARKER);
        builder.RegisterComponentKind(FLICKERING_KIND, AddFlickering);
    }

    /// <summary>
    /// The light's colour (red, green, blue) and range, the flicker's steady part (lightIntensity), its wave on top
    /// (intensity) and the wave's speed; the asset is the interference curve that shapes it over ten seconds.
    /// </summary>
    private static void AddFlickering(SceneObject root, ComponentRecipe recipe)
    {
        recipe.RequireOnlyValues(RED, GREEN, BLUE, RANGE, LIGHT_INTENSITY, INTENSITY, SPEED);
        if (recipe.Parts.Count == 0)
        {
            throw new ArgumentException($"The flickering light of '{root.Name}' names no light points.");
        }

        if (recipe.Asset is not ScriptableCurve curve)
        {
            throw new ArgumentException($"The flickering light of '{root.Name}' must name its interference curve as its asset.");
        }

        var color = new Color(recipe.Value(RED, 1f), recipe.Value(GREEN, 1f), recipe.Value(BLUE, 1f), 1f);
        float range = recipe.Value(RANGE);
        float steady = recipe.Value(LIGHT_INTENSITY);
        float wave = recipe.Value(INTENSITY);
        if (!(range > 0f) || !float.IsFinite(range) || steady < 0f || wave < 0f || steady + wave <= 0f || !float.IsFinite(steady + wave))
        {
            throw new ArgumentException($"The flickering light of '{root.Name}' needs a range above zero and an intensity that lights.");
        }

        var lights = new List<Light>(recipe.Parts.Count);
        foreach (string name in recipe.Parts)
        {
            var light = TemplateBuilder.FindPart(root, name).AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = color;
            light.Range = range;
            light.Intensity = steady;
            lights.Add(light);
        }

        var flicker = root.AddComponent<LightFlickering>();
        flicker.LightSourceReferences = lights;
        flicker.InterferenceCurve = curve.Curve;
        flicker.LightIntensity = steady;
        flicker.Intensity = wave;
        flicker.Speed = recipe.Value(SPEED);
    }
}
