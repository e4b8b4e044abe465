namespace Ovra.Content.Sound;

/// <summary>The rising islands' rumble and splashes, and the soft pop of scenery that bounces back.</summary>
internal static class ScenerySounds
{
    public const string SUBMERGE_START = "submerge_start";
    public const string SUBMERGE_LOOP = "submerge_loop";
    public const string SUBMERGE_END = "submerge_end";
    public const string SCENERY_BOUNCE = "scenery_bounce";

    public static void AddTo(SoundBank bank)
    {
        bank.AddOneShot(SUBMERGE_START, 0.9f, SoundBank.EFFECT_RATE, static buffer =>
        {
            var noise = new SynthNoise(0x51u);
            buffer.Noise(ref noise, 0f, 0.9f, 80f, 900f, 1f, t => MathF.Sin(MathF.PI * t) * (1f - (0.5f * t)));
            buffer.Note(0f, 0.8f, 55f, 0.5f, Waveform.Triangle, attack: 0.05f, decay: 0.3f, endFrequency: 70f);
        });

        // A low rumble with the wash of water over it; the wash swells twice per loop, so the seam is exact.
        bank.AddLoop(SUBMERGE_LOOP, 3f, SoundBank.BED_RATE, static buffer =>
        {
            var noise = new SynthNoise(0x52u);
            buffer.Noise(ref noise, 0f, 3f, 60f, 700f, 1f, t => 0.65f + (0.35f * MathF.Sin(t * 4f * MathF.PI)));
            buffer.Note(0f, 3f, 48f, 0.35f, Waveform.Triangle, attack: 0.001f);
        }, 0.5f, SoundBank.BED_PEAK);

        bank.AddOneShot(SUBMERGE_END, 0.7f, SoundBank.EFFECT_RATE, static buffer =>
        {
            var noise = new SynthNoise(0x53u);
            buffer.Noise(ref noise, 0f, 0.7f, 200f, 2200f, 0.8f, t => MathF.Exp(-5f * t));
            buffer.Note(0f, 0.3f, 90f, 0.4f, Waveform.Triangle, attack: 0.005f, decay: 0.15f, endFrequency: 60f);
        });

        bank.AddOneShot(SCENERY_BOUNCE, 0.12f, SoundBank.EFFECT_RATE, static buffer =>
            buffer.Note(0f, 0.12f, 520f, 0.5f, Waveform.Sine, attack: 0.002f, decay: 0.05f, endFrequency: 780f));
    }
}
