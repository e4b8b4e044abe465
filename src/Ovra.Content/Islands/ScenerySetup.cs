/*
 * Completes the scenery settings loaded from content in two passes. Equip takes them from the
 * database, creates the materials and puff effects they leave empty and hands them to the root.
 * Wire reads two of them back from the root and adds what needs the game's audio and the water
 * renderer, so it has to run after Equip. Both write into the objects the database holds, and they
 * fill asset members with ??=, so a value that is already set wins over the default made here.
 */
using Ovra.Audio;
using Ovra.Content.Art.Islands;
using Ovra.Content.Loading;
using Ovra.Content.Sound;
using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Environment;
using Ovra.Environment.Effect;
using Ovra.Island;
using Ovra.SceneManagers;
using Ovra.VFX;

namespace Ovra.Content.Islands;

/// <summary>
/// Hands the root the reactive scenery's settings with what the content's code makes for them: the surface puffs
/// and the water looks, and once the scene's sound and sea exist, the rise and bounce sounds and the sea itself.
/// </summary>
public static class ScenerySetup
{
    /// <exception cref="InvalidOperationException">The content lacks one of the three settings.</exception>
    public static void Equip(GameSceneManager root, AssetDatabase database)
    {
        EnvironmentEffectManagerSettings effects = database.GetSingle<EnvironmentEffectManagerSettings>();
        effects.LavaMaterial ??= new Material(DefaultShaders.STANDARD, "WaterLava") { Color = new Color(0.85f, 0.32f, 0.12f) };
        effects.LuminescentWaterMaterial ??= new Material(DefaultShaders.STANDARD, "WaterLuminescent") { Color = new Color(0.2f, 0.75f, 0.8f) };
        // The colour variants are required too: GetSingle throws when the content has none or
        // several, and that happens before the root receives anything.
        VFXColorVariants variants = database.GetSingle<VFXColorVariants>();
        foreach (EnvironmentEffect entry in effects.EnvironmentEffects)
        {
            // The mask is matched whole against the manager's constants, so a value equal to none
            // of them, such as a combination of two, gets the grey puff with no kind.
            Color color = PuffColor(entry.LayerMask);
            VFXType? kind = PuffKind(entry.LayerMask);
            entry.ClickEffect ??= SceneryEffectTemplates.Puff("Click " + entry.LayerMask, color, 8, 1.5f, variants, kind);
            entry.PlaceBuildingEffect ??= SceneryEffectTemplates.Puff("Place " + entry.LayerMask, color, 24, 2.5f, variants, kind);
            entry.UndoBuildingEffect ??= SceneryEffectTemplates.Puff("Undo " + entry.LayerMask, color, 16, 2f, variants, kind);
        }

        root.SubmergedIslandManagerSettings = database.GetSingle<SubmergedIslandManagerSettings>();
        root.EnvironmentEffectManagerSettings = effects;
        root.HideableManagerSettings = database.GetSingle<HideableManagerSettings>();
    }

    /// <summary>The sounds from the synthesized bank, and the sea whose material the effects own.</summary>
    public static void Wire(GameSceneManager root, GameAudio audio, MeshRenderer water)
    {
        // Both settings are checked before either is changed, so a call made too early leaves
        // nothing half filled.
        SubmergedIslandManagerSettings submerged = root.SubmergedIslandManagerSettings
            ?? throw new InvalidOperationException("The root has no SubmergedIslandManagerSettings; equip it first.");
        EnvironmentEffectManagerSettings effects = root.EnvironmentEffectManagerSettings
            ?? throw new InvalidOperationException("The root has no EnvironmentEffectManagerSettings; equip it first.");
        // The right side of ??= runs only when the member is null, so a clip is fetched from the
        // bank only for a sound the content left out.
        submerged.SubmergeStart ??= Reference(audio, "SubmergeStart", ScenerySounds.SUBMERGE_START);
        submerged.SubmergeLoop ??= Reference(audio, "SubmergeLoop", ScenerySounds.SUBMERGE_LOOP);
        submerged.SubmergeEnd ??= Reference(audio, "SubmergeEnd", ScenerySounds.SUBMERGE_END);
        effects.BounceEffectAduioReference ??= Reference(audio, "SceneryBounce", ScenerySounds.SCENERY_BOUNCE);
        effects.BaseWaterMaterial ??= water.SharedMaterial;
        foreach (EnvironmentEffect entry in effects.EnvironmentEffects)
        {
            // Clicking and placing fall back to the same neutral sound; undoing gets none here.
            entry.ClickAudioReference ??= audio.PlaceNeutral;
            entry.PlaceBuildingAudioReference ??= audio.PlaceNeutral;
        }

        root.WaterRenderer = water;
    }

    /// <summary>
    /// Rock has no arm of its own and takes the grey default, although PuffKind does give it a
    /// kind.
    /// </summary>
    private static Color PuffColor(int layer) => layer switch
    {
        EnvironmentEffectManager.SURFACE_GRASS => new Color(0.45f, 0.7f, 0.32f),
        EnvironmentEffectManager.SURFACE_WOOD => new Color(0.55f, 0.4f, 0.25f),
        EnvironmentEffectManager.SURFACE_SAND => new Color(0.93f, 0.84f, 0.62f),
        EnvironmentEffectManager.SURFACE_WATER => new Color(0.85f, 0.93f, 1f),
        EnvironmentEffectManager.RARE_SAND => new Color(1f, 0.86f, 0.3f),
        _ => new Color(0.6f, 0.6f, 0.62f),
    };

    // The surfaces whose puffs take the island variant's particle colour; wood and the rare sand keep their own.
    private static VFXType? PuffKind(int layer) => layer switch
    {
        EnvironmentEffectManager.SURFACE_GRASS => VFXType.Grass,
        EnvironmentEffectManager.SURFACE_SAND => VFXType.Sand,
        EnvironmentEffectManager.SURFACE_ROCK => VFXType.Rock,
        EnvironmentEffectManager.SURFACE_WATER => VFXType.Water,
        _ => null,
    };

    /// <summary>
    /// Wraps a single bank clip in a new reference routed to the world mixer group.
    /// </summary>
    private static AudioReference Reference(GameAudio audio, string name, string clip) =>
        new() { Name = name, MixerGroup = audio.World, AudioClips = [audio.Bank.Get(clip)] };
}
