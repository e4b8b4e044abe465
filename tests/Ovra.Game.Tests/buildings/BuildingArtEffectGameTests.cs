/*
 * Runs building art inside the booted game and compares what the components set with what reaches
 * the renderer, the materials and the scene tree. Tests place buildings through PlaceNew and reach
 * named pieces of their art through Part. The game comes from a class fixture, so buildings placed
 * by one test are still there for the next, and no test may assume an empty island. The biome is
 * static state, which the snow test puts back itself.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Templates;
using Ovra.Core.Animation;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.TestGame;
using Ovra.Island.Generation;

namespace Ovra.Game.Tests.Buildings;

/// <summary>The booted game's building art: a pyre's flickering fire light and swaying flames, snow on roofs in the tundra.</summary>
public sealed class BuildingArtEffectGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const string SWAY_TIME_OFFSET = "_SwayTimeOffset";

    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void A_pyre_fire_light_flickers_and_the_lit_shader_takes_it_among_the_lights_it_draws_with()
    {
        Building pyre = PlaceNew("Pyre");
        var flicker = pyre.ArtInstance.GetComponentInChildren<LightFlickering>()!;
        Light light = Assert.Single(flicker.LightSourceReferences);
        Assert.Equal(LightType.Point, light.Type);
        Assert.True(light.SceneObject.Transform.IsChildOf(pyre.ArtInstance.Transform), "the light belongs to the placed pyre's own art");

        var seen = new List<float>();
        // One set is refilled on each pass. Gathering at the light's own position puts the pyre's
        // light first, so slot 0 is the one to compare.
        var drawn = new PointLightSet();
        for (int i = 0; i < 12; i++)
        {
            _game.Run(5);
            seen.Add(light.Intensity);

            // What the lit shader is given for this light is its colour times the intensity just set.
            drawn.Gather(light.Transform.Position, RenderRegistry.Lights);
            // The W of a gathered position carries the light's range, which serves here to
            // recognise the pyre's light.
            Assert.True(drawn.Count > 0 && drawn.Positions[0].W == light.Range, "the nearest light drawn is not the pyre's");
            Vector3 expected = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            Assert.True(Vector3.Distance(expected, drawn.Colors[0]) < 1e-4f, "the shader is given " + drawn.Colors[0] + ", the light is " + expected);
        }

        // Twelve samples must give at least nine different values, so a few repeats are allowed
        // but a steady or two-step light fails.
        Assert.True(seen.Distinct().Count() > 8, "the light barely changes: " + string.Join(", ", seen));
        Assert.All(seen, v => Assert.InRange(v, 0f, flicker.LightIntensity + flicker.Intensity));
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void Two_pyres_sway_their_flames_from_their_own_time_offsets_on_their_own_materials()
    {
        Building pyre = PlaceNew("Pyre");
        MeshRenderer first = Flames(pyre);
        MeshRenderer second = Flames(PlaceNew("Pyre"));
        // The offset component sits on the parent of the flames, not on the flames' own object.
        var offset = first.SceneObject.Transform.Parent!.SceneObject.GetComponent<ShaderRandomTimeOffset>()!;
        Material a = first.SharedMaterial!;
        Material b = second.SharedMaterial!;
        Assert.NotSame(a, b);
        Assert.True(a.GetFloat("_SwayStrength") > 0f, "the flames' material does not sway");
        Assert.True(a.HasProperty(SWAY_TIME_OFFSET) && b.HasProperty(SWAY_TIME_OFFSET));
        Assert.InRange(a.GetFloat(SWAY_TIME_OFFSET), 0f, offset.MaxOffset);
        Assert.NotEqual(a.GetFloat(SWAY_TIME_OFFSET), b.GetFloat(SWAY_TIME_OFFSET));

        // The copies keep the art's night glow and its sway; the template's own material is left alone.
        Assert.Same(first, offset.Renderer[0]);
        Material template = Part(pyre.Setting.ArtPrefabs[0], "Signature").GetComponent<MeshRenderer>()!.SharedMaterial!;
        // The missing property shows that the offset was written to a copy. Written to the
        // template's material, it would be shared by every pyre using it.
        Assert.False(template.HasProperty(SWAY_TIME_OFFSET));
        Assert.Equal(template.GetColor("_EmissionColor"), a.GetColor("_EmissionColor"));
    }

    [GameFact]
    public void A_house_built_in_the_tundra_wears_snow_on_its_roof_and_elsewhere_not()
    {
        BiomeType before = LevelGenerationManager.CurrentBiome;
        try
        {
            LevelGenerationManager.CurrentBiome = BiomeType.Temperate;
            SceneObject plain = Snow(PlaceNew("Cottage").ArtInstance);
            // The first cottage already stands when the biome changes, and its snow is checked
            // only afterwards, so this also covers a house that must not gain snow later.
            LevelGenerationManager.CurrentBiome = BiomeType.Tundra;
            Building snowy = PlaceNew("Cottage");
            SceneObject snow = Snow(snowy.ArtInstance);
            Assert.False(plain.ActiveSelf, "a temperate house wears snow");
            // ActiveInHierarchy also needs every parent to be active, so it proves the snow shows.
            // For hidden snow the object's own flag is enough.
            Assert.True(snow.ActiveInHierarchy, "a tundra house wears no snow");
            Assert.True(snow.Transform.IsChildOf(snowy.ArtInstance.Transform));

            // The art every copy is made from keeps its snow hidden, so pictures and other biomes start without it.
            Assert.All(snowy.Setting.ArtPrefabs, static art => Assert.False(Snow(art).ActiveSelf, art.Name + " shows its snow"));
        }
        finally
        {
            LevelGenerationManager.CurrentBiome = before;
        }
    }

    private Building PlaceNew(string type)
    {
        // A new building goes to the end of the list, so the count before placing is its index
        // afterwards, however many buildings earlier tests left.
        int before = _game.Buildings.Buildings.Count;
        Assert.True(_game.Place(type, _game.FindGroundPoint()), "no " + type + " was placed");
        _game.Run(2);
        return _game.Buildings.Buildings[before];
    }

    private static MeshRenderer Flames(Building pyre) => Part(pyre.ArtInstance, "Signature").GetComponent<MeshRenderer>()!;

    private static SceneObject Snow(SceneObject art) => Part(art, "Snow_Tundra");

    private static SceneObject Part(SceneObject root, string name) => TemplateBuilder.FindPart(root, name);
}
