using System.Numerics;
using Ovra.Buildings;
using Ovra.Code.Buildings;
using Ovra.Content.Templates;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Scores;

namespace Ovra.Content.Art.Buildings;

/// <summary>The component kinds that building art recipes put on their roots.</summary>
public static class BuildingTemplates
{
    public const string ART_VARIANT_KIND = "ArtVariant";

    public const string CHAIN_KIND = "ChainScoring";

    public const string SCORE_SHAPE_KIND = "ScoreShape";

    public const string SCORE_CONE_KIND = "ScoreCone";

    // How far past its own box colliders a chain building reaches for the members it touches.
    public const float CHAIN_REACH = 0.6f;

    public static void Register(TemplateBuilder builder)
    {
        builder.RegisterComponentKind(ART_VARIANT_KIND, AddArtVariant);
        builder.RegisterComponentKind(CHAIN_KIND, AddChainScoring);
        builder.RegisterComponentKind(SCORE_SHAPE_KIND, static (root, _) => root.AddComponent<ScoreShape>());
        builder.RegisterComponentKind(SCORE_CONE_KIND, static (root, _) => root.AddComponent<ScoreCone>());
    }

    /// <summary>The check box spans the art's box colliders, grown by <see cref="CHAIN_REACH"/> on every side and centred on the root.</summary>
    private static void AddChainScoring(SceneObject root, ComponentRecipe recipe)
    {
        var boxes = new List<BoxCollider>();
        root.GetComponentsInChildren(boxes, includeInactive: true);
        if (boxes.Count == 0)
        {
            throw new ArgumentException($"A chain building's art needs a box collider to measure its reach; '{root.Name}' has none.");
        }

        var half = Vector2.Zero;
        float height = 0f;
        foreach (BoxCollider box in boxes)
        {
            Vector3 centre = root.Transform.InverseTransformPoint(box.Transform.TransformPoint(box.Center));
            half = Vector2.Max(half, new Vector2(MathF.Abs(centre.X) + box.Size.X / 2f, MathF.Abs(centre.Z) + box.Size.Z / 2f));
            height = MathF.Max(height, centre.Y + box.Size.Y / 2f);
        }

        root.AddComponent<ChainScoring>().CheckSize = new Vector3(2f * (half.X + CHAIN_REACH), 2f * (height + CHAIN_REACH), 2f * (half.Y + CHAIN_REACH));
    }

    /// <summary>The default look and the facade are two parts of the root, named in that order; the asset is the type the facade preference is named after.</summary>
    private static void AddArtVariant(SceneObject root, ComponentRecipe recipe)
    {
        if (recipe.Parts.Count != 2)
        {
            throw new ArgumentException($"An art variant names exactly two parts (the default look, then the facade); '{root.Name}' names {recipe.Parts.Count}.");
        }

        if (recipe.Parts[0] == recipe.Parts[1])
        {
            throw new ArgumentException($"The default look and the facade of '{root.Name}' must be two different parts.");
        }

        if (recipe.Asset is not BuildingSetting type)
        {
            throw new ArgumentException($"The art variant of '{root.Name}' must name its building type as its asset.");
        }

        var variant = root.AddComponent<ArtVariant>();
        variant.Variants = new List<SceneObject> { TemplateBuilder.FindPart(root, recipe.Parts[0]), TemplateBuilder.FindPart(root, recipe.Parts[1]) };
        variant.BuildingSettings = type;
    }
}
