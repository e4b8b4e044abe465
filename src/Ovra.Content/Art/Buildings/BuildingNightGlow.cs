using Ovra.Buildings;
using Ovra.Content.Loading;
using Ovra.Engine;
using Ovra.Engine.Rendering;

namespace Ovra.Content.Art.Buildings;

/// <summary>
/// The homes and workplaces a player builds light up as the day ends: their art's plain lit surfaces take one
/// shared material whose warm glow follows the lit-window value of the day-night cycle ("_GlobalTimeOfDay"), so a
/// town stays readable against the dark ground at night. Trees, rocks and the other scenery stay unlit. A surface
/// with a material of its own (a swaying flame) keeps it and glows through a glowing copy.
/// </summary>
public static class BuildingNightGlow
{
    public const string EMISSION = "_EmissionColor";

    /// <summary>The glow at full night, added over the surface's own light.</summary>
    public static readonly Color Glow = new(0.56f, 0.45f, 0.27f, 1f);

    public static void Apply(AssetDatabase database)
    {
        ArgumentNullException.ThrowIfNull(database);
        var glowing = new Dictionary<Material, Material>();
        var renderers = new List<MeshRenderer>();
        foreach (var type in database.GetAll<BuildingSetting>())
        {
            if (type.IsEnviromental)
            {
                continue;
            }

            foreach (var art in type.ArtPrefabs)
            {
                renderers.Clear();
                art.GetComponentsInChildren(renderers, includeInactive: true);
                foreach (var renderer in renderers)
                {
                    if (renderer.SharedMaterial is { } material && material.ShaderName == DefaultShaders.STANDARD && !material.HasProperty(EMISSION))
                    {
                        if (!glowing.TryGetValue(material, out Material? glow))
                        {
                            glow = new Material(material) { Name = "Building" };
                            glow.SetColor(EMISSION, Glow);
                            glowing.Add(material, glow);
                        }

                        renderer.SharedMaterial = glow;
                    }
                }
            }
        }
    }
}
