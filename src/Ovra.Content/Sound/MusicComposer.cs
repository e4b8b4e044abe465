/*
 * Composes the music tracks and a short stinger from seeded random choices, so a track comes out
 * the same each time. AddTo registers callbacks with a length worked out from tempo and bar count.
 * Compose then writes pad, bass and melody bar by bar, working in scale degrees that Degree turns
 * into semitones above the track's root, and NearestChordTone ties the melody to the chord.
 */
namespace Ovra.Content.Sound;

/// <summary>Short generative tracks: a pad and bass on a four-chord loop with a stepwise bell melody.</summary>
internal static class MusicComposer
{
    private const float TAIL = 2f;
    private const float STINGER_SECONDS = 3f;

    private static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];
    /// <summary>
    /// Scale degrees counted from 0, so [0, 4, 5, 3] is the chord sequence I, V, vi, IV. Each row
    /// belongs to the track at the same index.
    /// </summary>
    private static readonly int[][] Progressions = [[0, 4, 5, 3], [0, 5, 3, 4], [5, 3, 0, 4]];

    private readonly record struct Track(uint Seed, int Root, float Bpm, int Bars);

    public static void AddTo(SoundBank bank)
    {
        // There must be at least MUSIC_TRACK_COUNT entries here and in Progressions. At 92 beats a
        // minute, 12 bars and the tail last about 33.3 s.
        Track[] tracks = [new(11u, 60, 92f, 12), new(23u, 65, 84f, 12), new(37u, 62, 100f, 16)];
        for (var i = 0; i < SoundNames.MUSIC_TRACK_COUNT; i++)
        {
            var track = tracks[i];
            var progression = Progressions[i];
            bank.AddOneShot(SoundNames.Music(i), Seconds(track), SoundBank.BED_RATE, buffer => Compose(buffer, track, progression));
        }

        bank.AddOneShot(SoundNames.MUSIC_STINGER, STINGER_SECONDS, SoundBank.BED_RATE, Stinger);
    }

    // Every bar, then the last chord's ring.
    private static float Seconds(Track track) => (Bar(track) * track.Bars) + TAIL;

    private static float Bar(Track track) => 60f / track.Bpm * 4f;

    private static void Stinger(SynthBuffer stinger)
    {
        int[] rise = [60, 64, 67, 71, 74, 79];
        for (var i = 0; i < rise.Length; i++)
        {
            var start = i * 0.12f;
            stinger.Note(start, STINGER_SECONDS - start, Pitch.Midi(rise[i]), 0.3f, Waveform.Bell, decay: 0.5f);
        }

        // The chord enters with the last rising note at 0.6 s, and its 2.4 s reach the end of the
        // 3 s stinger.
        foreach (var note in new[] { 48, 55, 64 })
        {
            stinger.Note(0.6f, 2.4f, Pitch.Midi(note), 0.2f, attack: 0.2f, decay: 1.2f);
        }
    }

    private static void Compose(SynthBuffer buffer, Track track, int[] progression)
    {
        var beat = 60f / track.Bpm;
        var bar = Bar(track);
        var noise = new SynthNoise(track.Seed);
        var melodyDegree = 7;

        for (var b = 0; b < track.Bars; b++)
        {
            var last = b == track.Bars - 1;
            // The closing bar goes to the tonic whatever the progression says, so the track ends
            // at rest.
            var chord = last ? 0 : progression[b % progression.Length];
            var start = b * bar;
            var length = last ? bar + TAIL : bar;

            for (var voice = 0; voice < 3; voice++)
            {
                // Stacks thirds within the scale: chord 4 on root 60 uses degrees 4, 6 and 8,
                // giving notes 67, 71 and 74.
                buffer.Note(start, length, Pitch.Midi(track.Root + Degree(chord + (2 * voice))), 0.09f, attack: 0.35f, decay: 2.5f);
            }

            buffer.Note(start, beat * 2f, Pitch.Midi(track.Root - 24 + Degree(chord)), 0.22f, Waveform.Triangle, attack: 0.02f, decay: 0.8f);
            if (!last)
            {
                buffer.Note(start + (beat * 2f), beat * 2f, Pitch.Midi(track.Root - 24 + Degree(chord + 4)), 0.18f, Waveform.Triangle, attack: 0.02f, decay: 0.8f);
            }

            if (last)
            {
                buffer.Note(start, length, Pitch.Midi(track.Root + 12), 0.25f, Waveform.Bell, decay: 1f);
                continue;
            }

            // Two notes a beat; a chord tone on every downbeat, small steps in between, an occasional rest.
            for (var step = 0; step < 8; step++)
            {
                // The random draw is made only on odd steps, so downbeats are never skipped and
                // use up no random numbers.
                if (step % 2 == 1 && noise.Next01() < 0.3f)
                {
                    continue;
                }

                if (step % 2 == 0)
                {
                    melodyDegree = NearestChordTone(melodyDegree, chord);
                }
                else
                {
                    // Moves by -2 to 2 degrees, as the upper bound is exclusive. The limits 4 and
                    // 13 match the range searched by NearestChordTone.
                    melodyDegree = Math.Clamp(melodyDegree + noise.Range(-2, 3), 4, 13);
                }

                var accent = step % 4 == 0 ? 0.3f : 0.22f;
                buffer.Note(start + (step * beat * 0.5f), beat * 1.5f, Pitch.Midi(track.Root + Degree(melodyDegree)), accent, Waveform.Bell, decay: 0.3f);
            }
        }
    }

    private static int Degree(int degree)
    {
        var octave = Math.DivRem(degree, 7, out var index);
        // DivRem rounds toward zero, so a negative degree needs shifting: -1 becomes index 6 one
        // octave down, which is -12 + 11 = -1 semitone.
        if (index < 0)
        {
            index += 7;
            octave--;
        }

        return (octave * 12) + MajorScale[index];
    }

    private static int NearestChordTone(int current, int chordRoot)
    {
        var best = current;
        var bestDistance = int.MaxValue;
        for (var candidate = 4; candidate <= 13; candidate++)
        {
            // Adding 7 before the second remainder keeps the offset in 0 to 6 for candidates below
            // the chord root; 0, 2 and 4 are its root, third and fifth.
            var offset = ((candidate - chordRoot) % 7 + 7) % 7;
            if (offset is not (0 or 2 or 4))
            {
                continue;
            }

            var distance = Math.Abs(candidate - current);
            // The strict comparison lets the lower note win a tie: from degree 8 on chord 0, both
            // 7 and 9 are one step away and 7 is taken.
            if (distance < bestDistance)
            {
                best = candidate;
                bestDistance = distance;
            }
        }

        return best;
    }
}
