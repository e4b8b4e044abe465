/*
 * Synthesizes the whole sound bank and checks it first as a set and then clip by clip. One static
 * bank serves all the tests and also supplies the clip names that become the theory's cases, so a
 * clip added to the bank is tested without a change here. The set tests compare a second build
 * sample by sample, look up the names the game uses and add up the loudest peaks. The per-clip
 * test scales its limits by the clip's own peak, so quiet and loud clips are judged alike.
 */
using Ovra.Content.Sound;
using Ovra.Engine.Audio;

namespace Ovra.Content.Tests.Sound;

public class SoundBankTests
{
    /// <summary>
    /// Static because ClipNames is static and reads the bank to make the test cases, before a test
    /// instance exists.
    /// </summary>
    private static readonly SoundBank Bank = SoundBank.Build();

    public static TheoryData<string> ClipNames()
    {
        var data = new TheoryData<string>();
        foreach (var clip in Bank.Clips)
        {
            data.Add(clip.Name);
        }

        return data;
    }

    [Fact]
    public void Synthesis_on_many_threads_gives_the_same_clips_in_the_same_order_every_time()
    {
        var again = SoundBank.Build();

        Assert.Equal(Bank.Clips.Select(static c => c.Name), again.Clips.Select(static c => c.Name));
        // The name comparison above has already proved that both lists are equally long, so the
        // index is valid in both.
        for (var i = 0; i < Bank.Clips.Count; i++)
        {
            Assert.True(Bank.Clips[i].ToArray().SequenceEqual(again.Clips[i].ToArray()), Bank.Clips[i].Name + " differs between two builds");
        }
    }

    [Fact]
    public void Every_sound_the_game_names_is_synthesized()
    {
        string[] required =
        [
            SoundNames.MENU_CLICK, SoundNames.PACK_SELECTED, SoundNames.MENU_SELECT, SoundNames.PAGE_EXIT, SoundNames.SLIDER_CHANGE,
            SoundNames.BUILDING_BAR_POP, SoundNames.ACTIVATE_CARD, SoundNames.DEACTIVATE_CARD, SoundNames.TOGGLE_MODE, SoundNames.RANK_DOWN,
            SoundNames.RANK_UP, SoundNames.NEW_HIGH_SCORE, SoundNames.TUTORIAL_OPEN, SoundNames.TUTORIAL_CLOSE, SoundNames.PLACE_SPIRIT,
            SoundNames.PLACE_POSITIVE, SoundNames.PLACE_NEUTRAL, SoundNames.PLACE_NEGATIVE, SoundNames.DEMOLISH, SoundNames.COIN_GAIN,
            SoundNames.COIN_LOSS, SoundNames.SCORE_LOOP, SoundNames.TRAVEL_LOOP, SoundNames.CELEBRATION, SoundNames.GAME_OVER,
            SoundNames.MUSIC_STINGER, SoundNames.WEATHER_RAIN, SoundNames.WEATHER_WIND, SoundNames.WEATHER_STORM,
        ];
        // Missing names are gathered rather than asserted one at a time, so a single failure lists
        // them all.
        var missing = required.Where(name => !Bank.Contains(name)).ToList();
        for (var i = 0; i < SoundNames.MUSIC_TRACK_COUNT; i++)
        {
            if (!Bank.Contains(SoundNames.Music(i)))
            {
                missing.Add(SoundNames.Music(i));
            }
        }

        foreach (var biome in SoundBank.Biomes)
        {
            // Each biome needs two ambience clips, one for day and one for night.
            missing.AddRange(new[] { false, true }.Select(night => SoundNames.Ambience(biome, night)).Where(name => !Bank.Contains(name)));
        }

        Assert.Empty(missing);
        Assert.True(SoundNames.MUSIC_TRACK_COUNT >= 3);
        Assert.True(Bank.IsLoop(Bank.Get(SoundNames.SCORE_LOOP)));
        Assert.False(Bank.IsLoop(Bank.Get(SoundNames.MENU_CLICK)));
        Assert.Throws<KeyNotFoundException>(() => Bank.Get("no_such_sound"));
    }

    [Fact]
    public void Sixteen_of_the_loudest_clips_at_once_stay_under_minus_one_dbfs()
    {
        // In-phase peaks are the worst any 16-voice mix can reach at unit gain.
        var worst = Bank.Clips.Select(Peak).OrderDescending().Take(16).Sum();
        // -1 dB is about 0.891 in linear terms, so sixteen equal peaks could each reach about
        // 0.055.
        Assert.True(worst < AudioGain.DbToLinear(-1f), $"Sixteen loudest peaks sum to {AudioGain.LinearToDb(worst):F1} dBFS.");
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Clip_has_no_dc_offset_and_no_click_at_its_ends(string name)
    {
        var clip = Bank.Get(name);
        var data = clip.ToArray();
        var peak = Peak(clip);
        // This has to come first: with a peak of zero, a silent clip would meet every limit below
        // that is a fraction of the peak.
        Assert.True(peak > 0f, "silent clip");
        Assert.True(clip.Length > 0.01f);

        var mean = 0d;
        foreach (var sample in data)
        {
            mean += sample;
        }

        mean /= data.Length;
        Assert.True(Math.Abs(mean) <= 0.01 * peak, $"DC offset {mean:E2} against peak {peak:E2}");

        if (Bank.IsLoop(clip))
        {
            // A loop joins end to start: the seam may step no more than the sound does anywhere else.
            var largestStep = 0f;
            for (var i = 1; i < data.Length; i++)
            {
                largestStep = Math.Max(largestStep, Math.Abs(data[i] - data[i - 1]));
            }

            Assert.True(Math.Abs(data[0] - data[^1]) <= largestStep, "loop seam clicks");
            // Loops leave here because they need not fade to silence at either end.
            return;
        }

        // One millisecond of samples; a clip at 48000 Hz gets 48 checked at each end.
        var edge = clip.Frequency / 1000;
        Assert.True(Math.Abs(data[0]) <= 0.01f * peak && Math.Abs(data[^1]) <= 0.01f * peak, "clip does not start and end at silence");
        // The outermost samples had to stay within 1% of the peak; the rest of that millisecond
        // may rise to 25%, which leaves room for a short fade.
        for (var i = 0; i < edge; i++)
        {
            Assert.True(Math.Abs(data[i]) <= 0.25f * peak, $"no fade-in at sample {i}");
            Assert.True(Math.Abs(data[data.Length - 1 - i]) <= 0.25f * peak, $"no fade-out at sample {data.Length - 1 - i}");
        }
    }

    /// <summary>
    /// Takes absolute values, so a deep negative swing counts as much as a positive one, and
    /// returns 0 for a clip without samples.
    /// </summary>
    private static float Peak(AudioClip clip)
    {
        var peak = 0f;
        foreach (var sample in clip.ToArray())
        {
            peak = Math.Max(peak, Math.Abs(sample));
        }

        return peak;
    }
}
