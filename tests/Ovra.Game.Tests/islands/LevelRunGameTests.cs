/*
 * Plays through the level rows of a real game and checks what moving on, rerolling and testing a
 * building pack do to the level manager. The booted game comes from a class fixture and is shared
 * by the tests, so each one starts a new high-score game to reset the run and ends by checking
 * that no errors were collected. The next-island offer depends on the state of GlobalRandom, which
 * is why the helper seeds it before every offer it builds.
 */
using Ovra.Engine;
using Ovra.Game.Tests.TestGame;
using Ovra.Island.Generation;

namespace Ovra.Game.Tests.Islands;

/// <summary>The run of islands on the booted game: moving on through the level rows, the next-island offer and its reroll, and the pack test.</summary>
public sealed class LevelRunGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void Moving_on_bans_the_islands_left_changes_collection_with_the_rows_and_stops_after_the_last_island()
    {
        _game.StartNewHighScoreGame();
        LevelGenerationManager levels = _game.Levels;
        LevelSettings[] rows = levels.Settings.Levels;
        Assert.Empty(levels.PreviousLevels);
        bool crossedCollections = false;
        // Starts at 1 because the new game already stands on row 0. The level left and its
        // collection have to be captured before the move, which replaces the collection.
        for (int index = 1; index < rows.Length; index++)
        {
            LevelGeneration left = levels.TargetLevel!;
            LevelCollection before = levels.LevelCollection!;
            levels.MoveToNextLevelCollection();

            Assert.Equal(index, levels.IslandIndex);
            Assert.Same(rows[index].Collection, levels.LevelCollection);
            Assert.Equal(index, levels.PreviousLevels.Count);
            PreviusLevelInfo last = levels.PreviousLevels[^1];
            // No new island has been generated yet, so CurrentBiome is still the biome of the
            // island being left and must match the one recorded.
            Assert.Equal((left.GetPrefabID(), left.LevelIndexType, LevelGenerationManager.CurrentBiome), (last.LevelID, last.LevelIndexType, last.BiomeType));
            if (!ReferenceEquals(before, levels.LevelCollection))
            {
                // The new collection keeps the recent islands' bans although it never offered them.
                crossedCollections = true;
                Assert.Equal(0, levels.LevelCollection!.Relaxation);
                Assert.DoesNotContain(left, levels.LevelCollection.TargetLevels);
            }

            (_, List<LevelGeneration> offer) = Offer(levels, levels.GeneratedSeed);
            Assert.All(offer, Assert.NotNull);
            // Gives the run a new target, so the next round leaves, records and bans a different
            // choice.
            levels.NextIsland(offer[0]);
        }

        // The ban checks run only when two neighbouring rows name different collections; without
        // this assertion they could be skipped unnoticed.
        Assert.True(crossedCollections, "the run's rows name more than one collection");
        LevelCollection lastCollection = levels.LevelCollection!;
        // One move past the end still raises the index but records no further island and keeps the
        // collection. With 5 rows, the index ends at 5 and the list of earlier islands stays at 4.
        levels.MoveToNextLevelCollection();
        Assert.Equal(rows.Length, levels.IslandIndex);
        Assert.Equal(rows.Length - 1, levels.PreviousLevels.Count);
        Assert.Same(lastCollection, levels.LevelCollection);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void A_new_games_first_reroll_uses_seed_0_and_each_reroll_seed_gives_its_own_repeatable_offer()
    {
        _game.StartNewHighScoreGame();
        LevelGenerationManager levels = _game.Levels;
        Assert.Equal(0, levels.IslandReRollSeed);

        var offers = new List<string>();
        var seeds = new HashSet<int>();
        for (int reroll = 0; reroll < 6; reroll++)
        {
            int seed = levels.IslandReRollSeed;
            Assert.True(seeds.Add(seed), "reroll seed " + seed + " came up twice");
            levels.SetSeed(seed);
            string offer = Describe(Offer(levels, seed));
            // The second offer must not depend on where the first left the random sequence, so
            // building it twice from one seed has to give the same text.
            Assert.Equal(offer, Describe(Offer(levels, seed)));
            offers.Add(offer);
            levels.GenerateReRollSeed();
        }

        // Asks for just two different offers among the six, since separate seeds may well draw the
        // same biomes and levels.
        Assert.True(offers.Distinct().Count() > 1, "the rerolls changed the offer: " + string.Join(" | ", offers));
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void A_building_pack_is_tested_against_the_current_islands_biome_and_resources()
    {
        _game.StartNewHighScoreGame();
        LevelGenerationManager levels = _game.Levels;
        IslandResourceType has = levels.TargetLevel!.IslandSettings.IslandResources;
        IslandResourceType lacks = IslandResourceType.Gold | IslandResourceType.NoSand | IslandResourceType.NoWater;
        // Leaves only the flags this island does not have. At least one must remain, or the rows
        // that expect a missing resource would test nothing.
        lacks &= ~has;
        Assert.NotEqual(IslandResourceType.None, lacks);
        BiomeType biome = LevelGenerationManager.CurrentBiome;
        BiomeType otherBiome = BiomeTypes.All.First(b => b != biome);
        // One present flag is enough to show that a pack may ask for less than the island offers,
        // and that a single excluded resource already rejects it.
        IslandResourceType one = LowestFlag(has);

        (IslandRequirements Requirement, bool Valid)[] table =
        [
            (new IslandRequirements(), true),
            (new IslandRequirements { IslandResources = has }, true),
            (new IslandRequirements { IslandResources = one, Biomes = biome | otherBiome }, true),
            (new IslandRequirements { IslandResources = one, ExcludeOn = lacks }, true),
            (new IslandRequirements { IslandResources = has | LowestFlag(lacks) }, false),
            (new IslandRequirements { ExcludeOn = one }, false),
            (new IslandRequirements { IslandResources = one, Biomes = otherBiome }, false),
        ];
        // Together the rows state the rule: every required resource must be present, no excluded
        // one may be, and the biome mask needs to include only the current biome. An empty
        // requirement accepts any island.
        foreach ((IslandRequirements requirement, bool valid) in table)
        {
            Assert.True(valid == levels.IsPackValid(requirement),
                $"needs {requirement.IslandResources}, excludes {requirement.ExcludeOn}, biomes {requirement.Biomes} on a {biome} island of {has}: expected {valid}");
        }

        Assert.Empty(_game.Errors);
    }

    /// <summary>The next-island offer as its window builds it from a seed: two open biomes, then a level for each.</summary>
    private static ((BiomeType First, BiomeType Second) Biomes, List<LevelGeneration> Levels) Offer(LevelGenerationManager levels, int seed)
    {
        // The order of draws is part of the result: seed, first biome, second biome, then levels.
        // Removing the first biome keeps the second different, so at least two biomes must be
        // available.
        GlobalRandom.InitState(seed);
        var biomes = new List<BiomeType>();
        levels.FillBiomesAvailable(biomes);
        BiomeType first = biomes[GlobalRandom.Range(0, biomes.Count)];
        biomes.Remove(first);
        BiomeType second = biomes[GlobalRandom.Range(0, biomes.Count)];
        var offer = new List<LevelGeneration>();
        levels.FillLevelBasedOnBiome([first, second], offer);
        return ((first, second), offer);
    }

    /// <summary>
    /// Level 0 belongs to the first biome and level 1 to the second, so the text changes when
    /// either half of the offer does.
    /// </summary>
    private static string Describe(((BiomeType First, BiomeType Second) Biomes, List<LevelGeneration> Levels) offer) =>
        offer.Levels[0].Name + " " + offer.Biomes.First + ", " + offer.Levels[1].Name + " " + offer.Biomes.Second;

    /// <summary>
    /// In two's complement, a number and its negative share only the lowest set bit: 12 &amp; -12
    /// is 4. No flags give no flag.
    /// </summary>
    private static IslandResourceType LowestFlag(IslandResourceType flags) => (IslandResourceType)((int)flags & -(int)flags);
}
