/*
 * Checks that each generated plant shows the very art its scatter copy drew, and shows it again
 * after a save and a continue. The test matches plants from the building registry with the
 * switched-off copies left in the scene, then compares text descriptions from before and after the
 * continue. AssertShowsBiomeArt follows the plant's VariationGuid to a template in the
 * GuidManager, and checks that this template belongs to the biome's collection and is what the
 * plant displays.
 */
using System.Globalization;
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Environment;
using Ovra.Game.Tests.TestGame;
using Ovra.Island;
using Ovra.Island.Generation;

namespace Ovra.Game.Tests.Islands;

/// <summary>Generated trees and flowers show their biome's art, the very one their scatter copy drew, on the booted game.</summary>
public sealed class GeneratedPlantArtGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void A_generated_forest_shows_the_art_its_scatter_copies_drew_from_the_biome_also_after_a_continue()
    {
        _game.StartNewHighScoreGame();
        BiomeType biome = LevelGenerationManager.CurrentBiome;
        List<Building> plants = Plants();
        Assert.True(plants.Count(p => p.Setting.IsTree) > 10, "only " + plants.Count(p => p.Setting.IsTree) + " Tree buildings");
        Assert.Contains(plants, p => p.Setting.IsFlower);

        // The scatter copies that became buildings stay behind switched off, where their buildings stand.
        List<SceneObject> copies = Scene.Active!.RootObjects
            .Where(o => !o.ActiveSelf && o.GetComponent<EnviromentReference>()?.BuildingReference != null)
            .ToList();
        // One and the same copy has to match in name, guid and position to within 0.001, so art of
        // the right kind taken from another copy does not pass.
        foreach (Building plant in plants)
        {
            AssertShowsBiomeArt(plant, biome);
            Assert.Contains(copies, c => c.Name == plant.ArtInstance.Name
                && c.GetComponent<PrefabWithGuid>()!.Guid == plant.VariationGuid
                && Vector3.Distance(c.Transform.Position, plant.Transform.Position) < 0.001f);
        }

        // With a single kind of tree, code that ignored the draw and used one fixed asset could
        // pass the checks above.
        Assert.True(plants.Where(p => p.Setting.IsTree).Select(p => p.ArtInstance.Name).Distinct().Count() > 1, "the forest shows one kind of tree only");
        // Kept as text, so the comparison does not depend on building objects from before the
        // continue.
        List<string> island = plants.Select(Describe).ToList();

        _game.SaveAndContinue();
        // The biome is compared first, because the art check on the restored plants looks in this
        // biome's collection.
        Assert.Equal(biome, LevelGenerationManager.CurrentBiome);
        List<Building> restored = Plants();
        Assert.Equal(island, restored.Select(Describe).ToList());
        Assert.All(restored, plant => AssertShowsBiomeArt(plant, biome));
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Makes a new list in registry order on each call; the comparison after the continue relies on
    /// that order being the same.
    /// </summary>
    private List<Building> Plants() => _game.Buildings.Buildings.Where(b => b.Setting.IsTree || b.Setting.IsFlower).ToList();

    /// <summary>
    /// The art is one of the biome's assets of the type's collection, not the generic art; it is hideable, and its
    /// colliders stand on the building layer so the types that score from plants find it.
    /// </summary>
    private static void AssertShowsBiomeArt(Building plant, BiomeType biome)
    {
        string name = plant.Setting.AssetName + " at " + plant.Transform.Position;
        // A guid unknown to the manager fails here, before the template is used.
        Assert.True(RootManager.GetManager<GuidManager>().TryGetPrefabFromGuid(plant.VariationGuid, out SceneObject? template), name + " records no art");
        BiomeEnvironmentCollection collection = plant.Setting.BiomeCollection!;
        // GetLength and GetAsset are given the same biome and flag, so the indices fit the list
        // they are applied to.
        var biomeArt = Enumerable.Range(0, collection.GetLength(biome, false)).Select(i => collection.GetAsset(biome, i, false)).ToList();
        Assert.Contains(template, biomeArt);
        Assert.Equal(template!.Name, plant.ArtInstance.Name);
        // Equal names could still hide different models, so the meshes are compared as well, in
        // hierarchy order.
        Assert.Equal(Meshes(template), Meshes(plant.ArtInstance));
        Assert.True(plant.IsHideable, name + " is not hideable");
        Assert.Contains(plant.Colliders, c => c.SceneObject.Layer == BuildingManager.BUILDING_LAYER);
    }

    /// <summary>
    /// Inactive children are included, so parts that are switched off count in the template and in
    /// the instance alike. A renderer without a mesh stays in the list as null.
    /// </summary>
    private static List<Mesh?> Meshes(SceneObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, true);
        return renderers.Select(r => r.Mesh).ToList();
    }

    private static string Describe(Building plant) =>
        plant.Setting.AssetName + " " + plant.ArtInstance.Name + " " + plant.VariationGuid + " "
        + string.Create(CultureInfo.InvariantCulture, $"{plant.Transform.Position.X:F3} {plant.Transform.Position.Y:F3} {plant.Transform.Position.Z:F3}");
}
