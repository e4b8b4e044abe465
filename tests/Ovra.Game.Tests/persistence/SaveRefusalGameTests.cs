/*
 * Runs refused saves through a booted game and checks that the game, the preferences, the files on
 * disk and the message shown all come out right. Each test writes a bad save under the host's data
 * path, starts a load, and lets the host run frames until a condition holds. xUnit hands both
 * tests the same fixture, so each has to leave the game initialized for the other.
 */
using Google.FlatBuffers;
using Ovra.Content.Scenes;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.TestGame;
using Ovra.Island.Generation;
using Ovra.Localization;
using Ovra.UI.MainMenus;
using Ovra.UI.Prompts;

namespace Ovra.Game.Tests.Persistence;

/// <summary>Refused saves on the booted game: the running game and the save to continue stay, the player is told.</summary>
public sealed class SaveRefusalGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    /// <summary>
    /// Frame limit for one wait. The wait for a full start takes five times as many, 3000.
    /// </summary>
    private const int FRAMES = 600;

    private readonly TestGame.TestGame _game = fixture.Game;

    private string Full(string relative) => Path.Combine(_game.Host.DataPath, relative);

    /// <summary>
    /// Creates the folder if it is not there and replaces a file already at that path.
    /// </summary>
    private void Write(string relative, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Full(relative))!);
        File.WriteAllBytes(Full(relative), bytes);
    }

    [GameFact]
    public void A_save_naming_a_level_the_content_lacks_is_refused_before_the_running_game_goes()
    {
        // Kept from before the load, so that Assert.Same can tell the running level manager from a
        // rebuilt one.
        LevelGenerationManager running = _game.Levels;
        // A known value that differs from the path loaded below; if the refused load stored its
        // own path, the later check would fail.
        PlayerPreferences.SetString(PlayerSettings.LAST_SAVE_KEY, GameState.HIGHSCORE_SAVE_FILE_PATH);
        Write("Saves/elsewhere", SaveNamingLevel(123456789));

        // The call only starts the load; the frames run by the host carry it to its end.
        Task load = OnMainLoop(() => ((MainMenu)IMainMenuView.Current!).LoadGame("Saves/elsewhere"));
        _game.Host.RunUntil(() => load.IsCompleted, FRAMES, "the load ended");

        Assert.Equal(ManagerState.Initialized, RootManager.CurrentState);
        Assert.Same(running, _game.Levels);
        Assert.Equal(GameState.HIGHSCORE_SAVE_FILE_PATH, PlayerPreferences.GetString(PlayerSettings.LAST_SAVE_KEY, string.Empty));
        Assert.True(File.Exists(Full("Saves/elsewhere.damaged")));
        Assert.Contains(_game.Errors, e => e.Contains("names level 123456789, which no level collection holds", StringComparison.Ordinal));
        Assert.Equal(Text("main_menu_load_damaged", "Saves/elsewhere", "Saves/elsewhere.damaged"), OpenMessage());
        // The game is shared, so a prompt left open could be the one OpenMessage finds in the
        // other test.
        DismissMessage();
    }

    [GameFact]
    public void Starting_with_a_damaged_last_save_keeps_it_aside_tells_the_player_and_starts_a_new_game()
    {
        byte[] damaged = "not a save at all"u8.ToArray();
        OnMainLoop(RootManager.StartDestroying);
        _game.Host.RunUntil(() => RootManager.CurrentState == ManagerState.Destroyed, FRAMES, "the game shut down");
        // The file and preferences are set only after the shutdown has ended, and before the scene
        // load that reads them.
        Write(GameState.HIGHSCORE_SAVE_FILE_PATH, damaged);
        PlayerPreferences.SetString(PlayerSettings.LAST_SAVE_KEY, GameState.HIGHSCORE_SAVE_FILE_PATH);
        PlayerPreferences.SetString(PlayerSettings.LAST_SAVE_VERSION_KEY, GameState.HIGHSCORE_SAVE_FILE_VERSION);

        SceneLoader.LoadSceneAsync(GameSceneBuilder.SCENE_NAME);
        string kept = GameState.HIGHSCORE_SAVE_FILE_PATH + ".damaged";
        // The scene load is not awaited, so the message is polled for while frames run.
        _game.Host.RunUntil(() => OpenMessage() == Text("main_menu_continue_damaged", kept), FRAMES * 5, "the player was told");

        Assert.Equal(damaged, File.ReadAllBytes(Full(kept)));
        // With the copy equal and the first path empty, the save was moved aside, not copied.
        Assert.False(File.Exists(Full(GameState.HIGHSCORE_SAVE_FILE_PATH)));
        Assert.Null(GameState.SaveData);
        Assert.Equal(ManagerState.Initialized, RootManager.CurrentState);
    }

    /// <summary>
    /// The localized text serves as the format string, filled in with the invariant culture.
    /// </summary>
    private static string Text(string key, params object[] values) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizationHandler.GetLocalizedValue(key), values);

    /// <summary>
    /// Gives the text of the first open prompt found, or null when there is no active scene, no
    /// open prompt or no text.
    /// </summary>
    private static string? OpenMessage()
    {
        var prompts = new List<MessagePrompt>();
        foreach (SceneObject root in Scene.Active?.RootObjects ?? [])
        {
            root.GetComponentsInChildren(prompts, includeInactive: true);
            if (prompts.Find(p => p.IsOpen) is { } open)
            {
                return open.MessageText?.Text;
            }
        }

        return null;
    }

    /// <summary>
    /// Presses OK on at most one open prompt under each root object; with none open it does
    /// nothing.
    /// </summary>
    private static void DismissMessage()
    {
        var prompts = new List<MessagePrompt>();
        foreach (SceneObject root in Scene.Active?.RootObjects ?? [])
        {
            root.GetComponentsInChildren(prompts, includeInactive: true);
            prompts.Find(p => p.IsOpen)?.OnOk();
        }
    }

    /// <summary>A save whose buffer, checksum and values are all sound, but whose island is built from a level that does not exist.</summary>
    private static byte[] SaveNamingLevel(int level)
    {
        var builder = new FlatBufferBuilder(256);
        var metaData = GameState.SerializeMetaData(builder, [], false, "Saves/elsewhere");
        SerializedLevelGenerationManager.StartSerializedLevelGenerationManager(builder);
        SerializedLevelGenerationManager.AddInstanceId(builder, level);
        // Takes the running game's biome, which leaves the level id as the odd value.
        SerializedLevelGenerationManager.AddBiomeIndex(builder, (int)LevelGenerationManager.CurrentBiome);
        var island = SerializedLevelGenerationManager.EndSerializedLevelGenerationManager(builder);
        var root = SerializedGameState.CreateSerializedGameState(builder, metaData, level_generation_managerOffset: island);
        SerializedGameState.FinishSerializedGameStateBuffer(builder, root);
        byte[] bytes = builder.SizedByteArray();
        // Stamps the finished bytes in place, so nothing may change them afterwards.
        SaveChecksum.Stamp(bytes);
        return bytes;
    }

    /// <summary>
    /// Runs the action at once on the calling thread, with the loop's context installed so that
    /// awaits inside it resume on the loop. The old context returns even if the action throws.
    /// </summary>
    private T OnMainLoop<T>(Func<T> action)
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_game.Host.Loop.Context);
        try
        {
            return action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// The lambda returns a value, so it binds to the generic overload and does not call itself.
    /// </summary>
    private void OnMainLoop(Action action) => OnMainLoop(() =>
    {
        action();
        return 0;
    });
}
