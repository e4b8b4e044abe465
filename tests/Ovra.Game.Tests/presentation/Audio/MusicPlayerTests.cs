/*
 * Drives the music player through a real audio manager built by AudioTestRig, stepping a headless
 * host at 60 frames a second. A test reads the player from the rig, triggers something through the
 * player or the static AudioManager calls, steps a number of frames and then compares volumes,
 * clips and timers. The player owns two sources that swap roles at a track change, one rising
 * while the other falls over one second. Its playlist is split between MusicList, what is left to
 * pick, and TakenList, what has been picked. Frame counts are chosen so that timers land just past
 * their thresholds.
 */
using Ovra.Audio;
using Ovra.Engine.Audio;

namespace Ovra.Game.Tests.Presentation.Audio;

public class MusicPlayerTests
{
    private const float FRAME = 1f / 60f;

    private static readonly AudioClip[] Tracks = [AudioTestRig.Clip("one", 10f), AudioTestRig.Clip("two", 12f), AudioTestRig.Clip("three", 14f)];

    [Fact]
    public void The_shuffle_plays_every_track_before_any_repeats()
    {
        using var rig = new AudioTestRig(s => s.MusicList = [.. Tracks]);
        var music = rig.Manager.MusicPlayer!;
        var picks = new List<AudioClip> { music.Current! };
        for (var i = 0; i < 5; i++)
        {
            // The clock moves by a different amount before each pick, from 0.37 up to 1.85
            // seconds, so the picks do not all fall at one moment.
            rig.Host.Clock.Advance(0.37f * (i + 1));
            music.Play();
            picks.Add(music.Current!);
        }

        // The list holds six picks, the one made at start and five from the loop, which is exactly
        // two rounds of three tracks.
        Assert.Equal(3, picks.Take(3).Distinct().Count());
        Assert.Equal(3, picks.Skip(3).Distinct().Count());
        // A pick moves a clip between the two lists, so their sizes must still add up to the three
        // tracks.
        Assert.Equal(3, music.TakenList.Count + music.MusicList.Count);
    }

    [Fact]
    public void A_new_track_cross_fades_one_second_before_the_end()
    {
        using var rig = new AudioTestRig(s => s.MusicList = [.. Tracks]);
        var music = rig.Manager.MusicPlayer!;
        var first = music.ActiveSource;
        var firstClip = music.Current!;
        Assert.Same(music.SourceOne, first);
        // The first frame already counted down once.
        Assert.Equal(firstClip.Length - 1f - FRAME, music.ChangeTimer, 1e-4f);

        rig.Host.Step(60);
        Assert.Equal(1f, first.Volume, 1e-3f);

        // With a 10 second clip this steps 480 frames after the 60 above. Together with the first
        // frame that is 541 frames, one past the change point at 9 seconds.
        rig.Host.Step((int)MathF.Round((firstClip.Length - 2f) * 60f));
        Assert.Same(music.SourceTwo, music.ActiveSource);
        Assert.NotSame(firstClip, music.Current);

        // Half of the one second fade. The tolerance of 0.05 equals three frames, which covers the
        // frame on which the change fell.
        rig.Host.Step(30);
        Assert.Equal(0.5f, music.SourceTwo.Volume, 0.05f);
        Assert.Equal(0.5f, first.Volume, 0.05f);
        // One frame more than the other half, so the fade is over and the old source has let go of
        // its clip.
        rig.Host.Step(31);
        Assert.Null(first.Clip);
        Assert.Equal(1f, music.SourceTwo.Volume, 1e-3f);
    }

    [Fact]
    public void A_clip_of_one_second_or_less_advances_at_its_end()
    {
        var shortClip = AudioTestRig.Clip("short", 0.5f);
        using var rig = new AudioTestRig(s => s.MusicList = [shortClip]);
        var music = rig.Manager.MusicPlayer!;
        // The one second lead is not taken off here, since 0.5 - 1 would be negative; the timer
        // runs for the whole clip.
        Assert.Equal(0.5f - FRAME, music.ChangeTimer, 1e-4f);
        var first = music.ActiveSource;

        // The list has a single clip, so the same clip must come round again, on the other source.
        rig.Host.Step(31);

        Assert.NotSame(first, music.ActiveSource);
        Assert.Same(shortClip, music.ActiveSource.Clip);
        Assert.True(music.ActiveSource.IsPlaying);
    }

    [Fact]
    public void Celebration_silences_the_active_source_while_the_old_one_keeps_falling()
    {
        var cheer = AudioTestRig.Reference(AudioTestRig.Clip("cheer", 1f));
        using var rig = new AudioTestRig(s =>
        {
            s.MusicList = [.. Tracks];
            s.Celebration = cheer;
            s.CelebrationTime = 2f;
        });
        var music = rig.Manager.MusicPlayer!;
        // A full second brings the first track to full volume, so after the next 30 frames the two
        // sources cross at 0.5.
        rig.Host.Step(60);
        music.Play();
        rig.Host.Step(30);
        var rising = music.ActiveSource;
        var falling = rising == music.SourceOne ? music.SourceTwo : music.SourceOne;
        Assert.Equal(0.5f, rising.Volume, 0.02f);

        AudioManager.PlayCelebration();
        Assert.Contains(rig.Manager.UISources, h => h.IsPlaying && h.AudioSource.Clip == cheer.AudioClips[0]);
        rig.Host.Step(15);

        // A quarter of a second takes both from 0.5 to 0.25: the rising source turned round, the
        // falling one kept its pace.
        Assert.Equal(0.25f, rising.Volume, 0.02f);
        Assert.Equal(0.25f, falling.Volume, 0.02f);
        // 115 frames since the celebration began are about 1.92 seconds, still inside its 2
        // seconds. The 30 frames after that pass the end, and the volume climbs again.
        rig.Host.Step(100);
        Assert.Equal(0f, rising.Volume);
        rig.Host.Step(30);
        Assert.Equal(1f, music.MaxVolume);
        Assert.True(rising.Volume > 0f);
    }

    [Fact]
    public void Game_over_after_the_credits_is_skipped_once()
    {
        var lost = AudioTestRig.Reference(AudioTestRig.Clip("lost", 1f));
        var credits = AudioTestRig.Clip("credits", 30f);
        using var rig = new AudioTestRig(s =>
        {
            s.MusicList = [.. Tracks];
            s.GameOver = lost;
        });
        var music = rig.Manager.MusicPlayer!;

        AudioManager.PlayCustomMusic(credits, true);
        Assert.Same(credits, music.Current);
        // The custom clip enters neither list, so the count stays at three.
        Assert.Equal(3, music.TakenList.Count + music.MusicList.Count);
        // The first call only uses up the credits flag: no sound starts and the music keeps its
        // full volume. The second call finds the flag cleared and plays.
        AudioManager.PlayGameOver();
        Assert.False(rig.Manager.PlayedCredits);
        Assert.DoesNotContain(rig.Manager.UISources, h => h.IsPlaying);
        Assert.Equal(1f, music.MaxVolume);

        AudioManager.PlayGameOver();
        Assert.Contains(rig.Manager.UISources, h => h.IsPlaying);
        Assert.Equal(0f, music.MaxVolume);

        // Back to the playlist at once, fading over from the custom clip.
        AudioManager.PlayCustomMusic(null, false);
        Assert.Contains(music.Current!, Tracks);
        Assert.Contains(music.Current!, music.TakenList);
    }

    [Fact]
    public void Stinger_plays_without_touching_the_playlist()
    {
        using var rig = new AudioTestRig(s => s.MusicList = [.. Tracks]);
        var music = rig.Manager.MusicPlayer!;
        // A copy, so the later comparison is not made against the same list object.
        var taken = music.TakenList.ToList();

        AudioManager.TriggerStringer();

        Assert.Same(rig.Settings.MusicStinger[0], music.Current);
        Assert.Equal(taken, music.TakenList);
        Assert.Equal(2f, music.ChangeTimer, 1e-4f);
    }
}
