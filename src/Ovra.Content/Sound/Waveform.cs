namespace Ovra.Content.Sound;

internal enum Waveform
{
    Sine = 0,
    Triangle = 1,
    /// <summary>A few odd harmonics: a rounded square that stays soft.</summary>
    SoftSquare = 2,
    /// <summary>Sine with a quiet octave and twelfth: a bell-like pluck.</summary>
    Bell = 3,
}
