/*
 * Writes one density texture as JSON into a temporary content folder, loads that folder through
 * AssetDatabase and checks the outcome. A valid texture must yield the expected table, and rows
 * that cannot be baked must yield one error and no asset.
 */
using Ovra.Content.Loading;
using Ovra.Island.Generation;

namespace Ovra.Content.Tests.Islands;

/// <summary>Density textures as content: baked when loaded, refused with their file named when they cannot be.</summary>
public sealed class DensityTextureContentTests
{
    private const string GUID = "5d1e0c3a9b7f42e6a8c4d2b0f1e3a597";

    [Fact]
    public void A_density_texture_is_baked_into_its_table_at_load()
    {
        using var content = new ContentFixture().Write("levels/density.json", Asset(["0F", "80"]));

        AssetDatabase database = AssetDatabase.Load(content.Root);

        Assert.Empty(database.Errors);
        TexturePlacement texture = database.Find<TexturePlacement>("Density_Test")!;
        // Coords number the pixels row by row: F is pixel 1 of row 0, so 1, and 8 is pixel 0 of
        // row 1, so 1 * 2 + 0 = 2. The 0.284 is 8/15 squared.
        Assert.Equal((2, 2), (texture.Width, texture.Height));

        // F is full density (10 entries), 8 is 8/15 (ceiling of 0.284 x 10 = 3 entries), 0 never appears.
        Assert.Equal(Enumerable.Repeat((short)1, 10).Concat(Enumerable.Repeat((short)2, 3)), texture.Coords);
    }

    /// <summary>
    /// 200 rows of 200 pixels make 40000, more than the 32768 indexes (0 to 32767) a non-negative
    /// short can hold.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { Enumerable.Repeat(new string('8', 200), 200).ToArray(), "40000 in all; at most 32768" },
        { ["88", "8"], "Row 1 of the density texture has 1 pixels" },
        { ["8G"], "'G' at pixel 1" },
        { ["00", "01"], "No pixel of the density texture is denser" },
        { [], "has no pixels" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_density_texture_that_cannot_be_baked_is_refused_with_its_file_named(string[] rows, string reason)
    {
        using var content = new ContentFixture().Write("levels/density.json", Asset(rows));

        AssetDatabase database = AssetDatabase.Load(content.Root);

        ContentError error = Assert.Single(database.Errors);
        Assert.EndsWith(Path.Combine("levels", "density.json"), error.File, StringComparison.Ordinal);
        Assert.Contains("Density_Test", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.Null(database.Find<TexturePlacement>("Density_Test"));
    }

    /// <summary>
    /// Rows are quoted but not escaped, so they must hold no quote or backslash. No rows give an
    /// empty JSON array, which is the "has no pixels" case.
    /// </summary>
    private static string Asset(string[] rows) =>
        $$"""
        [ { "kind": "TexturePlacement", "guid": "{{GUID}}", "name": "Density_Test",
            "data": { "texture": [{{string.Join(", ", rows.Select(r => "\"" + r + "\""))}}] } } ]
        """;
}
