/*
 * Sets up the process-wide game, preference and leaderboard state for score view tests, starts two
 * managers on a headless host and builds game-over windows wired by hand. The constructor resets
 * the statics, applies the game mode, installs the fake back end and then steps until the managers
 * are up. Tests advance time through Step and read sounds through PlayingSounds. Dispose takes the
 * same state down again, so one rig has to be disposed before another is created.
 */
using Ovra.Audio;
using Ovra.Code.Core.Utility;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Audio;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Game.Tests.Core.ManagerSystem;
using Ovra.Game.Tests.Menus.General;
using Ovra.Game.Tests.Services;
using Ovra.Leaderboard;
using Ovra.Scores;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Menus.MainMenu;

/// <summary>
/// A headless high-score game with only the score manager, the audio component and a recording leaderboard back end,
/// started; the score views are built on it by the tests.
/// </summary>
internal sealed class ScoreViewsRig : IDisposable
{
    /// <summary>
    /// Used as both sound and clip names, so a test can look for them in the PlayingSounds list.
    /// </summary>
    public const string LOOP = "count loop";
    public const string STOP = "count stop";
    public const string STOP_RECORD = "count stop record";

    public ScoreViewsRig(GameMode mode = GameMode.Highscore)
    {
        GameState.Reset();
        PlayerPreferences.Reset();
        // Setup only stages the mode and the next call makes it current. Both come before the
        // managers are created and started, so these begin in the requested mode.
        GameState.SetupNewGameState(mode);
        GameState.ApplyNextGameState();
        Host = new HeadlessHost();
        Audio = UiRig.StartAudio();
        // Backend comes from a property initializer, which C# runs before the constructor body, so
        // it already exists here.
        LeaderboardManager.ResetProcessState(Backend, initialized: true);
        Score = new ScoreManager(new ScoreManagerSettings { TargetPackThresholds = [1000] });

        // A toolbar that once held seven buildings keeps scores below 2000 clear of every score achievement, whose
        // reports would still be writing their record when the test ends.
        var counters = new MiscTrackerManager();
        counters.Set(MiscTrackerManager.MOST_BUILDINGS_EVER_IN_TOOLBAR, 7);
        new SceneObject("Root").AddComponent<TestRoot>().Factory = () => new IManager[] { counters, Score };
        RootManager.StartInitializing();
        // Initialization advances with host frames. The limit of 10 makes a manager that gets
        // stuck fail the test here, not at some later assertion.
        Host.RunUntil(() => RootManager.IsInitialized, 10, "managers initialized");
    }

    public HeadlessHost Host { get; }

    public AudioManager Audio { get; }

    public FakeLeaderboard Backend { get; } = new();

    public ScoreManager Score { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A window with one rank layout of one line and its own count sounds.</summary>
    public GameOverWindow GameOverWindow(float delay, float countTime = 1f)
    {
        var obj = new SceneObject("Game Over Window");
        // Kept inactive while the fields are filled, so that the window first becomes active with
        // its labels, containers and sounds assigned.
        obj.SetActive(false);
        var window = obj.AddComponent<GameOverWindow>();
        window._content = Child("Content", obj);
        // The content starts hidden, so anything visible later has been shown by the window
        // itself.
        window._content.SetActive(false);
        window._logo = Child("Logo", obj);
        window._scoreHeaderText = Child("Headline", window._content).AddComponent<Label>();
        window._scoreText = Child("Score", window._content).AddComponent<Label>();
        window._delayBeforeScoreAnimation = delay;
        window._scoreAnimationTime = countTime;
        window._leaderboardFadeTime = 0.1f;
        window._retrievingLeaderboardContainer = View("Retrieving", window._content);
        window._noLeaderboardContainer = View("Failed", window._content);
        window._leaderboardContainer = View("Ranks", window._content);
        // The reason text shares the object of the failed view and is therefore shown and hidden
        // with it.
        window._failedMessageText = window._noLeaderboardContainer.Container!.AddComponent<Label>();
        var layout = Child("Layout", window._leaderboardContainer.Container!);
        var line = Child("Line", layout);
        window._rankLayouts =
        [
            new GameOverWindow.JourneyOverRankUILayout
            {
                Container = layout,
                RankEntries = [new GameOverWindow.JourneyOverRankUIEntry { Container = line, RankText = Child("Rank", line).AddComponent<Label>(), ScoreText = Child("Rank Score", line).AddComponent<Label>() }],
            },
        ];
        window._scoreLoop = Sound(LOOP);
        window._stopAudio = Sound(STOP);
        window._stopAudioNewHighScore = Sound(STOP_RECORD);
        obj.SetActive(true);
        return window;
    }

    /// <summary>The interface sounds now playing, by clip name.</summary>
    public List<string> PlayingSounds() =>
        Audio.UISources.Concat(Audio.LoopSourcesInUse).Where(s => s.IsPlaying).Select(s => s.AudioSource.Clip!.Name).ToList();

    /// <summary>
    /// Makes an ordinary scene child with a RectTransform. LeaderboardPageTests uses it for its
    /// page as well, but not for row templates, which need detached objects.
    /// </summary>
    public static SceneObject Child(string name, SceneObject parent)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.AddComponent<RectTransform>();
        return obj;
    }

    public void Dispose()
    {
        // The managers are destroyed over host frames, so the host has to stay alive until they
        // are done. The statics are reset last, when nothing running can write to them again.
        RootManager.StartDestroying();
        Host.RunUntil(() => RootManager.IsDestroyed, 10, "managers destroyed");
        Host.Dispose();
        LeaderboardManager.ResetProcessState();
        PlayerPreferences.Reset();
        GameState.Reset();
    }

    private static GameOverWindow.LeaderboardView View(string name, SceneObject parent)
    {
        var container = Child(name, parent);
        // Views start inactive, so a test that finds one active knows the window chose it.
        container.SetActive(false);
        return new GameOverWindow.LeaderboardView { Container = container, CanvasGroup = container.AddComponent<CanvasGroup>() };
    }

    /// <summary>
    /// The clip carries the same name as the reference because PlayingSounds reports clip names.
    /// Its samples are zeros, which is enough since the tests ask what is playing, not how it
    /// sounds.
    /// </summary>
    private static AudioReference Sound(string name) => new() { Name = name, AudioClips = [new AudioClip(name, new float[20_000], 1, 1000)] };
}
