/*
 * Walks the score areas of every building type in the repository content and fails at the first
 * view area whose ray count is zero or negative.
 */
using Ovra.Buildings;
using Ovra.Content.Loading;

namespace Ovra.Content.Tests.Buildings;

/// <summary>The rules the building catalogue's score areas must keep.</summary>
public class ScoreAreaContentRulesTests
{
    private static readonly Lazy<AssetDatabase> Content = new(() => AssetDatabase.Load(ContentFixture.RepositoryContent()));

    [Fact]
    public void Every_view_area_casts_at_least_one_ray()
    {
        foreach (BuildingSetting type in Content.Value.GetAll<BuildingSetting>())
        {
            foreach (ScoreArea area in type.ScoreAreas)
            {
                // Both view preferences need rays; areas of other types are skipped, so their ray
                // count may be zero.
                if (area.Type is ScoreAreaType.ViewPreferFree or ScoreAreaType.ViewPreferObstructed)
                {
                    Assert.True(area.ViewNumberOfRays > 0, $"{type.AssetName} has a view area without rays");
                }
            }
        }
    }
}
