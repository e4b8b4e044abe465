/*
 * Covers the audio manager's source pools, clip references, fading loops, volumes, listener
 * placement and mixer snapshots. Each test builds its own AudioTestRig, plays through AudioManager
 * or an AudioReference, and inspects the pooled sources the manager exposes. Interface sounds,
 * positioned sounds and loops use separate pools that behave differently when full: the first
 * drops the new sound, the second cuts off an old one and the third grows. Time passes only when
 * the host is stepped or its clock advanced, at 60 frames per second, so sounds played without a
 * step in between overlap.
 */
using System.Numerics;
using Ovra.Audio;
using Ovra.Core.ManagerSystem;
using Ovra.Engine;
using Ovra.Engine.Audio;
using Ovra.Engine.Hosting;
using Ovra.Engine.Timing;

namespace Ovra.Game.Tests.Presentation.Audio;

public class AudioManagerTests
{
    /// <summary>
    /// The rig's constructor has already called Initialize, so the second call must add nothing.
    /// The seventy are 50 interface, 10 positioned and 10 loop sources.
    /// </summary>
    [Fact]
    public void Initialize_builds_seventy_named_sources_once_and_finds_the_listener()
    {
        using var rig = new AudioTestRig();
        rig.Manager.Initialize();

        Assert.Equal(50, rig.Manager.UISources.Count);
        Assert.Equal(10, rig.Manager.WorldSources.Count);
        Assert.Equal(10, rig.Manager.FreeLoopSources.Count);
        Assert.Same(rig.ListenerObject, rig.Manager.Listener!.SceneObject);
        Assert.All(rig.Manager.UISources, h => Assert.Equal(("AudioSource_0", 0f, false, false), (h.AudioSource.Name, h.AudioSource.SpatialBlend, h.AudioSource.PlayOnAwake, h.AudioSource.Loop)));
        Assert.All(rig.Manager.WorldSources, h => Assert.Equal(("AudioSource_1", 1f), (h.AudioSource.Name, h.AudioSource.SpatialBlend)));
        Assert.All(rig.Manager.WorldSources, h => Assert.Same(rig.Manager.Transform, h.AudioSource.Transform.Parent));
    }

    /// <summary>
    /// The clips last 5 seconds and no frame runs, so all ten sources are still busy when the
    /// eleventh play arrives.
    /// </summary>
    [Fact]
    public void The_eleventh_positioned_sound_cuts_off_the_first()
    {
        using var rig = new AudioTestRig();
        var clips = Enumerable.Range(0, 11).Select(i => AudioTestRig.Clip("w" + i, 5f)).ToArray();
        for (var i = 0; i < 11; i++)
        {
            AudioManager.Play(clips[i], new Vector3(i, 0f, 0f), 1f, null, 1f);
        }

        // The cursor moves before the take, so the first sound went to source 1.
        var first = rig.Manager.WorldSources[1];
        Assert.Same(clips[10], first.AudioSource.Clip);
        Assert.Equal(new Vector3(10f, 0f, 0f), first.AudioSource.Transform.Position);
        Assert.Same(clips[9], rig.Manager.WorldSources[0].AudioSource.Clip);
        Assert.All(rig.Manager.WorldSources, h => Assert.True(h.IsPlaying));
    }

    [Fact]
    public void The_fifty_first_interface_sound_is_dropped_when_all_sources_are_busy()
    {
        using var rig = new AudioTestRig();
        var clip = AudioTestRig.Clip("ui", 5f);
        var dropped = AudioTestRig.Clip("dropped", 5f);
        for (var i = 0; i < 50; i++)
        {
            AudioManager.Play(clip, 0.5f, rig.Music, 1f);
        }

        AudioManager.Play(dropped, 1f, null, 1f);

        Assert.All(rig.Manager.UISources, h => Assert.Same(clip, h.AudioSource.Clip));
        Assert.All(rig.Manager.UISources, h => Assert.Equal((0.5f, rig.Music), (h.AudioSource.Volume, h.AudioSource.OutputAudioMixerGroup)));

        // Once the sounds have ended the cursor finds a free source again.
        rig.Host.Step(400);
        AudioManager.Play(dropped, 1f, null, 1f);
        Assert.Contains(rig.Manager.UISources, h => h.AudioSource.Clip == dropped && h.IsPlaying);
    }

    /// <summary>
    /// A new source is made when the last free one is taken, so the free list is never seen empty.
    /// The tenth take triggers the first growth and the eleventh the second, leaving 11 in use and
    /// 1 free. Returned sources go to the end of the free list.
    /// </summary>
    [Fact]
    public void The_loop_pool_grows_one_at_a_time_and_takes_sources_back()
    {
        using var rig = new AudioTestRig();
        var clip = AudioTestRig.Clip("loop", 2f);
        var taken = new List<AudioSourceHandler>();
        for (var i = 0; i < 11; i++)
        {
            taken.Add(AudioManager.GetLoopSource(clip, rig.Biome, 1.2f));
            Assert.NotEmpty(rig.Manager.FreeLoopSources);
        }

        Assert.Equal(11, taken.Distinct().Count());
        Assert.Equal(11, rig.Manager.LoopSourcesInUse.Count);
        Assert.Single(rig.Manager.FreeLoopSources);
        Assert.All(taken, h => Assert.Equal((clip, true, rig.Biome, 1.2f), (h.AudioSource.Clip, h.AudioSource.Loop, h.AudioSource.OutputAudioMixerGroup, h.AudioSource.Pitch)));

        AudioManager.ReturnLoopSource(taken[0]);
        Assert.Equal(10, rig.Manager.LoopSourcesInUse.Count);
        Assert.Same(taken[0], rig.Manager.FreeLoopSources[^1]);
    }

    [Fact]
    public void A_cooldown_plays_once_then_refuses_until_it_has_passed()
    {
        // Skipping the first frame keeps the game time at 0, which proves that a reference with a
        // cooldown can play at the very start and is not taken for one that has just played.
        using var rig = new AudioTestRig(startFrame: false);
        var reference = AudioTestRig.Reference(AudioTestRig.Clip("a", 0.05f));
        reference.CoolDown = 0.5f;
        Assert.Equal(0f, Time.GameTime);

        reference.Play();
        Assert.Equal(1, PlayingUI(rig));

        // Ten frames, about 0.17 seconds, outlast the 0.05-second clip. The first sound has ended,
        // so a count of 0 means the second play was refused.
        rig.Host.Step(10);
        reference.Play();
        Assert.Equal(0, PlayingUI(rig));

        // 31 frames since the first play are about 0.517 seconds, just past the 0.5-second
        // cooldown. The refused attempt must not have restarted it.
        rig.Host.Step(21);
        reference.Play();
        Assert.Equal(1, PlayingUI(rig));
    }

    [Fact]
    public void Audible_distance_tests_the_play_position_and_never_an_interface_play()
    {
        using var rig = new AudioTestRig();
        var reference = AudioTestRig.Reference(AudioTestRig.Clip("a", 5f));
        reference.Distance = 20;
        rig.PlaceListener(new Vector3(500f, 0f, 0f));

        // Neither call gives a position, so the limit of 20 is ignored although the listener is
        // 500 units from the origin.
        reference.Play();
        reference.Play(0);
        Assert.Equal(2, PlayingUI(rig));

        // The first position is 10 units from the listener and plays. The second is 500 away and
        // is refused, leaving one busy source.
        reference.Play(new Vector3(490f, 0f, 0f));
        reference.Play(new Vector3(0f, 0f, 0f));
        Assert.Equal(1, rig.Manager.WorldSources.Count(h => h.IsPlaying));

        var own = new Ovra.Engine.Scenes.SceneObject("spirit").AddComponent<AudioSource>();
        own.PlayOnAwake = false;
        // For a caller's own source the distance is measured from that source's transform: 500
        // units at the origin is refused, 5 units after the move is accepted.
        reference.PlayOwnAudioSource(own);
        Assert.False(own.IsPlaying);
        own.Transform.Position = new Vector3(505f, 0f, 0f);
        reference.PlayOwnAudioSource(own);
        Assert.True(own.IsPlaying);
    }

    /// <summary>
    /// The position in the clip list belongs to the reference, not to the kind of play. Four plays
    /// over interface, positioned, own and interface sources give clips 0, 1, 2 and 0 again. Pool
    /// indexes start at 1 because each cursor moves before it takes a source.
    /// </summary>
    [Fact]
    public void In_order_clips_cycle_across_every_caller()
    {
        using var rig = new AudioTestRig();
        var clips = new[] { AudioTestRig.Clip("0", 5f), AudioTestRig.Clip("1", 5f), AudioTestRig.Clip("2", 5f) };
        var reference = AudioTestRig.Reference(clips);
        reference.InOrder = true;

        reference.Play();
        reference.Play(new Vector3(1f, 0f, 0f));
        var own = new Ovra.Engine.Scenes.SceneObject("own").AddComponent<AudioSource>();
        reference.PlayOwnAudioSource(own);
        reference.Play();

        Assert.Same(clips[0], rig.Manager.UISources[1].AudioSource.Clip);
        Assert.Same(clips[1], rig.Manager.WorldSources[1].AudioSource.Clip);
        Assert.Same(clips[2], own.Clip);
        Assert.Same(clips[0], rig.Manager.UISources[2].AudioSource.Clip);
    }

    [Fact]
    public void A_random_pick_reseeds_the_global_generator_from_the_clock_then_draws_clip_and_pitch()
    {
        using var rig = new AudioTestRig();
        var clips = Enumerable.Range(0, 5).Select(i => AudioTestRig.Clip("r" + i, 5f)).ToArray();
        var reference = AudioTestRig.Reference(clips);
        reference.RandomPitch = new Vector2(0.8f, 1.2f);
        rig.Host.Clock.Advance(12.345f);

        // Repeats the expected draws by hand: seed from the low 32 bits of the clock's ticks, then
        // clip, then pitch. The order matters, since swapping the draws changes both results. The
        // clock must not move between here and the play, or the seeds would differ.
        GlobalRandom.InitState(unchecked((int)Time.Clock.Now.Ticks));
        var expectedClip = clips[GlobalRandom.Range(0, clips.Length)];
        var expectedPitch = GlobalRandom.Range(0.8f, 1.2f);
        var after = GlobalRandom.State;
        // Puts the generator in an unrelated state, so the expected values can return only if the
        // play reseeds it.
        GlobalRandom.InitState(99);

        reference.Play();

        var source = rig.Manager.UISources[1].AudioSource;
        Assert.Same(expectedClip, source.Clip);
        Assert.Equal(expectedPitch, source.Pitch, 1e-5f);
        // An equal final state shows that the play made no further draws.
        Assert.Equal(after, GlobalRandom.State);
    }

    [Fact]
    public void A_loop_fades_in_and_an_early_end_fades_out_from_where_it_stands()
    {
        using var rig = new AudioTestRig();
        var reference = AudioTestRig.Reference(AudioTestRig.Clip("loop", 1f));
        reference.MaxVolume = 0.8f;

        var loop = AudioManager.BeginLoop(reference, 2f);
        var handler = loop.AudioSourceHandler!;
        Assert.True(handler.IsPlaying);
        // 15 frames at a speed of 2 per second give 0.5. The source is also at 0.5, not 0.4, so
        // the maximum of 0.8 limits the level and does not scale it.
        rig.Host.Step(15);
        Assert.Equal(0.5f, loop.Volume, 1e-3f);
        Assert.Equal(0.5f, handler.AudioSource.Volume, 1e-3f);

        loop.End();
        // Fading starts from the current 0.5, not from full level: 12 frames take off 0.4 and
        // leave 0.1.
        rig.Host.Step(12);
        Assert.Equal(0.1f, loop.Volume, 1e-3f);
        Assert.Contains(loop, rig.Manager.Loops);

        // The remaining 0.1 needs 3 frames. Once silent, the loop leaves the list, and its source
        // stops and returns to the free pool.
        rig.Host.Step(4);
        Assert.DoesNotContain(loop, rig.Manager.Loops);
        Assert.False(handler.IsPlaying);
        Assert.Contains(handler, rig.Manager.FreeLoopSources);

        // A loop at full level is capped by the reference's maximum.
        var full = AudioManager.BeginLoop(reference, 100f);
        // At a speed of 100 per second, a single frame is enough to reach full level.
        rig.Host.Step();
        Assert.Equal(0.8f, full.AudioSourceHandler!.AudioSource.Volume, 1e-5f);
    }

    [Fact]
    public void Interface_table_and_volumes()
    {
        var click = AudioTestRig.Reference(AudioTestRig.Clip("click", 5f));
        // The table is passed through the configure callback so that it is in place before
        // Initialize runs.
        using var rig = new AudioTestRig(s => s.UIAudioReferences = [new UIAudioReference(UIAudio.MenuClick, click)]);
        rig.Mixer.ExposeVolume("MusicVolume", rig.Music);
        rig.Manager.MusicParameter = "MusicVolume";
        rig.Manager.MusicCurve = Ovra.Engine.Assets.Curve.Linear(0f, -80f, 1f, 0f);

        AudioManager.PlayUI(UIAudio.MenuClick);
        Assert.Equal(1, PlayingUI(rig));
        Assert.Throws<KeyNotFoundException>(() => AudioManager.PlayUI(UIAudio.RankUp));

        AudioManager.ChangeMasterVolume(0.25f);
        Assert.Equal(0.25f, AudioListener.Volume, 1e-5f);
        // A value that is not a number falls back to full volume instead of reaching the listener.
        AudioManager.ChangeMasterVolume(float.NaN);
        Assert.Equal(1f, AudioListener.Volume, 1e-5f);
        // 2 is limited to 1, which the curve maps to 0 dB. Halfway along the line from -80 to 0,
        // the next call gives -40 dB.
        AudioManager.ChangeMusicVolume(2f);
        Assert.Equal(0f, rig.Music.VolumeDb, 1e-4f);
        AudioManager.ChangeMusicVolume(0.5f);
        Assert.Equal(-40f, rig.Music.VolumeDb, 1e-3f);
    }

    [Fact]
    public void The_listener_follows_the_zoom_only_once_the_root_is_initialized()
    {
        using var rig = new AudioTestRig();
        rig.View.CameraZoomValue = 0.5f;
        rig.Host.Step();
        Assert.Equal(Vector3.Zero, rig.ListenerObject.Transform.LocalPosition);

        new Ovra.Engine.Scenes.SceneObject("Root").AddComponent<EmptyRoot>();
        // Until the root is initialized the zoom is ignored, so the listener stayed at its local
        // origin above.
        RootManager.StartInitializing();
        rig.Host.Step(2);
        Assert.Equal(new Vector3(0f, 7.5f, 25f), rig.ListenerObject.Transform.LocalPosition);

        // Zoom is not limited to 1: the position continues along the same line, passing the origin
        // at 1 and mirroring the 0.5 position at 1.5.
        rig.View.CameraZoomValue = 1.5f;
        rig.Host.Step();
        Assert.Equal(new Vector3(0f, -7.5f, -25f), rig.ListenerObject.Transform.LocalPosition);
        // Root state is reached through static calls, so it is torn down here, with two frames to
        // run, before the rig goes away.
        RootManager.StartDestroying();
        rig.Host.Step(2);
    }

    [Fact]
    public void Snapshots_follow_pause_and_night()
    {
        using var rig = new AudioTestRig(s => s.NightRange = new Vector2(0.7f, 0.9f));
        var game = rig.Mixer.AddSnapshot("game");
        game.SetVolume(rig.Music, 0f);
        var night = rig.Mixer.AddSnapshot("night");
        night.SetVolume(rig.Music, -10f);
        var pause = rig.Mixer.AddSnapshot("pause");
        pause.SetVolume(rig.Music, -20f);
        (rig.Manager.GameSnap, rig.Manager.GameSnapNight, rig.Manager.PauseSnap) = (game, night, pause);
        // With zero transition times a snapshot applies at once, so decibel values can be checked
        // without stepping.
        rig.Manager.SnapTransitionTo = 0f;
        rig.Manager.SnapTransitionToNight = 0f;

        AudioManager.SetSnap(true);
        Assert.Equal(-20f, rig.Music.VolumeDb);
        AudioManager.SetSnap(false);
        Assert.Equal(0f, rig.Music.VolumeDb);

        // Past the start delay, crossing into the night re-chooses the snapshot with the bed, one frame later.
        rig.Host.Step(61);
        AudioManager.SetTimeOfDay(0.75f);
        Assert.Equal(0f, rig.Music.VolumeDb);
        rig.Host.Step();
        Assert.Equal(-10f, rig.Music.VolumeDb);
        // Pause wins over night: -20 dB replaces the night level of -10.
        AudioManager.SetSnap(true);
        Assert.Equal(-20f, rig.Music.VolumeDb);
    }

    [Fact]
    public void Plays_take_pooled_sources_and_allocate_nothing()
    {
        using var rig = new AudioTestRig();
        var reference = AudioTestRig.Reference(AudioTestRig.Clip("a", 0.01f), AudioTestRig.Clip("b", 0.01f));
        reference.RandomPitch = new Vector2(0.9f, 1.1f);
        // Warm-up plays and a frame come first, so one-time allocations fall outside the measured
        // block.
        reference.Play();
        reference.Play(Vector3.One);
        rig.Host.Step();

        Assert.Equal(0, AllocationProbe.LeastAllocated(() =>
        {
            // 100 rounds exceed both pools, 50 and 10, so the block also covers plays that find no
            // idle source.
            for (var i = 0; i < 100; i++)
            {
                reference.Play();
                reference.Play(new Vector3(i, 0f, 0f));
            }
        }));
    }

    /// <summary>
    /// Registers no managers, which lets a test bring the root to its initialized state with
    /// nothing else running.
    /// </summary>
    private sealed class EmptyRoot : RootManager
    {
        protected override IEnumerable<IManager>? RegisterManagers() => [];
    }

    /// <summary>
    /// Counts sources playing at this moment, so sounds that have already ended are not included.
    /// </summary>
    private static int PlayingUI(AudioTestRig rig) => rig.Manager.UISources.Count(h => h.IsPlaying);
}
