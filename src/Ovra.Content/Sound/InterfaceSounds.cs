/*
 * Renders the interface effects straight away, each into a buffer just long enough for its notes,
 * and registers them with the bank. Single tones and glides are written out in AddTo, while runs
 * of bell notes come from Arpeggio. The menu click and the spirit sound share one noise generator,
 * so their order matters.
 */
namespace Ovra.Content.Sound;

/// <summary>Clicks, pops and chimes of the interface: short, soft and tonal.</summary>
internal static class InterfaceSounds
{
    public static void AddTo(SoundBank bank)
    {
        var noise = new SynthNoise(0x51u);

        var click = SoundBank.Effect(0.035f);
        click.Note(0f, 0.035f, 1200f, 0.8f, attack: 0.001f, decay: 0.008f);
        // The noise covers only the first 10 ms, giving the tone a crisp edge.
        click.Noise(ref noise, 0f, 0.01f, 2000f, 8000f, 0.2f, t => 1f - t);
        bank.AddOneShot(SoundNames.MENU_CLICK, click);

        var packSelected = SoundBank.Effect(0.3f);
        // The second note, a fifth higher, starts while the first still sounds, so the two overlap
        // from 0.07 to 0.15 s.
        packSelected.Note(0f, 0.15f, Pitch.Midi(76), 0.6f, Waveform.Bell, decay: 0.06f);
        packSelected.Note(0.07f, 0.23f, Pitch.Midi(83), 0.6f, Waveform.Bell, decay: 0.08f);
        bank.AddOneShot(SoundNames.PACK_SELECTED, packSelected);

        var select = SoundBank.Effect(0.05f);
        select.Note(0f, 0.05f, 880f, 0.8f, attack: 0.002f, decay: 0.015f, endFrequency: 940f);
        bank.AddOneShot(SoundNames.MENU_SELECT, select);

        var exit = SoundBank.Effect(0.13f);
        exit.Note(0f, 0.13f, 700f, 0.8f, Waveform.Triangle, decay: 0.05f, endFrequency: 450f);
        bank.AddOneShot(SoundNames.PAGE_EXIT, exit);

        var slider = SoundBank.Effect(0.022f);
        slider.Note(0f, 0.022f, 1800f, 0.6f, attack: 0.001f, decay: 0.004f);
        bank.AddOneShot(SoundNames.SLIDER_CHANGE, slider);

        var pop = SoundBank.Effect(0.07f);
        pop.Note(0f, 0.07f, 300f, 0.9f, attack: 0.002f, decay: 0.02f, endFrequency: 900f);
        bank.AddOneShot(SoundNames.BUILDING_BAR_POP, pop);

        // Activating and deactivating play the same three notes in opposite order, so the
        // direction tells them apart.
        bank.AddOneShot(SoundNames.ACTIVATE_CARD, Arpeggio([72, 76, 79], 0.06f, 0.35f));
        bank.AddOneShot(SoundNames.DEACTIVATE_CARD, Arpeggio([79, 76, 72], 0.06f, 0.3f));

        var toggle = SoundBank.Effect(0.1f);
        toggle.Note(0f, 0.04f, 1000f, 0.7f, attack: 0.001f, decay: 0.01f);
        // Starts 10 ms after the first beep ends and finishes exactly with the 0.1 s buffer.
        toggle.Note(0.05f, 0.05f, 1300f, 0.7f, attack: 0.001f, decay: 0.01f);
        bank.AddOneShot(SoundNames.TOGGLE_MODE, toggle);

        bank.AddOneShot(SoundNames.RANK_DOWN, Arpeggio([74, 71], 0.14f, 0.45f));
        bank.AddOneShot(SoundNames.RANK_UP, Arpeggio([72, 77], 0.12f, 0.45f));
        bank.AddOneShot(SoundNames.NEW_HIGH_SCORE, Arpeggio([72, 76, 79, 84], 0.09f, 0.8f));

        var open = SoundBank.Effect(0.3f);
        // Both tones glide up by about 18%, which keeps the major third between them; the closing
        // sound runs the same frequencies backwards.
        open.Note(0f, 0.3f, 440f, 0.4f, attack: 0.04f, decay: 0.12f, endFrequency: 520f);
        open.Note(0f, 0.3f, 554f, 0.3f, attack: 0.04f, decay: 0.12f, endFrequency: 656f);
        bank.AddOneShot(SoundNames.TUTORIAL_OPEN, open);

        var close = SoundBank.Effect(0.3f);
        close.Note(0f, 0.3f, 520f, 0.4f, attack: 0.02f, decay: 0.1f, endFrequency: 440f);
        close.Note(0f, 0.3f, 656f, 0.3f, attack: 0.02f, decay: 0.1f, endFrequency: 554f);
        bank.AddOneShot(SoundNames.TUTORIAL_CLOSE, close);

        var spirit = SoundBank.Effect(0.7f);
        // Each later note is shortened by its delay, so all three end at 0.7 s.
        spirit.Note(0f, 0.7f, Pitch.Midi(88), 0.4f, Waveform.Bell, attack: 0.01f, decay: 0.25f, vibrato: 6f);
        spirit.Note(0.08f, 0.62f, Pitch.Midi(91), 0.35f, Waveform.Bell, attack: 0.01f, decay: 0.22f, vibrato: 6f);
        spirit.Note(0.16f, 0.54f, Pitch.Midi(95), 0.3f, Waveform.Bell, attack: 0.01f, decay: 0.2f, vibrato: 6f);
        // The half sine is zero at both ends, so the shimmer fades in and out without an edge.
        spirit.Noise(ref noise, 0f, 0.7f, 3000f, 9000f, 0.08f, t => MathF.Sin(t * MathF.PI));
        bank.AddOneShot(SoundNames.PLACE_SPIRIT, spirit);
    }

    /// <summary>Bell notes one after another, each ringing to the end.</summary>
    internal static SynthBuffer Arpeggio(int[] notes, float spacing, float seconds)
    {
        var buffer = SoundBank.Effect(seconds);
        for (var i = 0; i < notes.Length; i++)
        {
            // The last start must lie before the end, or its length is not positive: four notes at
            // 0.09 s in 0.8 s start at 0.27 s and leave 0.53 s. An empty array gives a silent
            // buffer.
            var start = i * spacing;
            buffer.Note(start, seconds - start, Pitch.Midi(notes[i]), 0.5f, Waveform.Bell, decay: 0.12f);
        }

        return buffer;
    }
}
