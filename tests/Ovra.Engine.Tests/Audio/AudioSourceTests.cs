/*
 * Checks how audio sources, the listener and the mixer behave when a headless host steps frames by
 * hand. Each test opens its own host first, builds scene objects inside it, then reads either the
 * mixed samples from host.Audio or the play state of the sources. The clips hold one constant
 * value, so an expected sample is that value times the gains applied to it.
 */
using System.Numerics;
using Ovra.Engine.Audio;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Tests.Audio;

public class AudioSourceTests
{
    private static AudioSource NewSource(string name, AudioClip clip, bool playOnAwake = false)
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.PlayOnAwake = playOnAwake;
        source.Clip = clip;
        source.Loop = true;
        return source;
    }

    [Fact]
    public void Each_frame_mixes_the_frame_length_after_render_and_hands_it_to_the_output()
    {
        using var host = new HeadlessHost();
        NewSource("a", TestClips.Constant(0.25f, 480)).Play();

        // Three steps write 2400 frames, 800 each. A block interleaves two channels, so it holds
        // 1600 samples, and the 480-frame clip must loop to fill it.
        host.Step(3);

        Assert.Equal(2400, host.Audio.FramesWritten);
        Assert.Equal(1600, host.Audio.LastBlock.Length);
        Assert.Equal(0.25f, host.Audio.LastBlock[^1], 1e-5f);
        Assert.Equal(0.25f, host.Audio.LastPeak, 1e-5f);
    }

    [Fact]
    public void A_3D_source_is_heard_from_the_listener_object()
    {
        using var host = new HeadlessHost();
        var ears = new SceneObject("ears");
        ears.AddComponent<AudioListener>();
        ears.Transform.Position = new Vector3(0f, 0f, -10f);
        ears.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var source = NewSource("bird", TestClips.Constant(0.5f, 4800));
        source.SpatialBlend = 1f;
        source.MinDistance = 5f;
        source.Play();

        // The listener faces +X, so a sound 10 ahead in world Z is on its left, at half level.
        host.Step();

        // At distance 10 with MinDistance 5 the gain is 5 / 10, which takes 0.5 down to 0.25. The
        // last two samples are the final left and right pair.
        Assert.Equal(0.25f, host.Audio.LastBlock[^2], 1e-4f);
        Assert.Equal(0f, host.Audio.LastBlock[^1], 1e-4f);

        AudioListener.Volume = 0.5f;
        host.Step(2);
        Assert.Equal(0.125f, host.Audio.LastBlock[^2], 1e-4f);
    }

    [Fact]
    public void Play_on_wake_follows_the_object_activity_and_destroy_stops()
    {
        using var host = new HeadlessHost();
        var source = NewSource("loop", TestClips.Constant(0.1f, 4800), playOnAwake: true);
        // PlayOnAwake was set after AddComponent, so the object is switched off and on to give the
        // source a fresh activation that sees it.
        source.SceneObject.SetActive(false);
        source.SceneObject.SetActive(true);
        Assert.True(source.IsPlaying);

        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        // Play on an inactive object is ignored, not remembered as a request.
        source.Play();
        Assert.False(source.IsPlaying);

        source.SceneObject.SetActive(true);
        SceneObject.Destroy(source.SceneObject);
        // The step lets the destruction finish before the voice count is read.
        host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, AudioSystem.Renderer.ActiveVoiceCount);
    }

    [Fact]
    public void Template_copies_and_copied_settings_play_on_their_own()
    {
        using var host = new HeadlessHost();
        var root = SceneObject.CreateDetached("world source");
        var template = root.AddComponent<AudioSource>();
        template.PlayOnAwake = false;
        template.Clip = TestClips.Constant(0.2f, 4800);
        template.SpatialBlend = 1f;
        template.MinDistance = 3f;
        template.MaxDistance = 40f;
        template.RolloffMode = AudioRolloffMode.Linear;
        template.Volume = 0.7f;
        template.Pitch = 1.5f;
        var copy = new Template(root).Instantiate().GetComponent<AudioSource>()!;
        var other = new SceneObject("other").AddComponent<AudioSource>();
        // Copying settings carries the clip and the numbers but starts nothing. The values differ
        // from one another, so two swapped fields would show in the tuple below.
        other.CopySettingsFrom(template);

        copy.Play();

        Assert.True(copy.IsPlaying);
        Assert.False(template.IsPlaying);
        Assert.False(other.IsPlaying);
        foreach (var source in new[] { copy, other })
        {
            Assert.Equal((template.Clip, 1f, 3f, 40f, AudioRolloffMode.Linear, 0.7f, 1.5f, false),
                (source.Clip, source.SpatialBlend, source.MinDistance, source.MaxDistance, source.RolloffMode, source.Volume, source.Pitch, source.PlayOnAwake));
        }
    }
}
