/*
 * Checks that emitters playing the same clip share one audio source, which
 * EnvironmentSourceManager places relative to a listener position. Emitter creates the scene
 * objects, and adding the EnvironmentSource component registers them at once. The tests then call
 * UpdateActive directly, or step the host when destruction has to take effect, and look up the
 * shared source by clip.
 */
using System.Numerics;
using Ovra.Audio;
using Ovra.Engine.Audio;
using Ovra.Engine.Scenes;

namespace Ovra.Game.Tests.Presentation.Audio;

public class EnvironmentSourceTests
{
    private static EnvironmentSource Emitter(AudioClip clip, Vector3 position)
    {
        var obj = new SceneObject("emitter");
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        // Added last because registration goes by clip, which must already be set on the audio
        // source.
        var emitter = obj.AddComponent<EnvironmentSource>();
        return emitter;
    }

    /// <summary>
    /// In the first case only 10 and 20 count as near, so their mean is 15; including the far pair
    /// would give 55. In the second none is near, and the closest, 80, is used unaveraged.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10f, 20f, 90f, 100f }, 15f)]
    [InlineData(new[] { 80f, 90f }, 80f)]
    public void The_shared_source_goes_to_the_mean_of_the_near_emitters_or_to_the_closest(float[] distances, float expectedX)
    {
        using var host = new Ovra.Engine.Hosting.HeadlessHost();
        var clip = AudioTestRig.Clip("stream", 4f);
        foreach (var d in distances)
        {
            Emitter(clip, new Vector3(d, 0f, 0f));
        }

        EnvironmentSourceManager.UpdateActive(Vector3.Zero);

        Assert.Equal(new Vector3(expectedX, 0f, 0f), EnvironmentSourceManager.GetSharedSource(clip)!.Transform.Position);
    }

    [Fact]
    public void Each_of_three_clips_is_moved_every_third_frame()
    {
        using var host = new Ovra.Engine.Hosting.HeadlessHost();
        var clips = new[] { AudioTestRig.Clip("a", 1f), AudioTestRig.Clip("b", 1f), AudioTestRig.Clip("c", 1f) };
        var emitters = clips.Select(c => Emitter(c, Vector3.Zero)).ToArray();
        var moves = new int[3];
        for (var frame = 0; frame < 9; frame++)
        {
            foreach (var emitter in emitters)
            {
                // The position is new and nonzero in every round, so a shared source matches it
                // only if it was moved in that round.
                emitter.Transform.Position = new Vector3(frame + 1, 0f, 0f);
            }

            EnvironmentSourceManager.UpdateActive(Vector3.Zero);
            for (var i = 0; i < 3; i++)
            {
                if (EnvironmentSourceManager.GetSharedSource(clips[i])!.Transform.Position.X == frame + 1)
                {
                    moves[i]++;
                }
            }
        }

        // Nine updates shared among three clips give each exactly three moves, so none is starved
        // or favoured.
        Assert.Equal([3, 3, 3], moves);
    }

    [Fact]
    public void The_shared_source_copies_its_template_and_leaves_with_the_last_emitter()
    {
        using var host = new Ovra.Engine.Hosting.HeadlessHost();
        var clip = AudioTestRig.Clip("fire", 2f);
        var first = Emitter(clip, Vector3.Zero);
        var own = first.GetComponent<AudioSource>()!;
        // These changes come after the first emitter registered. The shared source keeps a maximum
        // distance of 500 instead of following to 30, even when a second emitter joins.
        own.Loop = true;
        own.PlayOnAwake = true;
        own.MaxDistance = 30f;
        var second = Emitter(clip, Vector3.One);
        var shared = EnvironmentSourceManager.GetSharedSource(clip)!;
        Assert.Equal(1, EnvironmentSourceManager.ClipCount);
        Assert.Equal(500f, shared.MaxDistance);

        // The shared source survives while the second emitter still uses the clip, and is removed
        // with its entry once that one goes too. Each destroy is followed by a frame before the
        // result is checked.
        SceneObject.Destroy(first.SceneObject);
        host.Step();
        Assert.True(shared.IsAlive);
        SceneObject.Destroy(second.SceneObject);
        host.Step();

        Assert.False(shared.IsAlive);
        Assert.Equal(0, EnvironmentSourceManager.ClipCount);
    }
}
