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

namespace Ovra.Content.Islands;

/// <summary>
/// Hands the root the reactive scenery's settings with what the content's code makes for them: the rise sounds,
/// the bounce sound, the surface puffs and the water looks, and the scene's sea.
/// </summary>
public static class ScenerySetup
{
    private static readonly Color SandPuff = new(0.93f, 0.84f, 0.62f);
    private static readonly Color GoldSand = new(1f, 0.86f, 0.3f);

    /// <exception cref="InvalidOperationException">The content lacks one of the three settings.</exception>
    public static void Wire(GameSceneManager root, AssetDatabase database, GameAudio audio, MeshRenderer water)
    {
        SubmergedIslandManagerSettings submerged = database.GetSingle<SubmergedIslandManagerSettings>();
        submerged.SubmergeStart ??= Reference(audio, "SubmergeStart", ScenerySounds.SUBMERGE_START);
        submerged.SubmergeLoop ??= Reference(audio, "SubmergeLoop", ScenerySounds.SUBMERGE_LOOP);
        submerged.SubmergeEnd ??= Reference(audio, "SubmergeEnd", ScenerySounds.SUBMERGE_END);

        EnvironmentEffectManagerSettings effects = database.GetSingle<EnvironmentEffectManagerSettings>();
        effects.BounceEffectAduioReference ??= Reference(audio, "SceneryBounce", ScenerySounds.SCENERY_BOUNCE);
        effects.BaseWaterMaterial ??= water.SharedMaterial;
        effects.LavaMaterial ??= new Material(DefaultShaders.STANDARD, "WaterLava") { Color = new Color(0.85f, 0.32f, 0.12f) };
        effects.LuminescentWaterMaterial ??= new Material(DefaultShaders.STANDARD, "WaterLuminescent") { Color = new Color(0.2f, 0.75f, 0.8f) };
        foreach (EnvironmentEffect entry in effects.EnvironmentEffects)
        {
            Color color = PuffColor(entry.LayerMask);
            entry.ClickEffect ??= SceneryEffectTemplates.Puff("Click " + entry.LayerMask, color, 8, 1.5f);
            entry.PlaceBuildingEffect ??= SceneryEffectTemplates.Puff("Place " + entry.LayerMask, color, 24, 2.5f);
            entry.UndoBuildingEffect ??= SceneryEffectTemplates.Puff("Undo " + entry.LayerMask, color, 16, 2f);
            entry.ClickAudioReference ??= audio.PlaceNeutral;
            entry.PlaceBuildingAudioReference ??= audio.PlaceNeutral;
        }

        root.SubmergedIslandManagerSettings = submerged;
        root.EnvironmentEffectManagerSettings = effects;
        root.HideableManagerSettings = database.GetSingle<HideableManagerSettings>();
        root.WaterRenderer = water;
    }

    private static Color PuffColor(int layer) => layer switch
    {
        EnvironmentEffectManager.SURFACE_GRASS => new Color(0.45f, 0.7f, 0.32f),
        EnvironmentEffectManager.SURFACE_WOOD => new Color(0.55f, 0.4f, 0.25f),
        EnvironmentEffectManager.SURFACE_SAND => SandPuff,
        EnvironmentEffectManager.SURFACE_WATER => new Color(0.85f, 0.93f, 1f),
        EnvironmentEffectManager.RARE_SAND => GoldSand,
        _ => new Color(0.6f, 0.6f, 0.62f),
    };

    private static AudioReference Reference(GameAudio audio, string name, string clip) =>
        new() { Name = name, MixerGroup = audio.World, AudioClips = [audio.Bank.Get(clip)] };
}
