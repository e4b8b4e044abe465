/*
 * Tests how a level collection decides which templates may come next, and how island settings
 * judge pack requirements. The collection tests build templates and a play history, oldest entry
 * first, pass the history to Initialize, and then check TargetLevels, the offered biomes and
 * Relaxation, which tells how many kinds of ban had to be lifted. Initialize has to run again
 * after a history changes. The remaining tests check resource, biome and island kind rules, and
 * two fixed results that must not drift.
 */
using Ovra.Core.Utility;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;

namespace Ovra.Game.Tests.Islands;

public class LevelCollectionTests
{
    /// <summary>
    /// The default index type of -1 leaves a template outside any shared group, so only its own id
    /// can ban it.
    /// </summary>
    private static LevelGeneration Template(string name, BiomeType biomes, int levelIndexType = -1)
    {
        var root = SceneObject.CreateDetached(name);
        var level = root.AddComponent<LevelGeneration>();
        level.IslandSettings = new IslandSettings { Biomes = biomes };
        level.LevelIndexType = levelIndexType;
        return level;
    }

    /// <summary>
    /// One history entry as the game would record it: the template's id, its index type and the
    /// biome it was played in.
    /// </summary>
    private static PreviusLevelInfo Played(LevelGeneration level, BiomeType biome) => new(level.GetPrefabID(), level.LevelIndexType, biome);

    /// <summary>
    /// Keeps the argument order, which the assertions on TargetLevels rely on.
    /// </summary>
    private static LevelCollection Collection(params LevelGeneration[] levels) => new() { LevelGenerators = levels.Cast<LevelGeneration?>().ToList() };

    [Fact]
    public void The_repeat_ban_covers_the_last_five_islands_by_id_and_by_shared_level_index_type()
    {
        // A and B share index type 3, so playing A bans B as well. Each template has two biomes,
        // so one play never uses up all its biomes and only the repeat ban is at work here.
        var a = Template("A", BiomeType.Temperate | BiomeType.Tundra, levelIndexType: 3);
        var b = Template("B", BiomeType.Temperate | BiomeType.Tundra, levelIndexType: 3);
        var c = Template("C", BiomeType.Temperate | BiomeType.Tundra);
        var d = Template("D", BiomeType.Temperate | BiomeType.Tundra);
        // Not part of the collection: its entries only push older ones back in the history.
        var filler = Template("Filler", BiomeType.Tropical);
        var collection = Collection(a, b, c, d);

        // Five islands ago: still banned; six islands ago: allowed again.
        var fiveAgo = new List<PreviusLevelInfo> { Played(a, BiomeType.Temperate) };
        // One entry for A plus four fillers puts A fifth from the end, the last place the ban
        // still reaches.
        fiveAgo.AddRange(Enumerable.Repeat(Played(filler, BiomeType.Tropical), 4));
        collection.Initialize(fiveAgo);
        Assert.Equal(new[] { c, d }, collection.TargetLevels);

        var sixAgo = new List<PreviusLevelInfo>(fiveAgo) { Played(filler, BiomeType.Tropical) };
        collection.Initialize(sixAgo);
        Assert.Equal(new[] { a, b, c, d }, collection.TargetLevels);

        // Level index type -1 never bans by type.
        collection.Initialize(new[] { Played(c, BiomeType.Temperate) });
        // C is banned by its id alone. D has the same -1 but stays open.
        Assert.Equal(new[] { a, b, d }, collection.TargetLevels);
        Assert.Equal(0, collection.Relaxation);
    }

    [Fact]
    public void A_template_comes_back_only_in_the_biomes_it_has_not_had()
    {
        var a = Template("A", BiomeType.Temperate | BiomeType.Tundra);
        var other = Template("Other", BiomeType.Tropical);
        var filler = Template("Filler", BiomeType.Desert);
        var collection = Collection(a, other);
        var history = new List<PreviusLevelInfo> { Played(a, BiomeType.Temperate) };
        // Five fillers move A out of reach of the repeat ban, so only the biome ban is left to act
        // on it.
        history.AddRange(Enumerable.Repeat(Played(filler, BiomeType.Desert), 5));

        collection.Initialize(history);
        var biomes = new List<BiomeType>();
        collection.FillBiomesAvailable(biomes);

        // A has had Temperate, so it offers Tundra alone, and Other adds Tropical.
        Assert.Equal(new[] { BiomeType.Tundra, BiomeType.Tropical }, biomes);
        // Each biome below fits just one open template, so the expected picks hold whatever is
        // drawn; the seed keeps the run repeatable.
        GlobalRandom.InitState(1);
        Assert.Same(other, collection.GetRandomLevel(BiomeType.Tropical, null));
        Assert.Same(a, collection.GetRandomLevel(BiomeType.Tundra, null));

        // Played as Tundra too: used up, while the other template keeps the pool from running dry.
        history.Add(Played(a, BiomeType.Tundra));
        collection.Initialize(history);
        // No biome is left for A, and its latest play is recent too. Other still fills the pool,
        // so neither ban is lifted to bring A back.
        Assert.Equal(new[] { other }, collection.TargetLevels);
    }

    [Fact]
    public void A_ban_level_is_handed_back_when_nothing_else_supports_the_biome()
    {
        var a = Template("A", BiomeType.Temperate);
        var b = Template("B", BiomeType.Tundra);
        var collection = Collection(a, b);
        // A null history is accepted and bans nothing.
        collection.Initialize(null);

        // The second argument is a level to avoid, but A is the only one with Temperate, so it is
        // returned all the same. For Tundra, B fits and the wish to avoid A costs nothing.
        Assert.Same(a, collection.GetRandomLevel(BiomeType.Temperate, a));
        Assert.Same(b, collection.GetRandomLevel(BiomeType.Tundra, a));
    }

    [Fact]
    public void A_collection_that_would_run_dry_lifts_the_biome_ban_first_then_the_repeat_ban()
    {
        var a = Template("A", BiomeType.Temperate);
        var b = Template("B", BiomeType.Temperate);
        var collection = Collection(a, b);

        // Both used up in their only biome, long ago: the biome ban goes, the repeat ban stays (none is recent).
        var history = new List<PreviusLevelInfo> { Played(a, BiomeType.Temperate), Played(b, BiomeType.Temperate) };
        // The five Desert entries keep A and B out of the repeat window, which isolates the biome
        // ban.
        history.AddRange(Enumerable.Repeat(Played(Template("F", BiomeType.Desert), BiomeType.Desert), 5));
        collection.Initialize(history);
        // A relaxation of 1 means the biome ban alone was lifted, which is enough to reopen both.
        Assert.Equal(1, collection.Relaxation);
        Assert.Equal(new[] { a, b }, collection.TargetLevels);

        // Both played recently too: every ban goes.
        collection.Initialize(new[] { Played(a, BiomeType.Temperate), Played(b, BiomeType.Temperate) });
        // With both plays inside the window, lifting the biome ban leaves the pool empty, so the
        // repeat ban goes as well and the value is 2.
        Assert.Equal(2, collection.Relaxation);
        Assert.Equal(new[] { a, b }, collection.TargetLevels);

        // A biome nothing open supports still yields a level, and the offer lists two biomes where it can.
        Assert.NotNull(collection.GetRandomLevel(BiomeType.Lava, null));
        var biomes = new List<BiomeType>();
        var mixed = Collection(Template("M", BiomeType.Temperate | BiomeType.Tundra));
        mixed.Initialize(new[] { Played(mixed.LevelGenerators[0]!, BiomeType.Temperate) });
        mixed.FillBiomesAvailable(biomes);
        // The only template has had Temperate, so the unused Tundra comes first and Temperate
        // fills the second place.
        Assert.Equal(new[] { BiomeType.Tundra, BiomeType.Temperate }, biomes);
    }

    [Fact]
    public void An_empty_pool_is_a_clear_error()
    {
        var collection = new LevelCollection { Name = "Empty" };
        // Initializing an empty collection does not throw; the error comes when a level is asked
        // for.
        collection.Initialize(null);

        var e = Assert.Throws<InvalidOperationException>(() => collection.GetRandomLevel());
        // The message must carry the collection's name, so that a reader can tell which one has no
        // levels.
        Assert.Contains("Empty", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The pack accepts Vertical and Ancient islands. An island of kind None passes too, while
    /// WaterHeavy is refused because its bit is not among the accepted flags.
    /// </summary>
    [Theory]
    [InlineData(IslandPropertiesType.Vertical, true)]
    [InlineData(IslandPropertiesType.Ancient, true)]
    [InlineData(IslandPropertiesType.None, true)]
    [InlineData(IslandPropertiesType.WaterHeavy, false)]
    public void The_island_kind_test_reads_the_kind_bit(IslandPropertiesType kind, bool valid)
    {
        var settings = new IslandSettings { IslandProperties = kind };

        Assert.Equal(valid, settings.IsPackValid(IslandPropertiesFlags.Vertical | IslandPropertiesFlags.Ancient));
    }

    /// <summary>
    /// The level always has Grass and Rock. Needing Grass and Sand fails because all needed
    /// resources must be present, and excluding Rock fails because the level has it. Biomes set to
    /// None accepts any biome, as the Lava row shows.
    /// </summary>
    [Theory]
    [InlineData(IslandResourceType.Grass, IslandResourceType.None, BiomeType.None, BiomeType.Lava, true)]
    [InlineData(IslandResourceType.Grass | IslandResourceType.Rock, IslandResourceType.Sand, BiomeType.None, BiomeType.Temperate, true)]
    [InlineData(IslandResourceType.Grass | IslandResourceType.Sand, IslandResourceType.None, BiomeType.None, BiomeType.Temperate, false)]
    [InlineData(IslandResourceType.None, IslandResourceType.Rock, BiomeType.None, BiomeType.Temperate, false)]
    [InlineData(IslandResourceType.Grass, IslandResourceType.None, BiomeType.Tundra, BiomeType.Temperate, false)]
    [InlineData(IslandResourceType.Grass, IslandResourceType.None, BiomeType.Tundra | BiomeType.Temperate, BiomeType.Temperate, true)]
    public void Pack_requirements_check_exclusions_biomes_and_resources(IslandResourceType needs, IslandResourceType excludes, BiomeType biomes, BiomeType biome, bool valid)
    {
        var settings = new IslandSettings { IslandResources = IslandResourceType.Grass | IslandResourceType.Rock };
        var requirements = new IslandRequirements { IslandResources = needs, ExcludeOn = excludes, Biomes = biomes };

        Assert.Equal(valid, settings.IsPackValid(requirements, biome));

        // The test without a biome ignores the requirement's biomes.
        var anyBiome = new IslandRequirements { IslandResources = needs, ExcludeOn = excludes };
        // With no biomes listed in the requirement, both overloads must agree, whatever biome the
        // first one is given.
        Assert.Equal(settings.IsPackValid(anyBiome, biome), settings.IsPackValid(requirements));
    }

    [Fact]
    public void A_level_without_biomes_picks_temperate_without_a_draw()
    {
        GlobalRandom.InitState(5);
        // Taken before the call: an unchanged state afterwards proves that no random number was
        // used up.
        var before = GlobalRandom.State;

        Assert.Equal(BiomeType.Temperate, new IslandSettings().GetRandomBiom());
        Assert.Equal(before, GlobalRandom.State);
        // Pins the hash of a known name, so a change to the hash function shows up here.
        Assert.Equal(1099313834, ObjectNameHash.Compute("abc"));
    }
}
