using Ovra.Core.ManagerSystem;

namespace Ovra.Scores.Bonus;

/// <summary>Has every end-of-island bonus compute itself when travel begins and turns them into the bonus window's lines.</summary>
public sealed class BonusScoreManager : IManager
{
    private const double TRUNCATE_TOLERANCE = 1e-4;

    private readonly BonusScoreManagerSettings _settings;

    public BonusScoreManager(BonusScoreManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    public BonusScoreManagerSettings Settings => _settings;

    public IEnumerator<string?>? Initialize() => null;

    public IEnumerator<string?>? Destroy() => null;

    public void Update()
    {
    }

    public void Calculate()
    {
        foreach (BonusScore bonus in _settings.BonusScores)
        {
            bonus.Calculate();
        }
    }

    /// <summary>
    /// The lines of the last calculation, in list order; the caller disposes the list. A multiplier pays on the
    /// flat bonuses and on the island score, each product truncated on its own.
    /// </summary>
    public PooledList<BonusScoreEntry> GetBonusScoreEntries()
    {
        int flat = 0;
        foreach (BonusScore bonus in _settings.BonusScores)
        {
            flat += bonus.CurrentScore;
        }

        int island = RootManager.GetManager<ScoreManager>().CurrentIslandScore;
        PooledList<BonusScoreEntry> lines = PooledList<BonusScoreEntry>.Get();
        foreach (BonusScore bonus in _settings.BonusScores)
        {
            int score = bonus.CurrentScore;
            float multiplier = bonus.CurrentMultiplier;
            if (multiplier > 0f)
            {
                score += Truncate(multiplier * (double)flat) + Truncate(multiplier * (double)island);
            }

            if (multiplier != 0f || score != 0)
            {
                lines.Add(new BonusScoreEntry(score, multiplier, bonus.LocalizedName.Value));
            }
        }

        return lines;
    }

    /// <summary>Drops the fraction; a product that is whole on paper (0.2 x 300) stays whole despite float noise.</summary>
    private static int Truncate(double value) => (int)(value + (value >= 0 ? TRUNCATE_TOLERANCE : -TRUNCATE_TOLERANCE));
}
