using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;

namespace Ovra.Photobooth;

/// <summary>
/// Makes a booth object match the biome being previewed as its copy is made: the first row for the current biome
/// either hides the object or gives all of its meshes the row's mesh.
/// </summary>
public sealed class BiomeBoothAssetChange : Component
{
    internal List<BiomeAsset> _biomeAssets = new();

    protected override void OnCreated()
    {
        var biome = LevelGenerationManager.CurrentBiome;
        foreach (var row in _biomeAssets)
        {
            if (row.BiomeType != biome)
            {
                continue;
            }

            if (row.Disabled)
            {
                SceneObject.SetActive(false);
                return;
            }

            var renderers = new List<MeshRenderer>();
            SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var renderer in renderers)
            {
                renderer.Mesh = row.Mesh;
            }

            return;
        }
    }
}
