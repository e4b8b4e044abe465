/*
 * Drives one failing save per storage cause through an AutoSaveManager and checks that the
 * player's message, the logged error and the saving flags agree. A table that throws while it is
 * serialized plays the part of the failing storage, and a recorder set as the current user
 * interface view collects what the player would see. That view and the save state are
 * process-wide, so the constructor and Dispose reset them around each case.
 */
using Google.FlatBuffers;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.Core.ManagerSystem;
using Ovra.UI;
using Ovra.UI.AutoSaving;
using PlatformToolkit;

namespace Ovra.Game.Tests.Persistence.AutoSave;

public sealed class SaveFailureCauseTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _messages = [];

    public SaveFailureCauseTests()
    {
        SaveProcessState.Reset();
        IUserInterfaceView.Current = new MessageRecorder(_messages);
    }

    public void Dispose()
    {
        IUserInterfaceView.Current = null;
        _host.Dispose();
        SaveProcessState.Reset();
    }

    /// <summary>
    /// Pairs each cause with the text key the player must see; Other falls back to the general key,
    /// which has no suffix.
    /// </summary>
    public static TheoryData<StorageFailureCause, string> Causes => new()
    {
        { StorageFailureCause.Full, "auto_save_failed_disk_full" },
        { StorageFailureCause.ReadOnly, "auto_save_failed_read_only" },
        { StorageFailureCause.Permission, "auto_save_failed_permission" },
        { StorageFailureCause.Other, "auto_save_failed" },
    };

    [Theory]
    [MemberData(nameof(Causes))]
    public void A_failed_save_says_what_stopped_it_and_the_saving_state_always_ends(StorageFailureCause cause, string key)
    {
        var settings = new AutoSaveManagerSettings();
        var autoSave = new AutoSaveManager(settings);
        // The cause travels inside the exception, and its message "refused" must come back at the
        // end of the logged error.
        var failing = new FailingTable(new StorageFailureException(cause, "refused", new IOException("refused")));
        new SceneObject("Root").AddComponent<TestRoot>().Factory = () => [autoSave, failing];
        RootManager.StartInitializing();
        _host.Step();

        Assert.False(_host.Await(autoSave.SaveGame(GameState.HIGHSCORE_SAVE_FILE_PATH, false)));

        // Single fails both when no known message was shown and when the texts of two causes were.
        Assert.Equal(key, Assert.Single(KeysOf(settings)));
        Assert.Equal("The game could not be saved (" + cause + "): refused", Assert.Single(_host.Errors));
        Assert.False(autoSave.IsWriting);
        Assert.False(GameState.IsSaving);
    }

    /// <summary>
    /// The recorder only sees displayed text, so this matches on Value and returns Key, which keeps
    /// the assertion independent of the wording.
    /// </summary>
    private IEnumerable<string> KeysOf(AutoSaveManagerSettings settings)
    {
        foreach (var text in new[] { settings.SaveFailFullMessage, settings.SaveFailReadOnlyMessage, settings.SaveFailPermissionMessage, settings.SaveFailMessage })
        {
            if (_messages.Contains(text.Value))
            {
                yield return text.Key;
            }
        }
    }

    private sealed class FailingTable(Exception error) : IManager, ISerializedManager
    {
        public SaveTableSlot SaveTableSlot => SaveTableSlot.MiscTrackerManager;

        public int SerializeTable(FlatBufferBuilder builder) => throw error;

        public IEnumerator<string?>? Initialize() => null;

        public IEnumerator<string?>? Destroy() => null;

        public void Update()
        {
        }
    }

    private sealed class MessageRecorder(List<string> messages) : IUserInterfaceView
    {
        /// <summary>
        /// With no blocker reported, the save is not turned away before it reaches the failing
        /// table.
        /// </summary>
        public bool AnyGameplayBlockerOpen => false;

        public void ShowMessage(string message, Action onOk) => messages.Add(message);
    }
}
