using Ovra.Audio;
using Ovra.Core.GameObjectLinking;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;

namespace Ovra.Scores;

/// <summary>The authored settings of the score coins: the coin template, pacing and sounds.</summary>
public sealed class ScoreCoinManagerSettings : DataAsset
{
    /// <summary>The coin: a template whose root carries a <see cref="ScoreCoinBehaviour"/>.</summary>
    public Template? ScoreCoinObject { get; set; }

    public int ScoreCoinObjectPoolSize { get; set; }

    /// <summary>Seconds between the departures of the coins of one request.</summary>
    public float ScoreCoinMoveInterval { get; set; } = 0.05f;

    /// <summary>Delay of a batch per point of a request's score.</summary>
    public float ScoreDeleyMul { get; set; } = 0.05f;

    public ScriptableGameObjectLink? GlobalAndPackScoreUILink { get; set; }

    public AudioReference? ScoreGainAudio { get; set; }

    public AudioReference? ScoreLoseAudio { get; set; }

    /// <summary>Placement sounds by amount, in rising order.</summary>
    public List<ScoreGainAudio> ScoreGainPositiveAudios { get; set; } = new();

    public AudioReference? ScoreGainNegativeAudio { get; set; }

    public AudioReference? ScoreGainZeroAudio { get; set; }

    /// <summary>The first entry whose amount is above the score, else the last; none for an empty list.</summary>
    public ScoreGainAudio? GetScoreGainPositive(int score)
    {
        foreach (ScoreGainAudio entry in ScoreGainPositiveAudios)
        {
            if (entry.Amount > score)
            {
                return entry;
            }
        }

        return ScoreGainPositiveAudios.Count == 0 ? null : ScoreGainPositiveAudios[^1];
    }
}
