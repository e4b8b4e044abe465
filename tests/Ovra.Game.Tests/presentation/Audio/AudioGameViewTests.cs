/*
 * Connects the audio component to the real camera and level generation through AudioGameView
 * instead of a stub. The camera distance sets the listener position, and the static current biome
 * selects the bed. Both AudioManager.GameView and the generation state are process-wide, so the
 * finally block resets them even when an assertion fails.
 */
using System.Numerics;
using Ovra.Audio;
using Ovra.Game.Tests.Menus.General;
using Ovra.Island.Generation;

namespace Ovra.Game.Tests.Presentation.Audio;

/// <summary>The audio component reading the running game: the real orbit camera and the level generation's biome.</summary>
public sealed class AudioGameViewTests
{
    [Fact]
    public void The_listener_follows_the_orbit_camera_zoom_and_the_bed_follows_the_island_biome()
    {
        using var rig = new UiRig();
        AudioManager.GameView = new AudioGameView();
        try
        {
            var tundra = AudioTestRig.Clip("tundra", 8f);
            AudioManagerSettings settings = rig.Audio.AudioManagerSettings;
            // The list is replaced after the rig is built, so the test relies on the player
            // reading it when the biome changes.
            settings.BiomeAssets = [new AmbienceAsset { BiomeType = BiomeType.Tundra, AudioClip = tundra }];
            Vector2 range = Ovra.Content.Settings.PresentationSettingsFactory.CreateCameraManagerSettings().DstMinMax;
            // A distance a quarter of the way through the camera's range must place the listener a
            // quarter of the way from its start to its end position.
            rig.Camera.SetLookAt(Vector3.Zero, range.X + ((range.Y - range.X) * 0.25f), new Vector3(45f, 0f, 0f), false);
            rig.Step();
            Vector3 expected = settings.AudioistenerStartPosition + ((settings.AudioistenerEndPosition - settings.AudioistenerStartPosition) * 0.25f);
            Assert.True(Vector3.Distance(expected, rig.Audio.Listener!.Transform.LocalPosition) < 1e-3f, $"listener at {rig.Audio.Listener.Transform.LocalPosition}");

            LevelGenerationManager.CurrentBiome = BiomeType.Tundra;
            rig.Step(90);
            AmbiencePlayer ambience = rig.Audio.AmbiencePlayer!;
            Assert.Same(tundra, ambience.BiomeTargetSource.Clip);
            Assert.True(ambience.BiomeTargetSource.IsPlaying);
        }
        finally
        {
            AudioManager.GameView = null;
            LevelGenerationManager.ResetProcessState();
        }
    }
}
