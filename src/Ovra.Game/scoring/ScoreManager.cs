using Ovra.Core.ManagerSystem;

namespace Ovra.Scores;

/// <summary>
/// Every score total of a high-score game and the buffers of points decided but not yet counted. What the
/// buildings need of it: the buffers, settling them, the trading-post score and the level-down check of an undo.
/// </summary>
public sealed class ScoreManager : IManager
{
    /// <summary>Gains scored but not yet applied.</summary>
    internal int _scoreBufferAdd;

    /// <summary>Losses (as a non-negative amount) scored but not yet applied.</summary>
    internal int _scoreBufferRemove;

    private readonly ScoreManagerSettings _settings;
    private int _currentTradingPostScore;

    public ScoreManager(ScoreManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    public int GlobalScore { get; private set; }

    public int IslandScore { get; private set; }

    public int PackScore { get; private set; }

    public int CurrentTradingPostScore => _currentTradingPostScore;

    public int MaxTradingPostScore => _settings.MaxTradingPostScore;

    public IEnumerator<string?>? Initialize() => null;

    public IEnumerator<string?>? Destroy() => null;

    public void Update()
    {
    }

    /// <summary>0 is ignored; a gain goes to the add buffer, a loss to the remove buffer; instant applies at once.</summary>
    public void ModifyScore(int amount, bool instant)
    {
        if (amount == 0)
        {
            return;
        }

        if (instant)
        {
            Apply(amount);
        }
        else if (amount > 0)
        {
            _scoreBufferAdd += amount;
        }
        else
        {
            _scoreBufferRemove -= amount;
        }
    }

    public void ClearBuffers()
    {
        _scoreBufferAdd = 0;
        _scoreBufferRemove = 0;
    }

    public void ApplyScoreAndClearBuffers(int amount)
    {
        ClearBuffers();
        Apply(amount);
    }

    /// <summary>
    /// Whether taking <paramref name="downScore"/> back lowers the pack level, which then settles
    /// <paramref name="unresolvedScore"/>. Building packs, and with them pack levels, come with the reward manager;
    /// until then the level is 0 and nothing levels down.
    /// </summary>
    public bool CheckLevelDown(int downScore, int unresolvedScore) => false;

    public void AddTradingPostScore(int amount) => _currentTradingPostScore = Math.Min(_currentTradingPostScore + amount, MaxTradingPostScore);

    public void DecreaseTradingPostScore(int amount) => _currentTradingPostScore = Math.Max(0, _currentTradingPostScore - amount);

    private void Apply(int amount)
    {
        GlobalScore += amount;
        IslandScore += amount;
        PackScore += amount;
    }
}
