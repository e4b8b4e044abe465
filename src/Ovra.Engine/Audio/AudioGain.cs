namespace Ovra.Engine.Audio;

/// <summary>Decibel conversions; -80 dB and below count as silence.</summary>
public static class AudioGain
{
    public const float SILENCE_DB = -80f;

    public static float DbToLinear(float db) => db <= SILENCE_DB ? 0f : MathF.Pow(10f, db / 20f);

    public static float LinearToDb(float linear) => linear <= 0.0001f ? SILENCE_DB : MathF.Max(SILENCE_DB, 20f * MathF.Log10(linear));
}
