using System.Numerics;
using Ovra.Animation;
using Ovra.Engine;
using Ovra.Content.Templates;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Content.Art.Trees;

/// <summary>
/// The component kinds that sway parts of tree art. A sway sets its object's rotation every frame, so each named part
/// is hung from a pivot of its own at the foot of its shapes: the pivot sways, and the part keeps the turn and scale its
/// own variation gives it, bending from where it meets the trunk rather than from the ground.
/// </summary>
public static class SwayTemplates
{
    public const string SWAY_WITH_WIND_KIND = "SwayWithWindDirection";

    public const string SWAY_LOCAL_KIND = "SwayLocal";

    public const string PIVOT_SUFFIX = " Pivot";

    public const string DIRECTION_X = "directionX";

    public const string DIRECTION_Z = "directionZ";

    public const string INTENSITY = "intensity";

    public static void Register(TemplateBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.RegisterComponentKind(SWAY_WITH_WIND_KIND, AddSwayWithWind);
        builder.RegisterComponentKind(SWAY_LOCAL_KIND, AddSwayLocal);
    }

    /// <summary>Hangs <paramref name="part"/> from a new pivot under the same parent, placed at the bottom centre of the part's mesh.</summary>
    public static SceneObject HangFromPivot(SceneObject part)
    {
        ArgumentNullException.ThrowIfNull(part);
        Mesh mesh = part.GetComponent<MeshRenderer>()?.Mesh ?? throw new ArgumentException($"The swaying part '{part.Name}' has no shapes.");
        Transform parent = part.Transform.Parent ?? throw new ArgumentException($"The swaying part '{part.Name}' is a template root.");
        Bounds bounds = mesh.Bounds;
        Vector3 foot = part.Transform.TransformPoint(new Vector3(bounds.Center.X, bounds.Min.Y, bounds.Center.Z));

        var pivot = SceneObject.CreateDetached(part.Name + PIVOT_SUFFIX);
        pivot.Layer = part.Layer;
        pivot.Transform.SetParent(parent, false);
        pivot.Transform.LocalPosition = parent.InverseTransformPoint(foot);
        part.Transform.SetParent(pivot.Transform, true);
        return pivot;
    }

    private static void AddSwayWithWind(SceneObject root, ComponentRecipe recipe)
    {
        recipe.RequireOnlyValues();
        foreach (SceneObject part in Parts(root, recipe))
        {
            HangFromPivot(part).AddComponent<SwayWithWindDirection>();
        }
    }

    /// <summary>Sways about the authored local direction (x and z) by the authored intensity in degrees.</summary>
    private static void AddSwayLocal(SceneObject root, ComponentRecipe recipe)
    {
        recipe.RequireOnlyValues(DIRECTION_X, DIRECTION_Z, INTENSITY);
        var direction = new Vector3(recipe.Value(DIRECTION_X), 0f, recipe.Value(DIRECTION_Z));
        float intensity = recipe.Value(INTENSITY);
        if (direction == Vector3.Zero || !float.IsFinite(direction.X) || !float.IsFinite(direction.Z) || !float.IsFinite(intensity) || intensity <= 0f)
        {
            throw new ArgumentException($"A local sway of '{root.Name}' needs a direction in x and z and an intensity above zero.");
        }

        foreach (SceneObject part in Parts(root, recipe))
        {
            var sway = HangFromPivot(part).AddComponent<SwayLocal>();
            sway.SwayDirection = direction;
            sway.SwayIntensity = intensity;
        }
    }

    private static List<SceneObject> Parts(SceneObject root, ComponentRecipe recipe)
    {
        if (recipe.Parts.Count == 0)
        {
            throw new ArgumentException($"The swaying art '{root.Name}' names no parts.");
        }

        var parts = new List<SceneObject>(recipe.Parts.Count);
        foreach (string name in recipe.Parts)
        {
            parts.Add(TemplateBuilder.FindPart(root, name));
        }

        return parts;
    }
}
