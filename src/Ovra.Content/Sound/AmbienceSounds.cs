/*
 * Registers fourteen biome beds and three weather loops with the sound bank. AddTo pairs a table
 * of bed recipes with the bank's biome names and hands each loop over as a callback that fills a
 * buffer. Make layers noise, a drone and AddCritters for a biome, while Rain and Wind serve the
 * weather loops and are both run into one buffer for the storm. Randomness comes from seeded
 * generators, so the order of draws within a callback shapes the sound.
 */
namespace Ovra.Content.Sound;

/// <summary>Looped beds of filtered noise, a low drone and small creatures per biome, day and night, plus weather.</summary>
internal static class AmbienceSounds
{
    private const float LENGTH = 9f;
    private const float CROSSFADE = 1.5f;

    private enum Critter
    {
        None = 0,
        Birds = 1,
        Crickets = 2,
        Frogs = 3,
        Bubbles = 4,
        Chimes = 5,
        Whistle = 6,
    }

    /// <summary>
    /// Low and High bound the noise band in Hz and Drone is a frequency in Hz; these are the
    /// daytime values, which Make lowers for night.
    /// </summary>
    private readonly record struct Bed(float Low, float High, float NoiseLevel, float Drone, float DroneLevel, Critter Day, Critter Night);

    public static void AddTo(SoundBank bank)
    {
        // Rows are matched to SoundBank.Biomes by position alone, so both lists must keep the same
        // order, and a row without a biome at its index would fail.
        Bed[] beds =
        [
            new(80f, 1200f, 0.8f, 110f, 0.05f, Critter.Birds, Critter.Crickets), // Temperate
            new(300f, 3000f, 0.9f, 98f, 0.04f, Critter.Whistle, Critter.Whistle), // Tundra
            new(60f, 900f, 1f, 123f, 0.05f, Critter.Birds, Critter.Frogs), // Tropical
            new(200f, 2500f, 0.7f, 87f, 0.04f, Critter.None, Critter.Crickets), // Desert
            new(100f, 1500f, 0.6f, 131f, 0.07f, Critter.Chimes, Critter.Chimes), // Fantasy
            new(30f, 300f, 1f, 55f, 0.08f, Critter.Bubbles, Critter.Bubbles), // Lava
            new(100f, 1800f, 0.5f, 147f, 0.07f, Critter.Chimes, Critter.Crickets), // Luminescent
        ];

        for (var i = 0; i < beds.Length; i++)
        {
            for (var night = 0; night < 2; night++)
            {
                var isNight = night == 1;
                // Gives each bed its own seed, from 1000 for the first day bed to 1061 for the
                // last night bed.
                var seed = (uint)(1000 + (i * 10) + night);
                // Copied into a local because the callback captures it; capturing i instead would
                // share one loop variable, which ends past the last row.
                var bed = beds[i];
                AddBed(bank, SoundNames.Ambience(SoundBank.Biomes[i], isNight), buffer => Make(buffer, bed, isNight, seed));
            }
        }

        AddBed(bank, SoundNames.WEATHER_RAIN, static buffer => Rain(buffer, 17u, 1f));
        AddBed(bank, SoundNames.WEATHER_WIND, static buffer => Wind(buffer, 19u, 1f));
        // Rain and wind together, each with seeds of its own.
        AddBed(bank, SoundNames.WEATHER_STORM, static buffer =>
        {
            Rain(buffer, 23u, 0.8f);
            Wind(buffer, 29u, 0.7f);
        });
    }

    // The extra cross-fade's length is folded into the start, so the loop is LENGTH long.
    private static void AddBed(SoundBank bank, string name, Action<SynthBuffer> synthesize) =>
        bank.AddLoop(name, LENGTH + CROSSFADE, SoundBank.BED_RATE, synthesize, CROSSFADE, SoundBank.BED_PEAK);

    private static void Make(SynthBuffer buffer, Bed bed, bool night, uint seed)
    {
        var noise = new SynthNoise(seed);
        // Night is quieter and duller: Temperate drops from level 0.8 to 0.48 and its upper band
        // edge from 1200 to 840 Hz.
        var level = night ? bed.NoiseLevel * 0.6f : bed.NoiseLevel;
        buffer.Noise(ref noise, 0f, buffer.Seconds, bed.Low, night ? bed.High * 0.7f : bed.High, level,
            t => 0.75f + (0.25f * MathF.Sin(t * 6f * MathF.PI)));
        var drone = night ? bed.Drone * 0.75f : bed.Drone;
        buffer.Note(0f, buffer.Seconds, drone, bed.DroneLevel, attack: 0.5f, vibrato: 0.2f);
        // A second tone a fifth above the drone at half its level, such as 165 Hz over 110 Hz.
        buffer.Note(0f, buffer.Seconds, drone * 1.5f, bed.DroneLevel * 0.5f, attack: 0.5f, vibrato: 0.3f);
        // The generator goes on by reference from where the bed noise left it, so changing the
        // noise layer also moves the creatures.
        AddCritters(buffer, ref noise, night ? bed.Night : bed.Day);
    }

    private static void AddCritters(SynthBuffer buffer, ref SynthNoise noise, Critter critter)
    {
        var time = 0.3f + noise.Next01();
        // Each case must move time forward or return, otherwise this loop would not end. No call
        // starts within the last second.
        while (time < buffer.Seconds - 1f)
        {
            switch (critter)
            {
                case Critter.Birds:
                    // The upper bound is exclusive, so a group has two to four chirps, 0.11 s
                    // apart and each gliding up by 30%.
                    var chirps = noise.Range(2, 5);
                    var pitch = 2400f + (noise.Next01() * 1200f);
                    for (var c = 0; c < chirps; c++)
                    {
                        buffer.Note(time + (c * 0.11f), 0.08f, pitch, 0.12f, attack: 0.01f, decay: 0.03f, endFrequency: pitch * 1.3f);
                    }

                    time += 1.2f + (noise.Next01() * 1.8f);
                    break;
                case Critter.Crickets:
                    for (var c = 0; c < 3; c++)
                    {
                        buffer.Note(time + (c * 0.03f), 0.018f, 4300f, 0.05f, attack: 0.003f);
                    }

                    time += 0.45f + (noise.Next01() * 0.25f);
                    break;
                case Critter.Frogs:
                    buffer.Note(time, 0.12f, 280f, 0.2f, Waveform.Triangle, attack: 0.01f, decay: 0.05f, endFrequency: 230f);
                    time += 0.6f + (noise.Next01() * 1.2f);
                    break;
                case Critter.Bubbles:
                    var low = 120f + (noise.Next01() * 80f);
                    buffer.Note(time, 0.07f, low, 0.25f, attack: 0.005f, decay: 0.03f, endFrequency: low * 2.5f);
                    time += 0.3f + (noise.Next01() * 0.9f);
                    break;
                case Critter.Chimes:
                    // MIDI notes of a major pentatonic scale, which has no semitone steps, so
                    // chimes that overlap do not clash.
                    int[] pentatonic = [72, 74, 76, 79, 81, 84];
                    buffer.Note(time, 1.2f, Pitch.Midi(pentatonic[noise.Range(0, pentatonic.Length)]), 0.06f, Waveform.Bell, decay: 0.5f);
                    time += 0.8f + (noise.Next01() * 1.5f);
                    break;
                case Critter.Whistle:
                    var from = 600f + (noise.Next01() * 200f);
                    buffer.Note(time, 2.5f, from, 0.03f, attack: 0.8f, decay: 1f, endFrequency: from * 1.3f);
                    time += 2.5f + (noise.Next01() * 2f);
                    break;
                default:
                    return;
            }
        }
    }

    private static void Rain(SynthBuffer buffer, uint seed, float level)
    {
        var noise = new SynthNoise(seed);
        buffer.Noise(ref noise, 0f, buffer.Seconds, 400f, 6000f, level, t => 0.9f + (0.1f * MathF.Sin(t * 10f * MathF.PI)));
        // Drops fall 0.02 to 0.1 s apart, and their loudness follows level so that they keep their
        // balance with the hiss.
        for (var time = 0.05f; time < buffer.Seconds - 0.1f; time += 0.02f + (noise.Next01() * 0.08f))
        {
            buffer.Note(time, 0.02f, 2000f + (noise.Next01() * 3000f), 0.06f * level, attack: 0.001f, decay: 0.005f);
        }
    }

    private static void Wind(SynthBuffer buffer, uint seed, float level)
    {
        var noise = new SynthNoise(seed);
        // The product of two sines at different rates makes uneven gusts, with a gain that stays
        // between 0 and 1.
        buffer.Noise(ref noise, 0f, buffer.Seconds, 150f, 900f, level, t => 0.5f + (0.5f * MathF.Sin(t * 4f * MathF.PI) * MathF.Sin(t * 3f * MathF.PI)));
        buffer.Noise(ref noise, 0f, buffer.Seconds, 900f, 2500f, level * 0.3f, t => 0.5f + (0.5f * MathF.Sin((t * 6f * MathF.PI) + 1f)));
    }
}
