/*
 * Drives voices, groups and snapshots through a real renderer and checks the samples that come
 * out. Nothing plays in the background: time moves only when a test calls RenderFrames, so fades,
 * positions and clip ends fall on exact frames. Output is interleaved stereo, with the left sample
 * of frame n at 2n and the right at 2n + 1. Most tests play a constant signal, which makes an
 * output sample equal to the product of the gains applied to it.
 */
using Ovra.Engine.Audio;
using Ovra.Engine.Hosting;

namespace Ovra.Engine.Tests.Audio;

public class AudioMixerTests
{
    private const float EPS = 1e-4f;

    /// <summary>
    /// xUnit creates the class anew for each test case, so voices left looping by one case are not
    /// in the mix of another.
    /// </summary>
    private readonly AudioRenderer _renderer = new(AudioSystem.SAMPLE_RATE);

    private float[] RenderFrames(int frames)
    {
        var block = new float[frames * 2];
        _renderer.Render(block);
        return block;
    }

    /// <summary>
    /// The voice loops, so it stays in the mix for the rest of the test and keeps adding to later
    /// renders.
    /// </summary>
    private AudioVoice PlayConstant(float value, AudioMixerGroup? group = null, float volume = 1f)
    {
        var voice = new AudioVoice(_renderer) { Clip = TestClips.Constant(value, 48000), Loop = true, Volume = volume, OutputAudioMixerGroup = group };
        voice.Play();
        return voice;
    }

    [Fact]
    public void Group_chain_multiplies_every_gain_up_to_master()
    {
        var mixer = new AudioMixer("main", _renderer);
        var music = mixer.AddGroup("Music");
        var quiet = mixer.AddGroup("Quiet", music);
        var start = mixer.AddSnapshot("start");
        start.SetVolume(mixer.Master, -6f);
        start.SetVolume(music, -6f);
        start.SetVolume(quiet, -8f);
        start.TransitionTo(0f);
        _renderer.MasterVolume = 0.5f;
        PlayConstant(0.5f, quiet, volume: 0.8f);

        var block = RenderFrames(64);

        // The decibels add along the chain: -6 - 6 - 8 = -20, a gain of 0.1, so the expected
        // sample is 0.5 x 0.8 x 0.5 x 0.1 = 0.02.
        var expected = 0.5f * 0.8f * 0.5f * AudioGain.DbToLinear(-20f);
        Assert.Equal(expected, block[0], EPS);
        // Index 127 is the right sample of the last of 64 frames, so the gain is the same across
        // the block.
        Assert.Equal(expected, block[127], EPS);
        // The group's own gain covers only the chain of groups, not the voice volume or the
        // renderer's master volume.
        Assert.Equal(AudioGain.DbToLinear(-20f), quiet.EffectiveGain, EPS);
    }

    [Fact]
    public void Voices_sum_and_the_output_is_clamped()
    {
        PlayConstant(0.25f);
        PlayConstant(0.25f);
        Assert.Equal(0.5f, RenderFrames(8)[3], EPS);

        // Six more join the two still looping: 8 x 0.25 = 2, which the output cuts to 1.
        for (var i = 0; i < 6; i++)
        {
            PlayConstant(0.25f);
        }

        Assert.Equal(1f, RenderFrames(8)[3], EPS);
    }

    [Fact]
    public void Exposed_parameter_wins_over_snapshots_until_cleared()
    {
        var mixer = new AudioMixer("main", _renderer);
        var music = mixer.AddGroup("Music");
        mixer.ExposeVolume("MusicVolume", music);
        var loud = mixer.AddSnapshot("loud");
        loud.SetVolume(music, 0f);
        var soft = mixer.AddSnapshot("soft");
        soft.SetVolume(music, -20f);

        Assert.True(mixer.SetFloat("MusicVolume", -6f));
        // The snapshot applies at once but stays hidden under the exposed value; its -20 dB shows
        // after ClearFloat.
        soft.TransitionTo(0f);
        Assert.True(mixer.GetFloat("MusicVolume", out var db));
        Assert.Equal(-6f, db, EPS);

        Assert.True(mixer.ClearFloat("MusicVolume"));
        Assert.Equal(-20f, music.VolumeDb, EPS);
        Assert.False(mixer.SetFloat("Unknown", 0f));
        Assert.False(mixer.GetFloat("Unknown", out _));
    }

    [Fact]
    public void Snapshot_transition_moves_in_rendered_time_and_settles_on_the_target()
    {
        var mixer = new AudioMixer("main", _renderer);
        var music = mixer.AddGroup("Music");
        var soft = mixer.AddSnapshot("soft");
        soft.SetVolume(music, -20f);

        soft.TransitionTo(1f);
        Assert.True(mixer.IsTransitioning);
        RenderFrames(24000);
        // 24000 frames are half of the one-second transition. The fade is linear in decibels, so
        // halfway from 0 to -20 is -10; a fade linear in gain would stand near -5.
        Assert.Equal(-10f, music.VolumeDb, 0.01f);
        RenderFrames(24000);
        Assert.Equal(-20f, music.VolumeDb, EPS);
        Assert.False(mixer.IsTransitioning);

        // A new transition starts from wherever the last one stands.
        var loud = mixer.AddSnapshot("loud");
        loud.SetVolume(music, 0f);
        loud.TransitionTo(2f);
        RenderFrames(48000);
        // One second of two has passed on the way from -20 to 0. A start from the group's first
        // level, 0 dB, would have given 0 here.
        Assert.Equal(-10f, music.VolumeDb, 0.01f);
    }

    /// <summary>
    /// Logarithmic gain is MinDistance / distance, so 2 / 4 = 0.5, and it stops falling at
    /// MaxDistance: 400 gives the same 2 / 20 as 20 does. Linear gain is (20 - distance) / 18, so
    /// 11 gives 0.5, and it reaches zero beyond the maximum. Closer than MinDistance both give 1.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 20f, 0.1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 400f, 0.1f)]
    [InlineData(AudioRolloffMode.Linear, 2f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 11f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 25f, 0f)]
    public void Distance_roll_off(AudioRolloffMode mode, float distance, float gain)
    {
        var voice = new AudioVoice(_renderer) { MinDistance = 2f, MaxDistance = 20f, RolloffMode = mode };
        Assert.Equal(gain, voice.DistanceGain(distance), EPS);
    }

    /// <summary>
    /// The listener stands at the origin and faces +Z at yaw 0. A source straight ahead plays at
    /// full level on both sides, so panning only lowers the far side. The spatial settings are made
    /// after Play but before the first render, and that block already has them in full, without a
    /// ramp.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f, 0f, 0f, 1f)] // to the right
    [InlineData(-10f, 0f, 0f, 0f, 1f, 0f)] // to the left
    [InlineData(0f, 0f, 10f, 0f, 1f, 1f)] // straight ahead
    [InlineData(0f, 0f, 10f, 90f, 1f, 0f)] // ahead of the world, left of a listener turned to +X
    [InlineData(0f, 0f, 20f, 0f, 0.5f, 0.5f)] // twice the minimum distance
    public void Full_3D_voice_pans_and_fades_from_the_listener(float x, float y, float z, float listenerYaw, float left, float right)
    {
        _renderer.ListenerRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, listenerYaw * MathF.PI / 180f);
        var voice = PlayConstant(0.5f);
        voice.SpatialBlend = 1f;
        voice.MinDistance = 10f;
        voice.Position = new System.Numerics.Vector3(x, y, z);

        var block = RenderFrames(4);

        Assert.Equal(0.5f * left, block[0], EPS);
        Assert.Equal(0.5f * right, block[1], EPS);
    }

    [Fact]
    public void Spatial_blend_mixes_between_flat_and_placed()
    {
        var voice = PlayConstant(1f);
        voice.SpatialBlend = 0.5f;
        voice.MinDistance = 1f;
        voice.Position = new System.Numerics.Vector3(4f, 0f, 0f);

        var block = RenderFrames(4);

        // Gain 1 + (0.25 - 1) x 0.5 and pan 0.5 to the right.
        Assert.Equal(0.625f * 0.5f, block[0], EPS);
        Assert.Equal(0.625f, block[1], EPS);
    }

    /// <summary>
    /// The clip lasts a tenth of a second at either rate, so 4800 output frames at pitch 1. A frame
    /// advances the clip by pitch x clipRate / 48000 samples: 2400 samples at 24000 Hz and pitch 2
    /// go one by one and last 2400 frames.
    /// </summary>
    [Theory]
    [InlineData(48000, 1f, 4800)]
    [InlineData(48000, 2f, 2400)]
    [InlineData(48000, 0.5f, 9600)]
    [InlineData(24000, 1f, 4800)]
    [InlineData(24000, 2f, 2400)]
    public void Pitch_and_rate_change_the_played_length(int clipRate, float pitch, int expectedFrames)
    {
        var voice = new AudioVoice(_renderer) { Clip = TestClips.Constant(0.5f, clipRate / 10, clipRate), Pitch = pitch };
        voice.Play();

        var played = 0;
        while (voice.IsPlaying && played < 100000)
        {
            var block = RenderFrames(100);
            for (var i = 0; i < 100; i++)
            {
                // Counting non-zero frames gives the exact length, although the voice may end in
                // the middle of a block of 100.
                if (block[2 * i] != 0f)
                {
                    played++;
                }
            }
        }

        Assert.Equal(expectedFrames, played);
        Assert.Equal(0, _renderer.ActiveVoiceCount);
        Assert.Equal(0f, voice.Time);
    }

    [Fact]
    public void Resampling_interpolates_between_samples()
    {
        var clip = new AudioClip("ramp", [0f, 0.2f, 0.4f, 0.6f], 1, AudioSystem.SAMPLE_RATE);
        var voice = new AudioVoice(_renderer) { Clip = clip, Pitch = 0.5f };
        voice.Play();

        var block = RenderFrames(4);

        // Pitch 0.5 reads the clip at 0, 0.5, 1 and 1.5; the odd frames fall halfway between two
        // samples. Even indexes are the left channel.
        Assert.Equal([0f, 0.1f, 0.2f, 0.3f], [block[0], block[2], block[4], block[6]], new FloatComparer(EPS));
    }

    [Fact]
    public void Looping_voice_wraps_and_stereo_keeps_its_channels()
    {
        var clip = new AudioClip("lr", [0.1f, -0.2f, 0.3f, -0.4f], 2, AudioSystem.SAMPLE_RATE);
        var voice = new AudioVoice(_renderer) { Clip = clip, Loop = true };
        voice.Play();

        var block = RenderFrames(5);

        // The clip has two stereo frames, so five output frames go round twice and end on its
        // first frame.
        Assert.Equal([0.1f, -0.2f, 0.3f, -0.4f, 0.1f, -0.2f, 0.3f, -0.4f, 0.1f, -0.2f], block, new FloatComparer(EPS));
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void Seek_before_play_starts_there_and_a_new_clip_stops_and_rewinds()
    {
        var voice = new AudioVoice(_renderer) { Clip = TestClips.Constant(0.5f, 48000) };
        voice.Time = 0.5f;
        voice.Play();
        // Half a second in, 24000 frames remain: the voice still plays 10 frames before the end
        // and has stopped 10 frames after it.
        RenderFrames(24000 - 10);
        Assert.True(voice.IsPlaying);
        RenderFrames(20);
        Assert.False(voice.IsPlaying);

        voice.Play();
        RenderFrames(100);
        voice.Clip = TestClips.Constant(0.1f, 100);
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, voice.TimeSamples);
        Assert.Equal(0, _renderer.ActiveVoiceCount);
    }

    [Fact]
    public void A_volume_change_ramps_across_the_next_block()
    {
        var voice = PlayConstant(1f);
        RenderFrames(10);
        voice.Volume = 0f;

        var block = RenderFrames(10);

        // The gain falls in equal steps over the 10 frames of the block, so the first frame is
        // already at 0.9 and the last, at index 18, reaches 0.
        Assert.Equal(0.9f, block[0], EPS);
        Assert.Equal(0f, block[18], EPS);
    }

    [Fact]
    public void A_pending_clip_plays_silence_for_its_length_and_is_heard_from_its_position_once_its_samples_arrive()
    {
        var clip = AudioClip.Pending("later", 1, AudioSystem.SAMPLE_RATE, 1000);
        var never = AudioClip.Pending("never", 1, AudioSystem.SAMPLE_RATE, 1000);
        Assert.Equal((1000, 1000f / AudioSystem.SAMPLE_RATE, false), (clip.Samples, clip.Length, clip.HasSamples));
        var voice = new AudioVoice(_renderer) { Clip = clip };
        var once = new AudioVoice(_renderer) { Clip = never };
        var looped = new AudioVoice(_renderer) { Clip = never, Loop = true };
        foreach (var playing in new[] { voice, once, looped })
        {
            playing.Play();
        }

        Assert.All(RenderFrames(400), static s => Assert.Equal(0f, s));
        // The position advances through the silence, so the sound joins in where it would have
        // been rather than from its start.
        Assert.Equal((true, 400), (voice.IsPlaying, voice.TimeSamples));

        var ramp = Enumerable.Range(0, 1000).Select(static i => i / 1000f).ToArray();
        clip.SetSamples(ramp);
        var block = RenderFrames(700);

        Assert.True(clip.HasSamples);
        // The block starts at sample 400, so frame 599 plays the last sample, 999, and frame 600
        // is past the end. The voices without samples add nothing.
        Assert.Equal([0.4f, 0.999f, 0f], [block[0], block[2 * 599], block[2 * 600]], new FloatComparer(EPS));
        // The looped voice has run 400 + 700 = 1100 frames over a clip of 1000, which leaves it at
        // 100.
        Assert.Equal((false, false, true, 100), (voice.IsPlaying, once.IsPlaying, looped.IsPlaying, looped.TimeSamples));
        Assert.Throws<InvalidOperationException>(() => clip.SetSamples(ramp));
        // Samples must match the announced length; here 999 are offered for 1000. They can also be
        // set only once, as the line before shows.
        Assert.Throws<ArgumentException>(() => never.SetSamples(ramp.AsSpan(1)));
        Assert.Throws<InvalidOperationException>(() => never.ToArray());
    }

    [Fact]
    public void Playing_and_mixing_allocate_nothing()
    {
        var clip = TestClips.Constant(0.01f, 4800);
        var pending = AudioClip.Pending("pending", 1, AudioSystem.SAMPLE_RATE, 4800);
        var voices = new AudioVoice[32];
        for (var i = 0; i < voices.Length; i++)
        {
            // The mixture covers the different paths in one block: every fourth voice has a
            // pending clip, odd ones are fully spatial, and the pitches from 1 to 1.31 need
            // resampling.
            voices[i] = new AudioVoice(_renderer) { Clip = i % 4 == 0 ? pending : clip, SpatialBlend = i % 2, Pitch = 1f + (i * 0.01f) };
        }

        var block = new float[1600];
        foreach (var voice in voices)
        {
            voice.Play();
        }

        // A first render outside the measurement, so what is allocated once on first use is not
        // counted.
        _renderer.Render(block);

        Assert.Equal(0, AllocationProbe.LeastAllocated(() =>
        {
            for (var round = 0; round < 10; round++)
            {
                foreach (var voice in voices)
                {
                    voice.Stop();
                    voice.Play();
                }

                _renderer.Render(block);
            }
        }));
    }

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to ensure that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
