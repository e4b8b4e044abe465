/*
 * Runs the score bar and the flying coins together with the real content, sounds and managers. The
 * constructor builds the camera, the audio and the bar before the managers start, and the score
 * manager then holds that same bar. The tests change the score first and then send it to the bar,
 * as coins or as a chunk, stepping the host until the motion is over. Dispose undoes this in
 * reverse, with the static state last.
 */
using System.Numerics;
using Ovra.Audio;
using Ovra.Content.Art.Coins;
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
using Ovra.Content.Sound;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Game.Tests.Core.ManagerSystem;
using Ovra.Game.Tests.Scoring;
using Ovra.Scores;
using Ovra.UI.BuildingBar;
using Ovra.UI.Scoring;

namespace Ovra.Game.Tests.Hud;

/// <summary>The score bar and the coins as the game scene builds them from the real content and the synthesized sounds.</summary>
public sealed class ScoreBarSceneTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly AssetDatabase _database;
    private readonly GlobalAndPackScoringUI _bar;

    public ScoreBarSceneTests()
    {
        GameState.Reset();
        _host = new HeadlessHost(new HeadlessOptions { DataPath = Path.Combine(Path.GetTempPath(), "ovra-hud-" + System.Environment.ProcessId) });
        _database = AssetDatabase.Load(RepositoryContent());
        // The tag is what lets Camera.Main find this camera, from which the coins of the test
        // below start.
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0f, 10f, -20f);
        camera.AddComponent<Camera>();
        var audio = GameAudio.Build(SoundBank.Build());
        audio.Configure(new SceneObject("Audio").AddComponent<AudioManager>());
        var canvas = new SceneObject("Interface").AddComponent<Canvas>();
        _bar = HudBuilder.Build(canvas.Transform, _database, audio);

        // Static, so Dispose sets it back to null.
        IBuildingBarHoldings.Current = new ScoreWorld.FixtureToolbar { Buildings = 1 };
        var root = new SceneObject("GameSceneManager").AddComponent<TestRoot>();
        root.Factory = () => new IManager[]
        {
            new ScoreManager(_database.GetSingle<ScoreManagerSettings>()),
            new ScoreCoinVisualManager(_database.GetSingle<ScoreCoinManagerSettings>()),
        };
        RootManager.StartInitializing();
        _host.RunUntil(() => RootManager.IsInitialized, 60, "managers initialized");
    }

    public void Dispose()
    {
        // The instance is checked first, so that no root is asked for its state when there is
        // none, and only an initialized one is taken down.
        if (RootManager.HasInstance && RootManager.IsInitialized)
        {
            RootManager.StartDestroying();
            _host.RunUntil(() => RootManager.IsDestroyed, 60, "managers destroyed");
        }

        IBuildingBarHoldings.Current = null;
        _host.Dispose();
        GameState.Reset();
    }

    [Fact]
    public void A_gain_of_five_flies_as_five_coins_and_the_bar_counts_up_point_by_point()
    {
        var coins = RootManager.GetManager<ScoreCoinVisualManager>();
        var scores = RootManager.GetManager<ScoreManager>();
        Assert.Same(_bar, scores.GlobalAndPackScoreUI);
        Assert.True(_bar.Parent!.ActiveSelf);
        // A new score starts at zero, with a first pack target of 20 from the real settings; the
        // fill checked at the end rests on it.
        Assert.Equal(("0", "0", "20"), (_bar.GlobalScoreText!.Text, _bar.CurrentPackScoreText!.Text, _bar.TargetPackScoreText!.Text));
        Assert.NotNull(coins.Settings.ScoreGainAudio);
        Assert.NotNull(coins.Settings.GetScoreGainPositive(1)?.AudioReference);

        var building = new SceneObject("Building");
        // The score changes at once but the bar does not: the points wait in a buffer until the
        // coins land. The batch must be opened before a coin order is added to it.
        scores.ModifyScore(5, false);
        coins.CreateNewQue();
        coins.AddToQue(building, Camera.Main!.SceneObject, 5, CoinTarget.ToUI, true);
        coins.PlayAudioState(5);

        var shown = new List<string> { _bar.GlobalScoreText.Text };
        var mostCoins = 0;
        var drawnCoins = 0;
        // The condition runs as the host steps, so it also serves to sample the bar and the coins
        // along the way.
        _host.RunUntil(() =>
        {
            if (shown[^1] != _bar.GlobalScoreText.Text)
            {
                shown.Add(_bar.GlobalScoreText.Text);
            }

            mostCoins = Math.Max(mostCoins, coins.CoinsInUse);
            drawnCoins = Math.Max(drawnCoins, CountDrawnCoins());
            // Both must be zero: before the first coin starts, none is in use although a batch is
            // still queued.
            return coins.CoinsInUse == 0 && coins.QueuedBatches == 0;
        }, 600, "coins landed");

        // Only changed texts are recorded, so this list shows that each coin brought one point and
        // that no value was skipped.
        Assert.Equal(new[] { "0", "1", "2", "3", "4", "5" }, shown);
        Assert.Equal(5, mostCoins);
        Assert.True(drawnCoins > 0, "No coin of the art template was drawn while the coins flew.");
        // The fill is 5 of the target of 20, which is 0.25.
        Assert.Equal(("5", "5", 0.25f), (_bar.GlobalScoreText.Text, _bar.CurrentPackScoreText.Text, _bar.ScoreFill!.FillAmount));
        Assert.Equal((0, 0), (scores.ScoreBufferAdd, scores.ScoreBufferRemove));
    }

    [Fact]
    public void A_chunk_shows_its_badge_counts_into_the_bar_and_hides_again()
    {
        var scores = RootManager.GetManager<ScoreManager>();
        scores.ModifyScore(3, false);
        // The score is changed first; the chunk then carries those three points into the bar.
        _bar.AddScoreChunk(3, null);
        _host.Step(1);
        Assert.True(_bar.ScoreChunkObject!.ActiveSelf);
        Assert.Equal("+3", _bar.ScoreChunkText!.Text);

        _host.RunUntil(() => !_bar.IsAnimatingChunk, 600, "chunk given");
        Assert.Equal("3", _bar.GlobalScoreText!.Text);
        Assert.False(_bar.ScoreChunkObject.ActiveSelf);
        // The badge counts down while the bar counts up, so it ends at zero before it hides.
        Assert.Equal("+0", _bar.ScoreChunkText.Text);
    }

    // Coins made from the art recipe: a visible face tinted by the coin's sign.
    private int CountDrawnCoins()
    {
        // Coins are children of one root object with a known name. Until that object exists there
        // are none to count.
        var parent = Scene.Active?.RootObjects.FirstOrDefault(o => o.Name == ScoreCoinVisualManager.PARENT_NAME);
        if (parent == null)
        {
            return 0;
        }

        var count = 0;
        for (var i = 0; i < parent.Transform.ChildCount; i++)
        {
            var coin = parent.Transform.GetChild(i).SceneObject;
            var face = coin.GetComponentInChildren<MeshRenderer>();
            // An inactive coin or one at zero scale is not visible and does not count, nor does
            // one without the material for gains.
            if (coin.ActiveSelf && face != null && face.Material == ScoreCoinTemplates.PositiveMaterial && coin.Transform.LocalScale.X > 0f)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the one holding Ovra.sln and returns its content
    /// folder, so the tests work from any build output below it. Past the drive's root the parent
    /// is null, the loop ends and the method throws.
    /// </summary>
    internal static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ovra.sln")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("Ovra.sln not found above " + AppContext.BaseDirectory);
    }
}
