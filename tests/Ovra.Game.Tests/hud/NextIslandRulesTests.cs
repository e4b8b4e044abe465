/*
 * Tests the rules of the windows between islands as plain function calls, with no host or booted
 * game. They cover which of two candidate islands carries a property, how a bonus line is written
 * and which preview object is picked from a table.
 */
using Ovra.Engine.Scenes;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.Scores.Bonus;
using Ovra.UI.IslandTransitions;

namespace Ovra.Game.Tests.Hud;

/// <summary>The rules of the windows between islands that need no game: who carries a property, headers, bonus lines, previews.</summary>
public sealed class NextIslandRulesTests
{
    private const IslandProperties N = IslandProperties.None;
    private const IslandProperties A = IslandProperties.Aurora;
    private const IslandProperties S = IslandProperties.Stellar;
    private const IslandProperties L = IslandProperties.Leyline;
    private const IslandProperties R = IslandProperties.SacredRock;

    /// <summary>
    /// Columns are the island index, both candidates' properties, the second one's biome, and what
    /// each ends up with. Island 1 gives nothing. Later, Sacred Rock or Leyline on the first
    /// candidate wins; Aurora or Stellar there is passed over and the second candidate's property
    /// counts, except Aurora on Lava. Leyline still counts at 19 but not at 20, and there a first
    /// Leyline does not hand over to the second's Stellar.
    /// </summary>
    public static TheoryData<int, IslandProperties, IslandProperties, BiomeType, IslandProperties, IslandProperties> Properties => new()
    {
        { 1, R, A, BiomeType.Tundra, N, N },
        { 1, L, S, BiomeType.Tundra, N, N },
        { 5, R, A, BiomeType.Tundra, R, N },
        { 5, L, S, BiomeType.Tundra, L, N },
        { 20, L, S, BiomeType.Tundra, N, N },
        { 5, A, S, BiomeType.Tundra, N, S },
        { 5, S, A, BiomeType.Lava, N, N },
        { 5, A, R, BiomeType.Lava, N, R },
        { 19, A, L, BiomeType.Tundra, N, L },
        { 20, S, L, BiomeType.Tundra, N, N },
    };

    [Theory]
    [MemberData(nameof(Properties))]
    public void At_most_one_candidate_carries_a_property(int island, IslandProperties p1, IslandProperties p2, BiomeType secondBiome, IslandProperties first, IslandProperties second)
    {
        // The rows for 19 and 20 lie on either side of this limit, so changing the constant means
        // changing them.
        Assert.Equal((first, second), NextIslandWindow.PropertyRule(island, p1, p2, secondBiome, NextIslandWindow.MAX_LEYLINE_LEVEL_INDEX));
    }

    /// <summary>
    /// A modifier above zero wins over the points, as 12 with 0.2 shows. It is cut, not rounded:
    /// 0.259 is 25.9 percent and reads +25%.
    /// </summary>
    [Theory]
    [InlineData(0, 0.259f, "+25%")]
    [InlineData(12, 0.2f, "+20%")]
    [InlineData(40, 0f, "+40")]
    public void A_bonus_line_shows_a_floored_percentage_or_its_points(int score, float modifier, string text)
    {
        Assert.Equal(text, IslandBonusWindow.FormatBonus(new BonusScoreEntry(score, modifier, "line")));
    }

    [Fact]
    public void A_preview_is_the_first_entry_for_the_island_type_in_that_or_any_biome_else_the_first_entry()
    {
        var fallback = SceneObject.CreateDetached("Fallback");
        var tundraWater = SceneObject.CreateDetached("Tundra water");
        var anyWater = SceneObject.CreateDetached("Any water");
        // Order matters: the first entry is the last resort, and both water entries fit Tundra, so
        // the one listed earlier is returned. A biome of None in an entry stands for any biome.
        var table = new List<IslandBoothData>
        {
            new(IslandPropertiesType.None, BiomeType.None, fallback),
            new(IslandPropertiesType.WaterHeavy, BiomeType.Tundra, tundraWater),
            new(IslandPropertiesType.WaterHeavy, BiomeType.None, anyWater),
        };

        Assert.Same(tundraWater, IslandBoothData.GetAsset(table, IslandPropertiesType.WaterHeavy, BiomeType.Tundra));
        Assert.Same(anyWater, IslandBoothData.GetAsset(table, IslandPropertiesType.WaterHeavy, BiomeType.Temperate));
        Assert.Same(fallback, IslandBoothData.GetAsset(table, IslandPropertiesType.Vertical, BiomeType.Temperate));
        // An empty table has no first entry to fall back on and gives null.
        Assert.Null(IslandBoothData.GetAsset([], IslandPropertiesType.None, BiomeType.Temperate));
    }
}
