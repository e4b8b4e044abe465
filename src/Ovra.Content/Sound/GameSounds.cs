/*
 * Synthesizes the sounds of play and registers them with the bank. Short effects are rendered at
 * once into buffers, while the travel loop, celebration and game-over sounds are passed as
 * callbacks with their length and rate. The short effects draw from one noise generator in turn,
 * so reordering them or adding a draw changes those that follow.
 */
namespace Ovra.Content.Sound;

/// <summary>Placement, demolish, score coins and stingers of the game itself.</summary>
internal static class GameSounds
{
    public static void AddTo(SoundBank bank)
    {
        var noise = new SynthNoise(0x7Au);

        // The placement tone rises for a gain and falls for a loss.
        bank.AddOneShot(SoundNames.PLACE_POSITIVE, Placement(ref noise, 67, 74));
        bank.AddOneShot(SoundNames.PLACE_NEUTRAL, Placement(ref noise, 67, 67));
        bank.AddOneShot(SoundNames.PLACE_NEGATIVE, Placement(ref noise, 67, 63));

        var demolish = SoundBank.Effect(0.55f);
        demolish.Noise(ref noise, 0f, 0.55f, 60f, 500f, 1.2f, t => MathF.Exp(-5f * t));
        demolish.Note(0f, 0.3f, 90f, 0.6f, Waveform.Triangle, attack: 0.003f, decay: 0.1f, endFrequency: 50f);
        // Six debris bursts, 0.07 s apart, start at 0.05 s and end by 0.44 s, within the 0.55 s
        // buffer. Their level falls from 0.4 to about 0.11.
        for (var i = 0; i < 6; i++)
        {
            demolish.Noise(ref noise, 0.05f + (i * 0.07f), 0.04f, 400f, 2500f, 0.4f * (1f - (i / 7f)), t => 1f - t);
        }

        bank.AddOneShot(SoundNames.DEMOLISH, demolish);

        var gain = SoundBank.Effect(0.07f);
        gain.Note(0f, 0.07f, Pitch.Midi(91), 0.6f, Waveform.Bell, attack: 0.001f, decay: 0.02f);
        bank.AddOneShot(SoundNames.COIN_GAIN, gain);

        var loss = SoundBank.Effect(0.07f);
        loss.Note(0f, 0.07f, Pitch.Midi(72), 0.6f, Waveform.Triangle, attack: 0.001f, decay: 0.025f);
        bank.AddOneShot(SoundNames.COIN_LOSS, loss);

        // Loop tones use whole cycles per loop, so the seam is exact.
        var score = SoundBank.Effect(1.2f);
        score.Note(0f, 1.2f, 880f, 0.25f, attack: 0.001f);
        score.Note(0f, 1.2f, 1320f, 0.12f, attack: 0.001f);
        // Ticks come every 0.1 s. The 0.2 s cross-fade below folds two whole ticks onto the start,
        // so they line up; a fade that is no multiple of 0.1 would double them.
        for (var i = 0; i < 12; i++)
        {
            score.Note(i * 0.1f, 0.05f, 1760f, 0.3f, Waveform.Bell, attack: 0.001f, decay: 0.015f);
        }

        bank.AddLoop(SoundNames.SCORE_LOOP, score, 0.2f, SoundBank.EFFECT_PEAK);

        // The long ones are heard only well into a game: synthesized later, like the music.
        bank.AddLoop(SoundNames.TRAVEL_LOOP, 5f, SoundBank.BED_RATE, static travel =>
        {
            // A static callback cannot capture the outer generator, so it seeds its own and sounds
            // the same whenever it runs.
            var noise = new SynthNoise(0x7Bu);
            travel.Noise(ref noise, 0f, 5f, 150f, 1200f, 1f, t => 0.7f + (0.3f * MathF.Sin(t * 8f * MathF.PI)));
            travel.Note(0f, 5f, 110f, 0.15f, Waveform.Triangle, attack: 0.001f);
            travel.Note(0f, 5f, 165f, 0.1f, attack: 0.001f);
        }, 1f, SoundBank.BED_PEAK);

        bank.AddOneShot(SoundNames.CELEBRATION, 2.6f, SoundBank.EFFECT_RATE, static celebration =>
        {
            int[] fanfare = [72, 76, 79, 84, 79, 84, 88];
            // Each note rings to the end of the clip; the last starts at 0.96 s, just before the
            // chord enters at 1.0 s.
            for (var i = 0; i < fanfare.Length; i++)
            {
                var start = i * 0.16f;
                celebration.Note(start, 2.6f - start, Pitch.Midi(fanfare[i]), 0.35f, Waveform.Bell, decay: 0.35f);
            }

            foreach (var note in new[] { 60, 64, 67 })
            {
                celebration.Note(1.0f, 1.6f, Pitch.Midi(note), 0.2f, Waveform.Triangle, attack: 0.05f, decay: 0.8f);
            }
        });

        bank.AddOneShot(SoundNames.GAME_OVER, 2.2f, SoundBank.EFFECT_RATE, static gameOver =>
        {
            int[] falling = [72, 67, 64, 60];
            // Starts are 0.35 s apart, so the last note begins at 1.05 s and has 1.15 s left to
            // fade.
            for (var i = 0; i < falling.Length; i++)
            {
                var start = i * 0.35f;
                gameOver.Note(start, 2.2f - start, Pitch.Midi(falling[i]), 0.4f, Waveform.Triangle, attack: 0.01f, decay: 0.4f);
            }
        });
    }

    /// <summary>
    /// A noise burst and low thud, then two bells that both end at 0.4 s. Going from 67 to 74 rises
    /// a fifth, 67 to 63 falls four semitones, and equal notes repeat the pitch.
    /// </summary>
    private static SynthBuffer Placement(ref SynthNoise noise, int from, int to)
    {
        var buffer = SoundBank.Effect(0.4f);
        buffer.Noise(ref noise, 0f, 0.07f, 60f, 600f, 1.2f, t => 1f - t);
        buffer.Note(0f, 0.12f, 120f, 0.5f, Waveform.Triangle, attack: 0.002f, decay: 0.04f, endFrequency: 80f);
        buffer.Note(0.03f, 0.37f, Pitch.Midi(from), 0.45f, Waveform.Bell, decay: 0.12f);
        buffer.Note(0.12f, 0.28f, Pitch.Midi(to), 0.45f, Waveform.Bell, decay: 0.12f);
        return buffer;
    }
}
