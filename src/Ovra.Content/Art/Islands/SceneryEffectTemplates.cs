using Ovra.Content.Templates;
using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using System.Numerics;
using Ovra.Island;
using Ovra.VFX;

namespace Ovra.Content.Art.Islands;

/// <summary>
/// The particle art of the reactive scenery: the component kind that makes a recipe a wave with its default and
/// lava looks, and the one-shot puffs that the surface effects move and replay.
/// </summary>
public static class SceneryEffectTemplates
{
    public const string SUBMERGE_WAVE_KIND = "SubmergeWave";

    private static readonly Color Foam = new(0.92f, 0.96f, 1f);
    private static readonly Color Ember = new(1f, 0.55f, 0.2f);

    public static void Register(TemplateBuilder builder) => builder.RegisterComponentKind(SUBMERGE_WAVE_KIND, AddWave);

    private const float WIND_PUSH = 0.6f;

    /// <summary>
    /// A burst of particles of one colour, sized by the effect's "Radius". With the colour variants the puff drifts
    /// with the island's wind and, for a <paramref name="kind"/>, takes that kind's colour of the island's variant.
    /// </summary>
    public static Template Puff(string name, Color color, int count, float speed, VFXColorVariants? variants = null, VFXType? kind = null)
    {
        var root = SceneObject.CreateDetached(name);
        var effect = AddBurst(root, color, count, speed, 0.6f);
        if (variants == null)
        {
            return new Template(root);
        }

        effect.ExposeVector2(effect.DirectionProperty, Vector2.Zero);
        effect.DirectionStrength = WIND_PUSH;
        effect.Binders.Add(new VFXDirectionBinder { direction = effect.DirectionProperty, VFXColorVariants = variants });
        if (kind is { } type)
        {
            // The variant's colour is the tint; the particles themselves only fade.
            effect.StartColor = Color.White;
            effect.EndColor = new Color(1f, 1f, 1f, 0f);
            effect.ExposeVector4(effect.ColorProperty, color.ToVector4());
            effect.Binders.Add(new VFXColorBinder { color = effect.ColorProperty, vfxType = type, VFXColorVariants = variants });
        }

        return new Template(root);
    }

    private static void AddWave(SceneObject root, ComponentRecipe recipe)
    {
        if (recipe.Parts.Count != 2)
        {
            throw new ArgumentException($"A wave names exactly two parts (its default and its lava look); '{root.Name}' names {recipe.Parts.Count}.");
        }

        var wave = root.AddComponent<SubmergeWave>();
        wave.DefaultVersion = TemplateBuilder.FindPart(root, recipe.Parts[0]);
        wave.LavaVersion = TemplateBuilder.FindPart(root, recipe.Parts[1]);
        AddBurst(wave.DefaultVersion, Foam, 14, 1.6f, 0.9f);
        AddBurst(wave.LavaVersion, Ember, 14, 1.2f, 1.1f);
        wave.LavaVersion.SetActive(false);
    }

    private static ParticleEffect AddBurst(SceneObject obj, Color color, int count, float speed, float lifetime)
    {
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Looping = false;
        effect.PlayOnStart = false;
        effect.Duration = lifetime;
        effect.EmissionRate = 0f;
        effect.Bursts.Add(new ParticleBurst(0f, count));
        effect.LifetimeMin = lifetime * 0.6f;
        effect.LifetimeMax = lifetime;
        effect.SpeedMin = speed * 0.5f;
        effect.SpeedMax = speed;
        effect.ConeAngle = 40f;
        effect.GravityModifier = 0.4f;
        effect.StartSize = 0.25f;
        effect.StartColor = color;
        effect.EndColor = new Color(color.R, color.G, color.B, 0f);
        effect.ExposeFloat(ParticleEffect.RADIUS_PROPERTY, 1f);
        return effect;
    }
}
