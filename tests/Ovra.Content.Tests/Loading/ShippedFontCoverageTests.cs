using System.Globalization;
using Ovra.Engine.UI;

namespace Ovra.Content.Tests.Loading;

/// <summary>
/// Every character of every localization table is drawn from a face the game ships, in its regular and bold weight,
/// whichever region's subsets come first: a table that gains a character the subsets lack needs tools/fonts remade.
/// </summary>
public sealed class ShippedFontCoverageTests
{
    [Fact]
    public void Every_table_character_is_in_a_shipped_regular_and_bold_face_in_every_region()
    {
        var characters = new SortedSet<int>();
        foreach (string table in Directory.GetFiles(Path.Combine(ContentFixture.RepositoryContent(), "StreamingAssets", "Localization"), "*.csv"))
        {
            string text = File.ReadAllText(table);
            for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            {
                int c = char.ConvertToUtf32(text, i);
                if (!char.IsControl(text, i) && CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.Format)
                {
                    characters.Add(c);
                }
            }
        }

        var missing = new List<string>();
        foreach (string region in FontChain.Regions)
        {
            var chain = FontChain.Load(FontChain.SourcesFor(region).Where(s => !FontChain.SystemSources.Contains(s)).ToArray(), region);
            foreach (int c in characters)
            {
                int bold = chain.FindFace(c, FontWeight.Bold);
                if (chain.FindFace(c, FontWeight.Regular) < 0 || bold < 0 || chain.Sources[bold].Weight != FontWeight.Bold)
                {
                    missing.Add(region + " U+" + c.ToString("X4", CultureInfo.InvariantCulture) + " " + char.ConvertFromUtf32(c));
                }
            }
        }

        Assert.True(missing.Count == 0, "not in the shipped fonts (run tools/fonts/make-fonts.py): " + string.Join(", ", missing.Take(40)));
    }
}
