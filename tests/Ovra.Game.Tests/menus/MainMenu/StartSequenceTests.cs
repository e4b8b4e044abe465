/*
 * Runs the menu's start sequence on a headless host with a fake root manager: first start,
 * restart, continuing or loading a save, failures and shutdown. The constructor only wires the
 * menu, loading screen and root, so a test can still write saves, preferences or failures before
 * the first frame. After that RunUntil steps frames until the menu's static flags or a failure
 * report show the point of interest. FakeRoot records when managers are initialized and destroyed,
 * which shows whether a request really restarted the game. Statics are reset before and after each
 * test.
 */
using Google.FlatBuffers;
using Ovra.Core;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Platform;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.UI.LoadingScreens;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Menus.MainMenu;

public sealed class StartSequenceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FakeRoot _root;
    private readonly UI.MainMenus.MainMenu _menu;
    private readonly LoadingScreen _loading;

    /// <summary>
    /// No frame is stepped here. The first start begins when the test first runs the host, which is
    /// what makes preparations at the top of a test effective.
    /// </summary>
    public StartSequenceTests()
    {
        ResetProcess();
        _root = new SceneObject("Root").AddComponent<FakeRoot>();
        var loadingCanvas = new SceneObject("Loading").AddComponent<Canvas>();
        _loading = loadingCanvas.SceneObject.AddComponent<LoadingScreen>();
        _loading._canvas = loadingCanvas;
        // Short fades keep a complete start, including its loading screen, well within the 600
        // frames the tests allow.
        _loading._cameraSweepAwayDuration = 0.1f;
        _loading._cameraSweepInDuration = 0.1f;
        _loading._canvasGameplayFadeDuration = 0.1f;
        var menuCanvas = new SceneObject("Menu").AddComponent<Canvas>();
        _menu = menuCanvas.SceneObject.AddComponent<UI.MainMenus.MainMenu>();
        _menu._canvas = menuCanvas;
        _menu._loadingScreen = _loading;
    }

    public void Dispose()
    {
        // The host goes first so that no further frame can touch the statics after they have been
        // reset.
        _host.Dispose();
        ResetProcess();
    }

    [Fact]
    public void First_start_without_a_save_starts_a_new_highscore_game_and_shows_the_world()
    {
        // Both flags are needed: the menu stays locked for part of the start, and before the first
        // frame it may not be locked yet.
        _host.RunUntil(() => UI.MainMenus.MainMenu.FirstTimeInitialized && !UI.MainMenus.MainMenu.IsLocked, 600, "first start done");

        Assert.Equal(ManagerState.Initialized, RootManager.CurrentState);
        Assert.Equal(GameMode.Highscore, GameState.GameMode);
        Assert.False(LoadingScreen.LoadingScreenActive);
        Assert.True(PlayerSettings.Loaded);
        Assert.Equal(1, _root.Initializations);
    }

    [Fact]
    public void A_restart_destroys_the_running_managers_before_the_staged_game_initializes_and_a_second_request_is_ignored()
    {
        _host.RunUntil(() => UI.MainMenus.MainMenu.FirstTimeInitialized && !UI.MainMenus.MainMenu.IsLocked, 600, "first start done");
        // Drops the "initialize" of the first start, so the list below describes the restart
        // alone.
        _root.Events.Clear();

        // Only stages the sandbox game; the highscore game keeps running until StartGame takes the
        // staged one over.
        GameState.SetupNewGameState(GameMode.Sandbox);
        _ = _menu.StartGame();
        // Made with no frame in between, so the first call must already have marked the start as
        // running. If both went through, the events would hold a second destroy and initialize.
        _ = _menu.StartGame();
        // Lock and loading screen are checked before any frame is stepped, so StartGame has to set
        // them before it first waits.
        Assert.True(UI.MainMenus.MainMenu.IsLocked);
        Assert.True(LoadingScreen.LoadingScreenActive);
        _host.RunUntil(() => !UI.MainMenus.MainMenu.IsStarting, 600, "restart done");

        Assert.Equal(["destroy", "initialize"], _root.Events);
        Assert.Equal(GameMode.Sandbox, GameState.GameMode);
        Assert.False(UI.MainMenus.MainMenu.IsLocked);
        Assert.False(LoadingScreen.LoadingScreenActive);
    }

    [Theory]
    [InlineData("start")]
    [InlineData("load")]
    public void A_request_made_after_the_new_managers_are_up_but_before_the_start_ends_is_ignored(string request)
    {
        _host.RunUntil(() => UI.MainMenus.MainMenu.FirstTimeInitialized && !UI.MainMenus.MainMenu.IsLocked, 600, "first start done");
        _root.Events.Clear();
        string? reported = null;
        UI.MainMenus.MainMenu.OnStartFailed += error => reported = error;
        GameState.SetupNewGameState(GameMode.Sandbox);
        _ = _menu.StartGame();
        // The state alone would not do, because the old managers are in the Initialized state when
        // StartGame is called. The recorded "initialize" shows that the new ones have been
        // registered.
        _host.RunUntil(() => _root.Events.Contains("initialize") && RootManager.CurrentState == ManagerState.Initialized, 600, "new managers up");
        Assert.True(UI.MainMenus.MainMenu.IsStarting, "the loading screen is still on its way out");

        // The load names a save that does not exist. Had it been carried out it would have
        // reported a failure, so a null report later proves it was ignored.
        Task second = request == "start" ? _menu.StartGame() : _menu.LoadGame("Saves/missing");
        // An ignored request returns a finished task at once, so a caller that awaits it is not
        // held until the running start ends.
        Assert.True(second.IsCompleted);
        _host.RunUntil(() => !UI.MainMenus.MainMenu.IsStarting && second.IsCompleted, 600, "start done");

        Assert.Equal(["destroy", "initialize"], _root.Events);
        Assert.Null(reported);
        Assert.False(UI.MainMenus.MainMenu.IsLocked);
        Assert.False(LoadingScreen.LoadingScreenActive);
    }

    [Fact]
    public void Managers_in_error_end_the_start_unlocked_and_forget_the_save_to_continue()
    {
        // Makes StepManager throw on its second step, so the failure arrives partway through
        // initialization and not when it is first called.
        _root.FailInitialize = true;
        PlayerPreferences.SetString(PlayerSettings.LAST_SAVE_KEY, "Saves/highscore_auto_4");
        string? reported = null;
        UI.MainMenus.MainMenu.OnStartFailed += error => reported = error;

        _host.RunUntil(() => reported != null, 600, "start failed");

        Assert.Equal(ManagerState.Error, RootManager.CurrentState);
        Assert.False(UI.MainMenus.MainMenu.IsLocked);
        Assert.False(UI.MainMenus.MainMenu.IsStarting);
        Assert.Equal(string.Empty, PlayerPreferences.GetString(PlayerSettings.LAST_SAVE_KEY, "x"));
        // The failure is reported while the loading screen may still be fading out, so its end
        // needs a separate wait.
        _host.RunUntil(() => !LoadingScreen.LoadingScreenActive, 600, "loading screen hidden");
    }

    [Fact]
    public void A_start_failure_is_told_in_english_where_the_translation_breaks_its_placeholder()
    {
        string assets = Directory.CreateTempSubdirectory("ovra-tables-").FullName;
        // The assets path is shared by the whole process. It is remembered here and put back in
        // the finally block, or later tests would read the temporary tables.
        string shipped = Application.StreamingAssetsPath;
        try
        {
            Directory.CreateDirectory(Path.Combine(assets, "Localization"));
            File.WriteAllText(Path.Combine(assets, "Localization", "Ovra Localization - EN.csv"), "main_menu_start_failed,Start failed ({0}).\n");
            // The text is formatted with one value, so {1} has no argument and string.Format
            // throws. The English row with {0} can be filled and is what the player must get.
            File.WriteAllText(Path.Combine(assets, "Localization", "Ovra Localization - FR.csv"), "main_menu_start_failed,Échec ({1}).\n");
            Application.StreamingAssetsPath = assets;
            PlayerPreferences.SetString(LocalizationHandler.ACTIVE_LANGUAGE_PREFERENCES_KEY, "FR");
            _root.FailInitialize = true;
            string? reported = null;
            UI.MainMenus.MainMenu.OnStartFailed += error => reported = error;

            _host.RunUntil(() => reported != null, 600, "start failed");

            // Shows that the French table really was loaded, so the English message is a fallback
            // from its broken placeholder and not the result of a language that failed to load.
            Assert.Equal("FR", LocalizationHandler.LoadedLanguageCode);
            Assert.Contains("Start failed (" + reported + ").", _host.Errors);
        }
        finally
        {
            // Restored before the folder is deleted, so the path does not point at a missing
            // directory.
            Application.StreamingAssetsPath = shipped;
            Directory.Delete(assets, true);
        }
    }

    [Fact]
    public void Closing_the_window_while_the_game_starts_is_no_failure_and_keeps_the_save_to_continue()
    {
        PlayerPreferences.SetString(PlayerSettings.LAST_SAVE_KEY, "Saves/highscore_auto_4");
        var failed = false;
        UI.MainMenus.MainMenu.OnStartFailed += _ => failed = true;
        // Stops in the middle of a start. Shutting down before it or after it would not test the
        // interrupted case.
        _host.RunUntil(() => UI.MainMenus.MainMenu.IsStarting, 600, "start running");

        // Ends the loop while the start is still waiting. An interrupted start must neither raise
        // OnStartFailed nor clear the save to continue, unlike the failure of a manager above.
        _host.Loop.Shutdown();

        Assert.False(failed);
        Assert.DoesNotContain(_host.Errors, e => e.Contains("Game start", StringComparison.Ordinal));
        // The stored path is unchanged, so the next launch can still offer this save.
        Assert.Equal("Saves/highscore_auto_4", PlayerPreferences.GetString(PlayerSettings.LAST_SAVE_KEY, "x"));
    }

    /// <summary>
    /// The kinds of last save that WriteLastSave can prepare for the first start.
    /// </summary>
    public enum LastSave
    {
        None,
        /// <summary>
        /// A readable save of a game still in progress, the one case that is continued.
        /// </summary>
        Playing,
        /// <summary>
        /// Readable as well, but its game has ended, so a new game starts instead.
        /// </summary>
        Over,
        /// <summary>
        /// Four bytes that are no serialized game and carry no checksum stamp.
        /// </summary>
        Damaged,
        /// <summary>
        /// A readable save like Playing, but stored under Logs, so only its location rules it out.
        /// </summary>
        OutsideSaves,
    }

    [Theory]
    [InlineData(LastSave.None, false)]
    [InlineData(LastSave.Playing, true)]
    [InlineData(LastSave.Over, false)]
    [InlineData(LastSave.Damaged, false)]
    [InlineData(LastSave.OutsideSaves, false)]
    public void The_first_start_continues_only_a_loadable_save_that_is_not_over(LastSave last, bool continued)
    {
        // Has to come before the host runs, because the first start reads the preference and the
        // file.
        WriteLastSave(last);

        _host.RunUntil(() => UI.MainMenus.MainMenu.FirstTimeInitialized && !UI.MainMenus.MainMenu.IsLocked, 600, "first start done");

        Assert.Equal(ManagerState.Initialized, RootManager.CurrentState);
        // SaveData is set when a save was continued and null for a new game. The mode cannot tell
        // the two apart, since it is Highscore in both.
        Assert.Equal(continued, GameState.SaveData != null);
        Assert.Equal(GameMode.Highscore, GameState.GameMode);
        if (last == LastSave.Damaged)
        {
            // The player is told once the new game shows, and the damaged bytes are kept aside, not overwritten.
            Assert.Equal(string.Empty, PlayerPreferences.GetString(PlayerSettings.LAST_SAVE_KEY, "x"));
            // The text is read once the start language has loaded, not when the damage is found.
            Assert.True(LocalizationHandler.ContainsKey("main_menu_continue_damaged"));
            Assert.Contains(Text("main_menu_continue_damaged", "Saves/highscore_auto_4.damaged"), _host.Errors);
            Assert.Equal(new byte[] { 1, 2, 3, 4 }, File.ReadAllBytes(Path.Combine(Application.PersistentDataPath, "Saves", "highscore_auto_4.damaged")));
        }
        else
        {
            // Cases that merely start a new game must not tell the player about damage.
            Assert.DoesNotContain(Text("main_menu_continue_damaged", "Saves/highscore_auto_4.damaged"), _host.Errors);
        }
    }

    [Fact]
    public void A_damaged_last_save_whose_first_copy_name_is_a_link_is_kept_under_the_next_name_and_told()
    {
        WriteLastSave(LastSave.Damaged);
        string outside = Directory.CreateTempSubdirectory("ovra-outside-").FullName;
        try
        {
            // WriteLastSave has created the Saves folder by now. The link target does not exist,
            // so a check that follows links would take the name for free, and writing to it would
            // create the file outside the data folder.
            File.CreateSymbolicLink(Path.Combine(Application.PersistentDataPath, "Saves", "highscore_auto_4.damaged"), Path.Combine(outside, "copy"));

            _host.RunUntil(() => UI.MainMenus.MainMenu.FirstTimeInitialized && !UI.MainMenus.MainMenu.IsLocked, 600, "first start done");

            Assert.True(LocalizationHandler.ContainsKey("main_menu_continue_damaged"));
            Assert.Contains(Text("main_menu_continue_damaged", "Saves/highscore_auto_4.2.damaged"), _host.Errors);
            // An empty folder proves that the copy was not written through the link.
            Assert.Empty(Directory.GetFiles(outside));
        }
        finally
        {
            Directory.Delete(outside, true);
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_told_in_the_stored_language_once_it_has_loaded()
    {
        // A folder in the probe file's place fails the start's write check even for a privileged user.
        Directory.CreateDirectory(Path.Combine(Application.PersistentDataPath, ".write-check"));
        // The permission problem is found by a check during the start, so its text must wait for
        // the stored language; told too early, it would lack the German wording.
        PlayerPreferences.SetString(LocalizationHandler.ACTIVE_LANGUAGE_PREFERENCES_KEY, "DE");

        _host.RunUntil(() => UI.MainMenus.MainMenu.FirstTimeInitialized && !UI.MainMenus.MainMenu.IsLocked, 600, "first start done");

        Assert.Equal("DE", LocalizationHandler.LoadedLanguageCode);
        Assert.Contains(new LocalizedString("main_menu_data_folder_permission").Value, _host.Errors);
        // A lookup made before the table was loaded would leave such an entry in the log, even if
        // the right message followed later.
        Assert.DoesNotContain(_host.Errors, e => e.Contains("No text exists", StringComparison.Ordinal));
    }

    [Fact]
    public void Display_settings_that_cannot_be_saved_are_told_once()
    {
        _host.RunUntil(() => UI.MainMenus.MainMenu.FirstTimeInitialized && !UI.MainMenus.MainMenu.IsLocked, 600, "first start done");
        File.Delete(EnginePrefs.FilePath);
        // A directory in the file's place makes the saves fail, like the probe folder in the test
        // above.
        Directory.CreateDirectory(EnginePrefs.FilePath);

        // Two separate changes make two failing saves, while the assertion accepts a single
        // message; repeated changes must not flood the player.
        EnginePrefs.SetInt("quality", 1);
        EnginePrefs.SetInt("quality", 2);

        Assert.Single(_host.Errors, e => e == new LocalizedString("main_menu_display_settings_unsaved").Value);
    }

    [Theory]
    [InlineData(false, "main_menu_load_failed")]
    [InlineData(true, "main_menu_load_damaged")]
    public void A_save_that_fails_to_load_keeps_the_running_game_and_unlocks_the_menu(bool damaged, string message)
    {
        _host.RunUntil(() => UI.MainMenus.MainMenu.FirstTimeInitialized && !UI.MainMenus.MainMenu.IsLocked, 600, "first start done");
        string? reported = null;
        UI.MainMenus.MainMenu.OnStartFailed += error => reported = error;
        // Names the same save as the one to continue, so the test can see that a failed load also
        // forgets it.
        PlayerPreferences.SetString(PlayerSettings.LAST_SAVE_KEY, "Saves/missing");
        if (damaged)
        {
            Directory.CreateDirectory(Path.Combine(Application.PersistentDataPath, "Saves"));
            // Two bytes make the file exist without being a valid save. Without this block the
            // load fails because the file is missing, which has its own message.
            File.WriteAllBytes(Path.Combine(Application.PersistentDataPath, "Saves", "missing"), [9, 9]);
        }

        // Waited for by stepping frames: the load's continuations run only inside frames.
        var load = _menu.LoadGame("Saves/missing");
        _host.RunUntil(() => load.IsCompleted, 600, "failed load ended");

        Assert.NotNull(reported);
        // string.Format ignores surplus arguments, so both file names can be passed whichever of
        // them the message uses.
        Assert.Contains(Text(message, "Saves/missing", "Saves/missing.damaged"), _host.Errors);
        // Still 1 from the first start: the save is rejected before the running managers are
        // destroyed, which is how the current game survives.
        Assert.Equal(1, _root.Initializations);
        Assert.Equal(ManagerState.Initialized, RootManager.CurrentState);
        Assert.False(UI.MainMenus.MainMenu.IsLocked);
        Assert.False(UI.MainMenus.MainMenu.IsStarting);
        Assert.False(LoadingScreen.LoadingScreenActive);
        Assert.Equal(string.Empty, PlayerPreferences.GetString(PlayerSettings.LAST_SAVE_KEY, "x"));
    }

    /// <summary>The message the player is shown (here, with no interface, it goes to the log).</summary>
    private static string Text(string key, params object[] values) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, new LocalizedString(key).Value, values);

    /// <summary>Writes the file the preferences name as the save to continue, before the menu's first frame.</summary>
    private static void WriteLastSave(LastSave last)
    {
        if (last == LastSave.None)
        {
            return;
        }

        // Both paths are relative to the persistent data folder. Apart from the location, the file
        // under Logs is made exactly like a good save.
        var path = last == LastSave.OutsideSaves ? "Logs/highscore_auto_4" : GameState.HIGHSCORE_SAVE_FILE_PATH;
        var full = Path.Combine(Application.PersistentDataPath, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        byte[] bytes = [1, 2, 3, 4];
        if (last != LastSave.Damaged)
        {
            // The metadata is serialized from the static game state, so the flag is set just for
            // this and put back to false afterwards. Left set, it would leak into the start under
            // test.
            GameState.IsGameOver = last == LastSave.Over;
            var builder = new FlatBufferBuilder(256);
            // FlatBuffers does not allow a table to be built inside another, so the metadata must
            // be complete before the outer table is started. Only its offset is added there.
            var metaData = GameState.SerializeMetaData(builder, [], false, path);
            SerializedGameState.StartSerializedGameState(builder);
            SerializedGameState.AddGameMetaData(builder, metaData);
            SerializedGameState.FinishSerializedGameStateBuffer(builder, SerializedGameState.EndSerializedGameState(builder));
            bytes = builder.SizedByteArray();
            // Stamps the finished bytes in place. It has to follow serialization and precede the
            // write, since a change to the bytes after it would no longer match the checksum.
            SaveChecksum.Stamp(bytes);
            GameState.IsGameOver = false;
        }

        File.WriteAllBytes(full, bytes);
        // The relative path is stored, not the full one, as the tests with literal "Saves/..."
        // values do too.
        PlayerPreferences.SetString(PlayerSettings.LAST_SAVE_KEY, path);
        PlayerPreferences.SetString(PlayerSettings.LAST_SAVE_VERSION_KEY, GameState.HIGHSCORE_SAVE_FILE_VERSION);
    }

    /// <summary>
    /// Clears the statics that would otherwise carry one test's menu flags, settings, game or
    /// language into the next. It runs in the constructor as well as in Dispose, so a test does not
    /// rely on what ran before it.
    /// </summary>
    private static void ResetProcess()
    {
        UI.MainMenus.MainMenu.ResetStatics();
        LoadingScreen.ResetStatics();
        PlayerSettings.Reset();
        PlayerPreferences.Reset();
        GameState.Reset();
        LocalizationHandler.Reset();
    }

    /// <summary>
    /// A root with a single two-step manager. It replaces the real managers so that a test can
    /// count starts, see their order relative to destruction and make one fail.
    /// </summary>
    private sealed class FakeRoot : RootManager
    {
        /// <summary>
        /// Holds "initialize" and "destroy" in the order they happen; tests clear it after the
        /// first start.
        /// </summary>
        public List<string> Events { get; } = [];

        /// <summary>
        /// Read when the manager's Initialize is called, so it must be set before the start that
        /// should fail.
        /// </summary>
        public bool FailInitialize { get; set; }

        public int Initializations { get; private set; }

        protected override IEnumerable<IManager>? RegisterManagers()
        {
            // As an iterator, this body runs when the base class enumerates the result, not when
            // it calls the method. The count therefore stands for actual registrations.
            Initializations++;
            Events.Add("initialize");
            yield return new StepManager(this);
        }

        private sealed class StepManager(FakeRoot root) : IManager
        {
            public IEnumerator<string?>? Initialize() => Steps(root.FailInitialize);

            public IEnumerator<string?>? Destroy()
            {
                // Destroy is an ordinary method, so the event is recorded on the call itself,
                // before its steps are run.
                root.Events.Add("destroy");
                // Destruction gets false and does not fail, even when FailInitialize is set.
                return Steps(false);
            }

            public void Update()
            {
            }

            private static IEnumerator<string?> Steps(bool fail)
            {
                // The first step succeeds in either case. With fail set, the exception comes when
                // the caller asks for the second one, so the error reaches a start that is already
                // under way.
                yield return "one";
                if (fail)
                {
                    throw new InvalidOperationException("broken content");
                }

                yield return "two";
            }
        }
    }
}
