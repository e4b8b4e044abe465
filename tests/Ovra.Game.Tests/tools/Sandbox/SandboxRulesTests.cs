/*
 * Checks the sandbox's pure rules by calling static methods with hand-made input, without starting
 * a game. Most are tables of inputs and expected results. The level draw is random, so its test
 * seeds GlobalRandom before drawing and repeats over several seeds. Preset and Level build the
 * small objects the tests feed in.
 */
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;
using Ovra.Sandbox;
using Ovra.UI.BuildingBar;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Tools.Sandbox;

/// <summary>The sandbox's fixed rules: the preset choice, the vegetation amounts, the biome row, the toolbar's pages, the level draw.</summary>
public sealed class SandboxRulesTests
{
    /// <summary>
    /// The score adds up the steps by which size, type and height differ, so 0 is an exact match.
    /// For Small, Ruins, Tal the winner is "far": only its type differs, by one step, while both
    /// Large presets are further off. The leading null shows that empty entries are skipped.
    /// </summary>
    [Theory]
    [InlineData(Size.Medium, Ovra.Sandbox.Type.Flat, Height.Flat, "exact", 0)]
    [InlineData(Size.Large, Ovra.Sandbox.Type.Ruins, Height.Tal, "tieA", 1)]
    [InlineData(Size.Small, Ovra.Sandbox.Type.Ruins, Height.Tal, "far", 1)]
    public void The_first_preset_with_the_smallest_summed_distance_wins(Size size, Ovra.Sandbox.Type type, Height height, string expected, int distance)
    {
        // "tieA" and "tieB" are equally close to (Large, Ruins, Tal); the earlier one wins.
        SandboxInformation?[] presets =
        [
            null,
            Preset("exact", Size.Medium, Ovra.Sandbox.Type.Flat, Height.Flat),
            Preset("tieA", Size.Large, Ovra.Sandbox.Type.Ruins, Height.Flat),
            Preset("tieB", Size.Large, Ovra.Sandbox.Type.Flat, Height.Tal),
            Preset("far", Size.Small, Ovra.Sandbox.Type.Islands, Height.Tal),
        ];
        var configuration = new SandboxConfiguration { Size = size, Type = type, Height = height };

        SandboxInformation? best = SandboxManager.FindBestMatch(presets, configuration, out int score);

        Assert.Equal(expected, best?.Name);
        Assert.Equal(distance, score);
    }

    [Fact]
    public void No_preset_matches_nothing()
    {
        Assert.Null(SandboxManager.FindBestMatch([], new SandboxConfiguration(), out _));
    }

    /// <summary>
    /// Both halves divide by five: 2 gives a scale of 2 / 5 = 0.4 with nothing extra, while 6 keeps
    /// the full scale and adds (6 - 5) / 5 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(2, 0.4f, 0f)]
    [InlineData(5, 1f, 0f)]
    [InlineData(6, 1f, 0.2f)]
    [InlineData(10, 1f, 1f)]
    public void Amounts_up_to_five_shrink_the_level_and_above_five_add_sandbox_scatter(int amount, float scale, float extra)
    {
        (float Scale, float Extra) result = SandboxManager.VegetationAmounts(amount);
        Assert.Equal(scale, result.Scale, 5);
        Assert.Equal(extra, result.Extra, 5);
    }

    /// <summary>
    /// Index 9 lies past the last named biome and still gives Luminescent, so a too large index
    /// does not throw.
    /// </summary>
    [Theory]
    [InlineData(0, BiomeType.Temperate)]
    [InlineData(1, BiomeType.Tundra)]
    [InlineData(2, BiomeType.Tropical)]
    [InlineData(3, BiomeType.Desert)]
    [InlineData(4, BiomeType.Fantasy)]
    [InlineData(5, BiomeType.Lava)]
    [InlineData(6, BiomeType.Luminescent)]
    [InlineData(9, BiomeType.Luminescent)]
    public void The_biome_row_index_names_its_biome(int index, BiomeType biome)
    {
        Assert.Equal(biome, SandboxIslandGenerationWindow.BiomeOfIndex(index));
    }

    /// <summary>
    /// Pages are buttons divided by buttons per page, rounded up, and at least one: 10 / 4 gives 3
    /// and no buttons give 1. The undo place is not counted here, or 8 buttons at 4 per page would
    /// need 3 pages; ButtonsPerPage has already taken it off.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 3)]
    [InlineData(8, 4, 2)]
    [InlineData(3, 4, 1)]
    [InlineData(0, 4, 1)]
    [InlineData(4, 1, 4)]
    public void The_pages_hold_the_buttons_and_the_undo_place(int buttons, int perPage, int pages)
    {
        Assert.Equal(pages, BuildingBarSandbox.PageCount(buttons, perPage));
    }

    /// <summary>
    /// The width is 12 plus five places of 96. At scale 1 five places fit and one goes to undo,
    /// leaving 4. At scale 2 only two whole places fit, leaving 1. A width of 50 fits none, and the
    /// minimum of 1 applies.
    /// </summary>
    [Theory]
    [InlineData(12f + (5 * 96f), 1f, 4)]
    [InlineData(12f + (5 * 96f), 2f, 1)]
    [InlineData(50f, 1f, 1)]
    public void A_page_fits_what_the_box_holds_less_the_undo_place_and_at_least_one(float width, float scale, int perPage)
    {
        Assert.Equal(perPage, BuildingBarSandbox.ButtonsPerPage(width, scale, 12f, 96f));
    }

    [Fact]
    public void A_tundra_only_level_gives_way_to_the_first_other_one_unless_tundra_is_asked_for()
    {
        LevelGeneration tundra = Level("Tundra", BiomeType.Tundra);
        LevelGeneration open = Level("Open", BiomeType.Temperate | BiomeType.Tundra);
        var preset = new SandboxInformation { Name = "Mixed", Generators = [tundra, tundra, open] };

        // The set keeps each distinct level drawn, so a single tundra pick under any of the 20
        // seeds would show up. Tundra fills two of the three entries to make such a draw likely.
        var picks = new HashSet<LevelGeneration>();
        for (int seed = 0; seed < 20; seed++)
        {
            GlobalRandom.InitState(seed);
            picks.Add(SandboxManager.GetLevel(preset, BiomeType.Temperate));
        }

        Assert.Equal([open], picks);
        var onlyTundra = new SandboxInformation { Name = "Cold", Generators = [tundra] };
        // With nothing else to give way to, the tundra level is returned even though Temperate was
        // asked for.
        Assert.Same(tundra, SandboxManager.GetLevel(onlyTundra, BiomeType.Temperate));
        GlobalRandom.InitState(1);
        // When tundra is asked for, both levels are acceptable, so the test only checks that the
        // draw stays within the preset.
        Assert.Contains(SandboxManager.GetLevel(preset, BiomeType.Tundra), new[] { tundra, open });
        Assert.Throws<InvalidOperationException>(() => SandboxManager.GetLevel(new SandboxInformation { Name = "Empty" }, BiomeType.Temperate));
    }

    private static SandboxInformation Preset(string name, Size size, Ovra.Sandbox.Type type, Height height) =>
        new() { Name = name, Size = size, Type = type, Height = height };

    private static LevelGeneration Level(string name, BiomeType biomes)
    {
        // The level sits on a detached object, so no scene has to be loaded.
        LevelGeneration level = SceneObject.CreateDetached(name).AddComponent<LevelGeneration>();
        level.IslandSettings = new IslandSettings { Biomes = biomes };
        return level;
    }
}
