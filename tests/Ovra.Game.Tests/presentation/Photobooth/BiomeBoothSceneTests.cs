/*
 * Checks, in the booted game, that the copy of a booth scene made for a new-game picture stands on
 * the plinth of the current biome. The test takes a template from the new-game page and sets up
 * the booth once for each of four biomes. It then compares the mesh under the copy with the
 * matching part of the template. The game comes from a fixture shared by the class, so the static
 * biome is put back at the end.
 */
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.TestGame;
using Ovra.Island.Generation;
using Ovra.Photobooth;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Presentation.Photobooth;

/// <summary>The booted game's new-game pictures stand on a plinth that matches the biome being previewed.</summary>
public sealed class BiomeBoothSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void The_booth_copy_shows_the_plinth_of_the_previewed_biome()
    {
        // Runs a frame before the page and the booth are looked up in the scene.
        _game.Run(1);
        var page = TestGame.TestGame.Find<MainMenuNewGamePage>();
        var booth = TestGame.TestGame.Find<MainPhotobooth>()._photobooths[0];
        SceneObject template = page._photoBooths[0]!;
        BiomeType before = LevelGenerationManager.CurrentBiome;
        try
        {
            // Temperate has no variant of its own and keeps the plain plinth; the other three each
            // name a separate part of the template.
            foreach ((BiomeType biome, string shown) in new[]
            {
                (BiomeType.Temperate, "Plinth"), (BiomeType.Tundra, "Plinth_Tundra"), (BiomeType.Tropical, "Plinth_Tropical"), (BiomeType.Lava, "Plinth_Lava"),
            })
            {
                // Must come before SetupBooth, because the copy takes its plinth from the biome
                // current at that time.
                LevelGenerationManager.CurrentBiome = biome;
                MainPhotobooth.SetupBooth(0, template);

                // The copy is removed at the end of the frame, so it is still there to look at.
                SceneObject copy = booth._boothAsset!;
                Assert.NotNull(Part(copy, "Plinth").GetComponent<BiomeBoothAssetChange>());
                // The copy keeps its part named Plinth and only the mesh is exchanged. Comparing
                // by reference shows that it is the very mesh of the template's variant, not a
                // similar one.
                Assert.True(ReferenceEquals(Part(template, shown).GetComponent<MeshRenderer>()!.Mesh, Part(copy, "Plinth").GetComponent<MeshRenderer>()!.Mesh), biome + " shows another plinth than " + shown);
                // The variant part stays hidden even for Tundra, or two plinths would show at
                // once.
                Assert.False(Part(copy, "Plinth_Tundra").ActiveSelf);
                // Lets the frame end, so this copy is gone before the next biome is set up.
                _game.Run(1);
            }
        }
        finally
        {
            LevelGenerationManager.CurrentBiome = before;
        }
    }

    /// <summary>
    /// Looks only at direct children and returns the first with that name. A missing part throws
    /// with both names, which says more than a null reference later.
    /// </summary>
    private static SceneObject Part(SceneObject root, string name)
    {
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            if (root.Transform.GetChild(i).SceneObject.Name == name)
            {
                return root.Transform.GetChild(i).SceneObject;
            }
        }

        throw new InvalidOperationException(root.Name + " has no part " + name + ".");
    }
}
