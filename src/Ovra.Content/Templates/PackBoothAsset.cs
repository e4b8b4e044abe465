using System.Numerics;
using Ovra.Content.Loading;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Content.Templates;

/// <summary>
/// The picture of a building pack: the art of the pack's own buildings standing side by side, one per entry of the
/// pack, sized to fill the booth camera's frame.
/// </summary>
public sealed class PackBoothAsset : DataAsset, ITemplateSource
{
    /// <summary>Gap between two neighbouring buildings.</summary>
    public const float GAP = 0.35f;

    /// <summary>The widest and tallest row the booth camera frames whole.</summary>
    public const float MAX_WIDTH = 5.4f;

    public const float MAX_HEIGHT = 4.2f;

    /// <summary>The art recipes shown, left to right.</summary>
    public List<TemplateRecipe> Buildings { get; set; } = new();

    public SceneObject BuildTemplate(string name, TemplateBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (Buildings.Count == 0)
        {
            throw new RecipeException("buildings", $"'{name}' shows no building.");
        }

        var root = SceneObject.CreateDetached(name);
        root.SetActive(false);
        var row = SceneObject.CreateDetached("Row");
        row.Transform.SetParent(root.Transform, false);
        var pieces = new List<(SceneObject Art, Bounds Box)>();
        float width = -GAP;
        float height = 0f;
        foreach (var recipe in Buildings)
        {
            var art = builder.Build(recipe).Root;
            art.Transform.SetParent(row.Transform, false);
            art.SetActive(true);
            var box = LocalBounds(art);
            pieces.Add((art, box));
            width += box.Size.X + GAP;
            height = MathF.Max(height, box.Size.Y);
        }

        // Each building stands on the booth's floor, centred in its own slot of the row.
        float x = -width / 2f;
        foreach (var (art, box) in pieces)
        {
            art.Transform.LocalPosition = new Vector3(x + (box.Size.X / 2f) - box.Center.X, -box.Min.Y, -box.Center.Z);
            x += box.Size.X + GAP;
        }

        float fit = MathF.Min(1f, MathF.Min(MAX_WIDTH / MathF.Max(width, 0.01f), MAX_HEIGHT / MathF.Max(height, 0.01f)));
        row.Transform.LocalScale = new Vector3(fit);
        return root;
    }

    private static Bounds LocalBounds(SceneObject art)
    {
        var renderers = new List<MeshRenderer>();
        art.GetComponentsInChildren(renderers, includeInactive: true);
        if (renderers.Count == 0)
        {
            return new Bounds(Vector3.Zero, Vector3.One);
        }

        var box = renderers[0].WorldBounds;
        for (var i = 1; i < renderers.Count; i++)
        {
            box.Encapsulate(renderers[i].WorldBounds);
        }

        return box;
    }
}
