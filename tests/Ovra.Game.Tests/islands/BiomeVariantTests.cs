/*
 * Checks how a biome variant number becomes shader globals, interface gradients and inputs of
 * particle effects. Settings builds a table in memory whose colours encode their own place in it,
 * so an assertion can tell from a colour channel which entry was picked. SetMaterialValue and
 * UpdateUIValue write to the static ShaderGlobals, and the tests read the values back straight
 * after the call. Only the binder test needs frames: it steps the host so that the binders copy
 * the table's values into the effect.
 */
using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;
using Ovra.UI.General;
using Ovra.VFX;

namespace Ovra.Game.Tests.Islands;

public sealed class BiomeVariantTests : IDisposable
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own host
    /// and disposes it afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static LevelGenerationManagerSettings Settings(int gradients)
    {
        // Red tells the biome group and green the place within it (0, 0.5 or 1). A colour with red
        // 2/6 and green 1 is thus the third desert entry.
        Color[] Group(float g) => [new(g, 0f, 0f, 1f), new(g, 0.5f, 0f, 1f), new(g, 1f, 0f, 1f)];
        // Red is v / 28 for variant v, and variant v sits at index v - 1: variant 6 is at index 5
        // with red 6/28.
        Color[] Variants() => Enumerable.Range(1, 28).Select(static v => new Color(v / 28f, 0f, 0f, 1f)).ToArray();
        // Gradient 0 runs from red to blue and all later ones from blue to red, so two
        // neighbouring gradients differ only between 0 and 1.
        return new LevelGenerationManagerSettings
        {
            UIGradientColorVariants = new UIGradientColorVariants
            {
                GradientColorArrayStart = Enumerable.Range(0, gradients).Select(i => i == 0 ? Red : Blue).ToArray(),
                GradientColorArrayEnd = Enumerable.Range(0, gradients).Select(i => i == 0 ? Blue : Red).ToArray(),
                SolidColorArray = Enumerable.Range(0, gradients).Select(i => i == 0 ? Red : Blue).ToArray(),
            },
            OceanColorVariants = new OceanColorVariants
            {
                TemperateOceanColorVariantsArray = Group(0f),
                TundraOceanColorVariantsArray = Group(1f / 6f),
                DesertOceanColorVariantsArray = Group(2f / 6f),
                TropicalOceanColorVariantsArray = Group(3f / 6f),
                FantasyOceanColorVariantsArray = Group(4f / 6f),
                LavaOceanColorVariantsArray = Group(5f / 6f),
                LuminescentOceanColorVariantsArray = Group(1f),
            },
            VFXColorVariants = new VFXColorVariants { SandColorVariantsArray = Variants() },
        };
    }

    /// <summary>
    /// The cases agree with (variant - 1) / 4 in whole numbers, held between 0 and the last
    /// gradient. Variant 16 gives 15 / 4 = 3; variant 40 gives 9, which is held to 6 with seven
    /// gradients and to 2 with three.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 0)]
    [InlineData(4, 7, 0)]
    [InlineData(5, 7, 1)]
    [InlineData(16, 7, 3)]
    [InlineData(40, 7, 6)]
    [InlineData(40, 3, 2)]
    public void A_variant_picks_its_gradient_in_groups_of_four_within_the_authored_gradients(int variant, int gradients, int expected)
    {
        Assert.Equal(expected, Settings(gradients).CalculateIndex(variant));
    }

    /// <summary>
    /// The ocean groups also span four variants each: 8 is the last of group 1 and 9 the first of
    /// group 2. Variants outside the range, -3 and 29, take the first and last group, while the
    /// number itself is stored unclamped.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(1, 0)]
    [InlineData(8, 1)]
    [InlineData(9, 2)]
    [InlineData(13, 3)]
    [InlineData(24, 5)]
    [InlineData(29, 6)]
    public void A_variant_sets_the_ocean_of_its_biome_group_and_the_particle_colours_of_its_own_entry(int variant, int group)
    {
        LevelGenerationManagerSettings settings = Settings(7);
        settings.SetMaterialValue(variant);

        Assert.Equal(variant, ShaderGlobals.GetFloat("_Variant"));
        Assert.Equal(group / 6f, ShaderGlobals.GetColor("_OceanWaterPrimaryColor").R, 4);
        // Green 1 means that the shore colour comes from the third entry of the group.
        Assert.Equal(1f, ShaderGlobals.GetColor("_OceanWaterShoreColor").G, 4);
        Assert.Equal(variant, settings.VFXColorVariants!.ActiveVariantIndex);
        Vector4 wind = ShaderGlobals.GetVector("_WindDirection");
        Assert.Equal(1f, new Vector2(wind.X, wind.Y).Length(), 4);
        Assert.Equal(settings.VFXColorVariants.GetWindDirection(), new Vector2(wind.X, wind.Y));
        // The table has entries for 1 to 28 only, so the particle colour is not compared for -3
        // and 29.
        if (variant is >= 1 and <= 28)
        {
            Assert.Equal(variant / 28f, settings.VFXColorVariants.GetActiveColor(VFXType.Sand).R, 4);
        }

        // A type without a colour table of its own yields opaque white, whichever variant is
        // active.
        Assert.Equal(new Color(1f, 1f, 1f, 1f), settings.VFXColorVariants.GetActiveColor((VFXType)99));
    }

    [Fact]
    public void The_interface_tint_lies_part_way_between_two_gradients_and_the_second_solid_colour_follows_the_gradient_end()
    {
        LevelGenerationManagerSettings settings = Settings(2);
        // A quarter of the way from gradient 0 to 1: the start colour goes from red towards blue,
        // giving 0.75 red and 0.25 blue, and the end colour mirrors it.
        settings.UpdateUIValue(0, 1, 0.25f);
        Assert.Equal(new Color(0.75f, 0f, 0.25f, 1f), ShaderGlobals.GetColor("_GradientTintColorA"));
        Assert.Equal(new Color(0.25f, 0f, 0.75f, 1f), ShaderGlobals.GetColor("_GradientTintColorB"));
        Assert.Equal(ShaderGlobals.GetColor("_GradientTintColorB"), ShaderGlobals.GetColor("_UISolidColorB"));

        // A blend factor above 1 is held to 1, so the start colour is exactly that of gradient 1.
        settings.UpdateUIValue(0, 1, 7f);
        Assert.Equal(Blue, ShaderGlobals.GetColor("_GradientTintColorA"));
    }

    [Fact]
    public void Binders_feed_the_active_variant_s_colour_and_the_wind_into_the_effect_and_skip_effects_they_do_not_fit()
    {
        LevelGenerationManagerSettings settings = Settings(7);
        settings.SetMaterialValue(6);
        VFXColorVariants table = settings.VFXColorVariants!;
        var effect = new SceneObject("Puff").AddComponent<ParticleEffect>();
        effect.ExposeVector4("Tint", Vector4.Zero);
        effect.ExposeVector2("Wind", Vector2.Zero);
        effect.Binders.Add(new VFXColorBinder { color = "Tint", vfxType = VFXType.Sand, VFXColorVariants = table });
        effect.Binders.Add(new VFXDirectionBinder { direction = "Wind", VFXColorVariants = table });
        // The binders do their work during a host step, so the effect must not be read before it.
        _host.Step();

        Assert.Equal(table.SandColorVariantsArray[5].ToVector4(), effect.GetVector4("Tint"));
        Assert.Equal(table.GetWindDirection(), effect.GetVector2("Wind"));

        // Without the table, or with a property the effect does not expose, a binder is not valid and sets nothing.
        var other = new SceneObject("Other").AddComponent<ParticleEffect>();
        other.ExposeVector4("Tint", Vector4.One);
        var unbound = new VFXColorBinder { color = "Tint", vfxType = VFXType.Sand };
        // Tint exists on this effect, but as a Vector4, while the wind is a Vector2; the name
        // alone does not make the binder valid.
        var misnamed = new VFXDirectionBinder { direction = "Tint", VFXColorVariants = table };
        other.Binders.Add(unbound);
        other.Binders.Add(misnamed);
        _host.Step();
        Assert.False(unbound.IsValid(other));
        Assert.False(misnamed.IsValid(other));
        Assert.Equal(Vector4.One, other.GetVector4("Tint"));
        // A binder that does not fit must not create the missing property either.
        Assert.False(other.HasVector2("Tint"));
    }
}
