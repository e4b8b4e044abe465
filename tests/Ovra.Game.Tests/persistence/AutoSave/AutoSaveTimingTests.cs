/*
 * Checks when AutoSaveManager saves: on its timer, on a trigger, after a delay, and before a new
 * game tears the old one down. Each test starts managers through a TestRoot on a headless host and
 * steps frames until a condition holds. AutoSaveManager.OnSave is static and feeds the list of
 * save times, so counts and gaps can be compared in game time. Save state is static as well and is
 * reset before and after each test.
 */
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Game.Tests.Core.ManagerSystem;
using Ovra.UI.AutoSaving;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Persistence.AutoSave;

public sealed class AutoSaveTimingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<float> _saveTimes = [];

    public AutoSaveTimingTests()
    {
        SaveProcessState.Reset();
        AutoSaveManager.OnSave += () => _saveTimes.Add(Time.GameTime);
    }

    public void Dispose()
    {
        _host.Dispose();
        SaveProcessState.Reset();
    }

    [Fact]
    public void A_request_inside_the_window_or_during_a_save_waits_and_runs_once_the_window_has_passed()
    {
        var autoSave = StartGame(interval: 1f);
        _host.RunUntil(() => _saveTimes.Count == 1, 200, "timed save");
        float first = _saveTimes[0];

        // Two triggers right after the timed save, one of them while it is still being written: one more save.
        AutoSaveManager.TrySave();
        _host.RunUntil(() => !autoSave.IsWriting, 200, "first save written");
        AutoSaveManager.TrySave();
        // Both triggers are only remembered so far; the timed save is still the single one that
        // has started.
        Assert.True(autoSave.HasPendingSave);
        Assert.Single(_saveTimes);

        _host.RunUntil(() => _saveTimes.Count == 2, 400, "deferred save");
        // The gap is measured from start to start: the deferred save may not begin before the
        // minimum delay has passed, and must begin within 0.1 after it.
        Assert.InRange(_saveTimes[1] - first, AutoSaveManager.MIN_SAVE_DELAY, AutoSaveManager.MIN_SAVE_DELAY + 0.1f);
        _host.RunUntil(() => !autoSave.IsSaving, 200, "deferred save written");
        Assert.False(autoSave.HasPendingSave);
        // One timed save plus one deferred save: the two triggers were merged into one.
        Assert.Equal(2, _saveTimes.Count);
    }

    [Fact]
    public void With_auto_save_off_the_timer_never_saves_but_a_trigger_still_does()
    {
        PlayerPreferences.SetInt(PlayerSettings.AUTO_SAVE, 0);
        var autoSave = StartGame(interval: 0.5f);
        _host.Step(300);
        Assert.Empty(_saveTimes);

        AutoSaveManager.TrySave();
        // No frame has run since the trigger, so the save must start within the call itself.
        Assert.Single(_saveTimes);

        // A test must not end with a save still being written.
        _host.RunUntil(() => !autoSave.IsSaving, 200, "save written");
    }

    [Fact]
    public void A_loop_that_ends_while_the_saving_indicator_waits_to_close_logs_no_error()
    {
        // The long interval keeps the timer out of the way, so the trigger below causes the only
        // save.
        var autoSave = StartGame(interval: 1000f);
        AutoSaveManager.TrySave();

        // The only frame wait of this game is the indicator's.
        _host.RunUntil(() => MainLoop.PendingCount > 0, 200, "the indicator waits to close");
        // The manager counts as saving until the indicator has closed, which makes this the moment
        // when a shutdown interrupts it.
        Assert.True(autoSave.IsSaving);

        _host.Loop.Shutdown();

        Assert.DoesNotContain(_host.Errors, e => e.Contains("saving indicator", StringComparison.Ordinal));
    }

    [Fact]
    public void A_waiting_save_such_as_the_game_over_save_is_written_before_a_new_game_replaces_its_game()
    {
        // The save handler and the DestroyRecorder write to the same list, which gives the order
        // of saves and teardown.
        var events = new List<string>();
        AutoSaveManager.OnSave += () => events.Add("save");
        var menuCanvas = new SceneObject("Menu").AddComponent<Canvas>();
        var menu = menuCanvas.SceneObject.AddComponent<UI.MainMenus.MainMenu>();
        menu._canvas = menuCanvas;
        var root = new SceneObject("Root").AddComponent<TestRoot>();
        root.Factory = () => [new AutoSaveManager(new AutoSaveManagerSettings { AutoSaveInterval = 1000f }), new DestroyRecorder(events)];
        _host.RunUntil(() => UI.MainMenus.MainMenu.FirstTimeInitialized && !UI.MainMenus.MainMenu.IsLocked, 600, "first start");

        _host.Step(150);
        AutoSaveManager.TrySave();
        _host.RunUntil(() => AutoSaveManager.TryGetRunning(out var running) && !running.IsWriting, 200, "first save written");

        // The game ends a moment later: its save falls inside the window and waits.
        GameState.IsGameOver = true;
        AutoSaveManager.TrySave();
        GameState.SetupNewGameState(GameMode.Highscore);
        // The returned task is dropped and IsStarting is polled instead, because frames must run
        // for the start to get anywhere.
        _ = menu.StartGame();
        _host.RunUntil(() => !UI.MainMenus.MainMenu.IsStarting, 600, "new game");

        // The waiting save has to come before the teardown; afterwards the finished game would be
        // gone and could not be written.
        Assert.Equal(["save", "save", "destroy"], events);
        Assert.True(_host.Await(GameState.LoadGame(GameState.HIGHSCORE_SAVE_FILE_PATH)));
        Assert.True(GameState.NextGameState.IsGameOver, "The save written last is the game-over save.");
    }

    /// <summary>
    /// Starts a game whose only manager is the auto save, and returns once initialization is
    /// complete, so callers can trigger saves right away.
    /// </summary>
    private AutoSaveManager StartGame(float interval)
    {
        var manager = new AutoSaveManager(new AutoSaveManagerSettings { AutoSaveInterval = interval });
        new SceneObject("Root").AddComponent<TestRoot>().Factory = () => [manager];
        RootManager.StartInitializing();
        _host.RunUntil(() => RootManager.IsInitialized, 10, "managers initialized");
        return manager;
    }

    private sealed class DestroyRecorder(List<string> events) : IManager
    {
        public IEnumerator<string?>? Initialize() => null;

        /// <summary>
        /// Records the moment of the call and returns null, as it has no work to spread over
        /// frames.
        /// </summary>
        public IEnumerator<string?>? Destroy()
        {
            events.Add("destroy");
            return null;
        }

        public void Update()
        {
        }
    }
}
