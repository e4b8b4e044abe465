/*
 * Checks the shipped building art as a whole, reading every template and building type from one
 * content database that is loaded on first use. Colours are checked per vertex, variants by the
 * size of their bounds against the first art of their type, and photo booths by comparing facade
 * vertices with the real building. DefaultLook picks what represents an art prefab, and LookSize
 * and Shapes reduce a look to something comparable.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Loading;
using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Content.Tests.Buildings;

/// <summary>The look the building art must keep: palette-like colours, one silhouette per type, booths that show the real facade.</summary>
public class BuildingArtContentRulesTests
{
    // Variants may add a flag or a barrel; beyond this share of the first variant's size they read as another type.
    private const float SILHOUETTE_TOLERANCE = 0.25f;

    private static readonly Lazy<AssetDatabase> Content = new(() => AssetDatabase.Load(ContentFixture.RepositoryContent()));

    private static List<BuildingSetting> Types => Content.Value.GetAll<BuildingSetting>();

    [Fact]
    public void No_art_is_painted_pure_black_or_pure_white()
    {
        var renderers = new List<MeshRenderer>();
        foreach (var template in Content.Value.Templates.Values)
        {
            // Inactive parts are included, so variants and biome parts that start hidden are held
            // to the same colours.
            template.Root.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var renderer in renderers)
            {
                foreach (Color32 c in renderer.Mesh!.Colors)
                {
                    // All three channels must be past the limit to fail: (255, 255, 240) is a pale
                    // yellow and passes.
                    Assert.False(c.R >= 250 && c.G >= 250 && c.B >= 250, $"{template.Name}/{renderer.SceneObject.Name} has a pure white face");
                    Assert.False(c.R <= 5 && c.G <= 5 && c.B <= 5, $"{template.Name}/{renderer.SceneObject.Name} has a pure black face");
                }
            }
        }
    }

    [Fact]
    public void Every_variant_of_a_type_keeps_the_first_variants_size()
    {
        foreach (BuildingSetting type in Types)
        {
            var first = LookSize(DefaultLook(type.ArtPrefabs[0]));
            foreach (var art in type.ArtPrefabs.Skip(1))
            {
                var size = LookSize(DefaultLook(art));
                for (var axis = 0; axis < 3; axis++)
                {
                    // Relative to the first art and regardless of direction: against a width of 2,
                    // a variant of 2.5 gives 0.25 and just passes, 2.6 gives 0.3 and fails. A
                    // first art that is flat along an axis would divide by zero and fail the
                    // check.
                    var share = MathF.Abs(size[axis] - first[axis]) / first[axis];
                    Assert.True(share <= SILHOUETTE_TOLERANCE, $"{art.Name} differs from {type.ArtPrefabs[0].Name} by {share:P0} along axis {axis}");
                }
            }
        }
    }

    [Fact]
    public void A_photo_booth_shows_the_facade_of_its_types_first_art()
    {
        var unlocks = Content.Value.GetSingle<BuildingManagerSettings>().ArtVariantBuildingUnlockBatches.SelectMany(b => b.BuildingArtVariantUnlocks);
        foreach (BuildingArtVariantUnlock unlock in unlocks)
        {
            // The facade is the second variant of the type's first art, not the default look at
            // index 0. The booth must hold a part of the same name.
            var facade = unlock.Building!.ArtPrefabs[0].GetComponent<ArtVariant>()!.Variants[1];
            var shown = Ovra.Content.Templates.TemplateBuilder.FindPart(unlock.PhotoBooth!, facade.Name);

            Assert.Equal(Shapes(facade), Shapes(shown));
        }
    }

    /// <summary>
    /// An art prefab with variants is measured by its first one alone; otherwise the bounds would
    /// cover all alternatives at once.
    /// </summary>
    private static SceneObject DefaultLook(SceneObject art) => art.GetComponent<ArtVariant>() is { } variant ? variant.Variants[0] : art;

    private static Vector3 LookSize(SceneObject look)
    {
        var renderers = new List<MeshRenderer>();
        look.GetComponentsInChildren(renderers, includeInactive: true);
        // Starts from a real renderer, since an empty box would pull the world origin into the
        // result. A look without any renderer throws here.
        var bounds = renderers[0].WorldBounds;
        foreach (var renderer in renderers)
        {
            bounds.Encapsulate(renderer.WorldBounds);
        }

        return bounds.Size;
    }

    /// <summary>Each part's name and vertices, in the look's own space, so a booth's pedestal offset does not count.</summary>
    private static List<string> Shapes(SceneObject look)
    {
        var renderers = new List<MeshRenderer>();
        look.GetComponentsInChildren(renderers, includeInactive: true);
        var toLook = look.Transform.WorldToLocalMatrix;
        // Vertices go from part space to world space and back into the look's space, which keeps
        // each part's offset within the look but drops where the look itself stands. The lists
        // compare in order, so parts must also come in the same sequence.
        return renderers.Select(r => r.SceneObject.Name + ":" + string.Join(';', r.Mesh!.Vertices.Select(v => Round(Vector3.Transform(Vector3.Transform(v, r.Transform.LocalToWorldMatrix), toLook))))).ToList();
    }

    /// <summary>
    /// Three decimals absorb the small float differences that the two transforms leave behind.
    /// </summary>
    private static string Round(Vector3 v) => $"{v.X:F3},{v.Y:F3},{v.Z:F3}";
}
