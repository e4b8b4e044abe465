using Ovra.Audio;

namespace Ovra.Scores;

/// <summary>The placement sound for scores below <see cref="Amount"/>.</summary>
public sealed class ScoreGainAudio
{
    public int Amount { get; set; }

    public AudioReference? AudioReference { get; set; }
}
