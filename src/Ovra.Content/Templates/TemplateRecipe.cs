using System.Text.Json.Serialization;
using Ovra.Content.Art;
using Ovra.Core.AssetManagement;
using Ovra.Engine.Assets;

namespace Ovra.Content.Templates;

/// <summary>How to build one template object. Its id becomes the template's <see cref="PrefabWithGuid"/> id.</summary>
public sealed class TemplateRecipe : DataAsset
{
    [JsonIgnore]
    public AssetGuid Guid { get; set; }

    public Palette? Palette { get; set; }

    /// <summary>Seeds the colour variation; the same recipe and seed always give the same meshes.</summary>
    public int Seed { get; set; }

    /// <summary>
    /// The size of the template's look: every shape and part position is built this much larger, so one number sets
    /// how the art stands beside the rest. Box and sphere colliders and markers keep the recipe's units, since they are
    /// what the game places, probes and scores by (a mesh collider takes the part's scaled mesh).
    /// </summary>
    public float Scale { get; set; } = 1f;

    /// <summary>The layer of every object of the template.</summary>
    public int Layer { get; set; }

    public List<PartRecipe> Parts { get; set; } = new();

    public List<MarkerRecipe> Markers { get; set; } = new();

    /// <summary>Components of the root, added after every part and marker exists.</summary>
    public List<ComponentRecipe> Components { get; set; } = new();
}
