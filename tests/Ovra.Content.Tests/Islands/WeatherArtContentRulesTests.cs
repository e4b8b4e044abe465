/*
 * Checks that the wind effect has a component turning its streak parts with the wind, and that the
 * streaks lie along the direction being turned. It compares the built effect with the recipe it
 * came from, the two being joined by their shared id.
 */
using Ovra.Animation;
using Ovra.Content.Art.Islands;
using Ovra.Content.Loading;
using Ovra.Content.Templates;
using Ovra.Core.AssetManagement;
using Ovra.Island;

namespace Ovra.Content.Tests.Islands;

/// <summary>The weather effects' art in weather/weather-effects.json.</summary>
public sealed class WeatherArtContentRulesTests
{
    private static readonly AssetDatabase Db = AssetDatabase.Load(ContentFixture.RepositoryContent());

    [Fact]
    public void The_wind_effect_turns_its_streaks_with_the_wind_and_draws_them_along_the_turned_part()
    {
        var wind = Db.GetSingle<WeatherSettings>().WindEffect!;
        // The settings hold the built object, so its id is used to get back to the recipe, where
        // the shapes' rotations can be read.
        var recipe = Db.Get<TemplateRecipe>(wind.GetComponent<PrefabWithGuid>()!.Guid)!;
        string field = Db.EntryOf(recipe)!.File + ": " + recipe.Name + ".components[" + WeatherTemplates.ROTATE_WITH_WIND_KIND + "]";

        var turned = recipe.Components.SingleOrDefault(static c => c.Kind == WeatherTemplates.ROTATE_WITH_WIND_KIND);
        // Asserted before the loop, which reads the component's parts.
        Assert.True(turned != null, field + " is missing");
        foreach (string name in turned.Parts)
        {
            Assert.NotNull(TemplateBuilder.FindPart(wind, name).GetComponent<RotateWithWindDirection>());

            // A streak lies along the part's forward when it is only tipped over, not turned about the up axis.
            PartRecipe part = recipe.Parts.Single(p => p.Name == name);
            Assert.NotEmpty(part.Shapes);
            // Tipping about the other axes is allowed; only the turn about Y must be exactly 0.
            Assert.All(part.Shapes, s => Assert.True(s.Rotation.Y == 0f, field + ": a streak of " + name + " is turned by " + s.Rotation.Y + " degrees"));
        }
    }
}
