/*
 * Builds the game scene twice in one process and checks that both scenes hold the music clips of
 * the shared SoundBank.
 */
using Ovra.Audio;
using Ovra.Content.Scenes;
using Ovra.Content.Sound;
using Ovra.Engine.Audio;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;

namespace Ovra.Content.Tests.Scenes;

public sealed class GameSceneSoundTests
{
    [Fact]
    public void Every_build_of_the_game_scene_plays_the_clips_synthesized_once_for_the_process()
    {
        var content = ContentFixture.RepositoryContent();
        using var host = new HeadlessHost(new HeadlessOptions { StreamingAssetsPath = Path.Combine(content, "StreamingAssets") });
        // GameContent is static and another test may have loaded it already, so it is loaded only
        // when needed.
        if (!GameContent.IsLoaded)
        {
            GameContent.Load(content);
        }

        ContentScenes.Register();
        var first = Music(SceneLoader.LoadSceneImmediate(GameSceneBuilder.SCENE_NAME));
        var second = Music(SceneLoader.LoadSceneImmediate(GameSceneBuilder.SCENE_NAME));

        Assert.Equal(SoundNames.MUSIC_TRACK_COUNT, first.Count);
        Assert.Equal(first, second);
        // Compares by reference: an equal copy of a clip would fail, as it would mean the music
        // was synthesized again.
        Assert.All(first, clip => Assert.Same(SoundBank.Shared.Get(clip.Name), clip));
    }

    private static List<AudioClip> Music(Scene scene) =>
        [.. scene.Find("Audio")!.GetComponent<AudioManager>()!.AudioManagerSettings.MusicList];
}
