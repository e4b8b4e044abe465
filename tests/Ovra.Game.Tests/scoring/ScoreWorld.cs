/*
 * Runs the score managers without a window or a real island, with small recording fixtures in
 * place of the level, toolbar and island ring. The constructor only wires things up: it resets the
 * static GameState, installs the toolbar and gives the root a manager factory. Start then has to
 * run before Scores, Coins or Counters are read, since those look up live managers through the
 * static RootManager. Because so much of the state is static, a test disposes its world before
 * another one is built.
 */
using Google.FlatBuffers;
using Ovra.Code.Core.Utility;
using Ovra.Core;
using Ovra.Core.GameObjectLinking;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.Core.ManagerSystem;
using Ovra.Island.Generation;
using Ovra.Scores;
using Ovra.Scores.Bonus;
using Ovra.UI.BuildingBar;

namespace Ovra.Game.Tests.Scoring;

/// <summary>A headless high-score game with the score, coin and bonus managers, a level fixture and a toolbar fixture.</summary>
public sealed class ScoreWorld : IDisposable
{
    /// <summary>
    /// With no arguments the pack thresholds are 20, 30 and 40; otherwise the given values replace
    /// the whole list, so new ScoreWorld(10) leaves just 10.
    /// </summary>
    public ScoreWorld(params int[] thresholds)
    {
        GameState.Reset();
        // The process id keeps test processes that run at the same time in separate folders;
        // worlds within one process share a path.
        Host = new HeadlessHost(new HeadlessOptions { DataPath = Path.Combine(Path.GetTempPath(), "ovra-scores-" + System.Environment.ProcessId) });
        Settings = new ScoreManagerSettings { TargetPackThresholds = thresholds.Length == 0 ? [20, 30, 40] : [.. thresholds], TargetPackThresholdMultiplierPerPackAfterList = 15 };
        Settings.IslandScoreUILink = new ScriptableGameObjectLink();
        Ring = new SceneObject("Ring").AddComponent<FixtureRing>();
        Settings.IslandScoreUILink.RegisterGameObject(Ring.SceneObject);
        IBuildingBarHoldings.Current = Toolbar;
        Root = new SceneObject("Root").AddComponent<TestRoot>();
        // Each call makes new managers but hands back the same Levels, so targets a test has set
        // there outlive SaveAndLoad, while the score itself has to come from the save.
        Root.Factory = () => new IManager[]
        {
            new ScoreManager(Settings),
            new ScoreCoinVisualManager(CoinSettings),
            new MiscTrackerManager(),
            new BonusScoreManager(BonusSettings),
            Levels,
        };
    }

    public HeadlessHost Host { get; }

    public TestRoot Root { get; }

    public ScoreManagerSettings Settings { get; }

    public ScoreCoinManagerSettings CoinSettings { get; } = new() { ScoreCoinObjectPoolSize = 4, ScoreCoinMoveInterval = 0.05f };

    public BonusScoreManagerSettings BonusSettings { get; } = new();

    public FixtureLevels Levels { get; } = new();

    public FixtureToolbar Toolbar { get; } = new();

    public FixtureRing Ring { get; }

    /// <summary>
    /// Looked up on each read, so it follows the restart in SaveAndLoad; a reference kept from
    /// before would point to the destroyed manager.
    /// </summary>
    public ScoreManager Scores => RootManager.GetManager<ScoreManager>();

    public ScoreCoinVisualManager Coins => RootManager.GetManager<ScoreCoinVisualManager>();

    public MiscTrackerManager Counters => RootManager.GetManager<MiscTrackerManager>();

    public ScoreWorld Start()
    {
        RootManager.StartInitializing();
        Host.RunUntil(() => RootManager.IsInitialized, 60, "managers initialized");
        return this;
    }

    /// <summary>Ends the game and starts the next one from the current score table, as saving and loading do.</summary>
    public void SaveAndLoad()
    {
        var builder = new FlatBufferBuilder(256);
        // The score table is finished before the game state table is started, because FlatBuffers
        // does not allow one table to be built inside another.
        Offset<SerializedScoreManager> table = Scores.Serialize(builder);
        SerializedGameState.StartSerializedGameState(builder);
        SerializedGameState.AddScoreManager(builder, table);
        SerializedGameState.FinishSerializedGameStateBuffer(builder, SerializedGameState.EndSerializedGameState(builder));
        var save = SerializedGameState.GetRootAsSerializedGameState(new ByteBuffer(builder.SizedByteArray()));
        // The scores must be serialized by now, as the lookup needs the live manager. The new
        // state is applied between destruction and Start, so the next managers initialize with the
        // save in place.
        RootManager.StartDestroying();
        Host.RunUntil(() => RootManager.IsDestroyed, 60, "managers destroyed");
        GameState.SetupNewGameState(GameMode.Highscore, save);
        GameState.ApplyNextGameState();
        Start();
    }

    /// <summary>Settles the whole add buffer one point at a time, as landing coins do.</summary>
    public void SettleGains()
    {
        // Relies on each call lowering ScoreBufferAdd: a buffer of 3 takes three calls.
        // ScoreBufferRemove is not waited for.
        while (Scores.ScoreBufferAdd > 0)
        {
            Scores.ApplyScoreFromBuffer(1);
        }
    }

    public void Dispose()
    {
        if (RootManager.HasInstance && RootManager.IsInitialized)
        {
            // Destruction needs the host to advance, so it has to complete before the host is
            // disposed. A world that was never started skips it.
            RootManager.StartDestroying();
            Host.RunUntil(() => RootManager.IsDestroyed, 60, "managers destroyed");
        }

        IBuildingBarHoldings.Current = null;
        Host.Dispose();
        GameState.Reset();
    }

    public sealed class FixtureLevels : IManager, IIslandScoreTargets
    {
        public int Target { get; set; } = 100;

        public int Overscore { get; set; } = 20;

        public Func<int, int> Packs { get; set; } = _ => 0;

        public int IslandIndex { get; set; }

        public int GetTargetScoreToCompleteIsland() => Target;

        public int GetOverscoreModifier() => Overscore;

        public int GetNumBurnCardsOnIsland(int overscoreLevel) => Packs(overscoreLevel);

        public IEnumerator<string?>? Initialize() => null;

        public IEnumerator<string?>? Destroy() => null;

        public void Update()
        {
        }
    }

    /// <summary>Plays the main toolbar: counts of what is held, and its game-over rule in its order.</summary>
    public sealed class FixtureToolbar : IBuildingBarHoldings
    {
        public int BuildingPackCount { get; set; }

        public int BurnCardPackCount { get; set; }

        public int Buildings { get; set; }

        public bool HoldsCardPreventingGameOver { get; set; }

        public bool LoadingScreenShowing { get; set; }

        public bool AuroraWithDemolishCard { get; set; }

        public int PacksRemoved { get; private set; }

        public int GameOverTests { get; private set; }

        public bool ShouldTriggerGameOver()
        {
            // Counted before the rule is evaluated, so checks that end in false count too.
            GameOverTests++;
            ScoreManager scores = RootManager.GetManager<ScoreManager>();
            // Any one thing still held or pending blocks game over: an unsettled buffer of 1 point
            // or a single pack gives false. The managers must be live, as the score is read from
            // ScoreManager.
            return !GameState.IsGameOver && !LoadingScreenShowing && !scores.CanTravelToNextIsland && scores.ScoreBufferAdd <= 0
                && scores.ScoreBufferRemove <= 0 && BuildingPackCount == 0 && BurnCardPackCount == 0 && !HoldsCardPreventingGameOver
                && Buildings == 0 && !AuroraWithDemolishCard;
        }

        public void AddNewBuildingPack(bool animate) => BuildingPackCount++;

        public void RemoveBuildingPack()
        {
            BuildingPackCount--;
            PacksRemoved++;
        }

        public void AddNewBurnCardPack(bool animate) => BurnCardPackCount++;
    }

    public sealed class FixtureRing : Component, IIslandScoreRing
    {
        public bool Bypassed { get; set; }

        public bool CanTravelToNextIsland { get; set; }

        public int Progress { get; private set; }

        public void Activate(bool active)
        {
        }

        public void UpdateUI()
        {
        }

        public void UpdatePreviewScore(int currentScore, int previewScore)
        {
        }

        public void UpdateProgress(int currentScore) => Progress = currentScore;

        public void SetNewTarget(int targetScore)
        {
        }

        /// <summary>
        /// Stores what it was last told, so a test can read the travel state off the ring; the
        /// toolbar's game-over rule asks ScoreManager instead.
        /// </summary>
        public void EnableMoveIsland(bool enable, bool bypassed)
        {
            CanTravelToNextIsland = enable;
            Bypassed = bypassed;
        }

        public void CreateBurnCardPackRewardUI(int count, int nextIndex, float fraction, bool animate, bool overscore)
        {
        }

        public void OnBurnCardRewarded(bool playFeedback, bool overscore)
        {
        }

        public void UpdateOverscorePointers(int startScore, int endScore, int currentScore)
        {
        }

        public void Cleanup()
        {
        }

        public void AbortBanPackAnimation()
        {
        }

        public void AddBanPackAnimation(string text, Ovra.Engine.UI.Sprite? icon, bool crossOverText, Ovra.Audio.AudioReference? spawnAudio, float spawnDelay)
        {
        }
    }
}
