using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.UI.Scoring;

namespace Ovra.Scores;

/// <summary>
/// Shows score changes as coins, one per point, and settles the buffered score as they fly: a coin reaching the
/// score bar adds a point, one leaving it takes a point away. Batches start one after another; once the last coin
/// of the last batch is done the game-over test runs once.
/// </summary>
public sealed class ScoreCoinVisualManager : IManager
{
    public const string PARENT_NAME = "ScoreCoinParent";

    private readonly ScoreCoinManagerSettings _scoreCoinManagerSettings;
    private readonly List<ScoreCoinBehaviour> _scoreCoinObjectPool = new();
    private readonly List<ScoreCoinBehaviour> _inUseScoreCoins = new();
    private readonly List<SpawnQue> _que = new();
    private SceneObject? _parent;
    private bool _checkForGameOver;
    private ScoreManager? _scores;

    public ScoreCoinVisualManager(ScoreCoinManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _scoreCoinManagerSettings = settings;
    }

    public ScoreCoinManagerSettings Settings => _scoreCoinManagerSettings;

    /// <summary>Coins waiting or flying.</summary>
    public int CoinsInUse => _inUseScoreCoins.Count;

    /// <summary>Batches not yet started.</summary>
    public int QueuedBatches => _que.Count;

    public IEnumerator<string?>? Initialize()
    {
        _parent = new SceneObject(PARENT_NAME);
        for (int i = 0; i < _scoreCoinManagerSettings.ScoreCoinObjectPoolSize; i++)
        {
            ScoreCoinBehaviour coin = CreateCoin();
            coin.SceneObject.SetActive(false);
            _scoreCoinObjectPool.Add(coin);
        }

        return null;
    }

    public IEnumerator<string?>? Destroy()
    {
        AbortAll();
        if (_parent != null)
        {
            SceneObject.Destroy(_parent);
            _parent = null;
        }

        _scoreCoinObjectPool.Clear();
        _scores = null;
        return null;
    }

    public void Update()
    {
        int i = 0;
        while (i < _que.Count)
        {
            // Only the head counts down, once per waiting batch.
            SpawnQue head = _que[0];
            head.StartTime -= Time.DeltaTime;
            if (head.StartTime <= 0f)
            {
                _que.RemoveAt(0);
                foreach (QueItem item in head.QueItems)
                {
                    Spawn(item);
                }

                _checkForGameOver = true;
            }
            else
            {
                i++;
            }
        }

        if (_inUseScoreCoins.Count > 0)
        {
            TickCoins();
        }
        else if (_que.Count == 0 && _checkForGameOver && GameState.GameMode == GameMode.Highscore)
        {
            _checkForGameOver = false;
            Scores.CheckForGameOver();
        }
    }

    /// <summary>Starts a new, empty batch; later requests fill it.</summary>
    public void CreateNewQue() => _que.Add(new SpawnQue());

    /// <summary>Adds a request to the newest batch; unless instant, the batch waits longer for a larger score.</summary>
    public void AddToQue(SceneObject startTarget, SceneObject endTarget, int score, CoinTarget coinTarget, bool instant)
    {
        ArgumentNullException.ThrowIfNull(startTarget);
        ArgumentNullException.ThrowIfNull(endTarget);
        if (_que.Count == 0)
        {
            CreateNewQue();
        }

        SpawnQue batch = _que[^1];
        batch.QueItems.Add(new QueItem(startTarget, endTarget, score, coinTarget));
        float delay = _scoreCoinManagerSettings.ScoreDeleyMul * score;
        if (!instant && delay > batch.StartTime)
        {
            batch.StartTime = delay;
        }
    }

    /// <summary>The one sound of a whole placement.</summary>
    public void PlayAudioState(int score)
    {
        if (score < 0)
        {
            _scoreCoinManagerSettings.ScoreGainNegativeAudio?.Play();
        }
        else if (score == 0)
        {
            _scoreCoinManagerSettings.ScoreGainZeroAudio?.Play();
        }
        else
        {
            _scoreCoinManagerSettings.GetScoreGainPositive(score)?.AudioReference?.Play();
        }
    }

    /// <summary>Drops every batch and coin without settling a point; the caller settles or clears the buffers.</summary>
    public void AbortAll()
    {
        _que.Clear();
        foreach (ScoreCoinBehaviour coin in _inUseScoreCoins)
        {
            if (coin.IsAlive)
            {
                coin.SceneObject.SetActive(false);
                _scoreCoinObjectPool.Add(coin);
            }
        }

        _inUseScoreCoins.Clear();
    }

    /// <summary>A loss coin has left the score bar: one point of the remove buffer is settled.</summary>
    internal void SettleLeavingCoin()
    {
        Scores.ApplyScoreFromBuffer(-1);
        _scoreCoinManagerSettings.ScoreLoseAudio?.Play();
    }

    private ScoreManager Scores => _scores ??= RootManager.GetManager<ScoreManager>();

    private void TickCoins()
    {
        // In place, keeping spawn order: finished coins drop out as the survivors move up.
        int kept = 0;
        for (int i = 0; i < _inUseScoreCoins.Count; i++)
        {
            ScoreCoinBehaviour coin = _inUseScoreCoins[i];
            if (!coin.IsAlive)
            {
                continue;
            }

            if (!coin.Tick(this))
            {
                _inUseScoreCoins[kept++] = coin;
                continue;
            }

            if (coin.CurrentCoinTarget == CoinTarget.ToUI)
            {
                Scores.ApplyScoreFromBuffer(1);
                _scoreCoinManagerSettings.ScoreGainAudio?.Play();
            }

            _scoreCoinObjectPool.Add(coin);
        }

        _inUseScoreCoins.RemoveRange(kept, _inUseScoreCoins.Count - kept);
    }

    private void Spawn(QueItem item)
    {
        SceneObject from = item.Score >= 0 ? item.StartTarget : item.EndTarget;
        SceneObject to = item.Score >= 0 ? item.EndTarget : item.StartTarget;
        SceneObject? bar = _scoreCoinManagerSettings.GlobalAndPackScoreUILink?.LinkComponent<GlobalAndPackScoringUI>()?.ScoreWheelEffectTarget;
        if (bar != null)
        {
            if (item.CoinTarget == CoinTarget.FromUI)
            {
                from = bar;
            }
            else if (item.CoinTarget == CoinTarget.ToUI)
            {
                to = bar;
            }
        }

        int count = Math.Abs(item.Score);
        for (int i = 0; i < count; i++)
        {
            ScoreCoinBehaviour coin = TakeCoin();
            coin.SceneObject.SetActive(true);
            coin.SetScoreCoinPosition(from, item.CoinTarget);
            coin.InitilizeScoreCoin(to, _scoreCoinManagerSettings.ScoreCoinMoveInterval * i, item.Score >= 0, Time.GameTime);
            _inUseScoreCoins.Add(coin);
        }
    }

    private ScoreCoinBehaviour TakeCoin()
    {
        while (_scoreCoinObjectPool.Count > 0)
        {
            ScoreCoinBehaviour pooled = _scoreCoinObjectPool[0];
            _scoreCoinObjectPool.RemoveAt(0);
            if (pooled.IsAlive)
            {
                return pooled;
            }
        }

        return CreateCoin();
    }

    private ScoreCoinBehaviour CreateCoin()
    {
        _parent ??= new SceneObject(PARENT_NAME);
        SceneObject coin = _scoreCoinManagerSettings.ScoreCoinObject?.Instantiate(_parent.Transform)
            ?? CreatePlainCoin(_parent);
        return coin.GetComponent<ScoreCoinBehaviour>() ?? coin.AddComponent<ScoreCoinBehaviour>();
    }

    private static SceneObject CreatePlainCoin(SceneObject parent)
    {
        var coin = new SceneObject("ScoreCoin");
        coin.Transform.SetParent(parent.Transform, false);
        return coin;
    }
}
