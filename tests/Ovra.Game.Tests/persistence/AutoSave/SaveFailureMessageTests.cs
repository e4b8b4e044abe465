/*
 * Covers two steps of reporting a failed write: sorting an exception into a StorageFailureCause,
 * and what the auto save does once the player has been told. The first test feeds sample
 * exceptions straight to StorageFailure.CauseOf. The second runs three saves against a table that
 * can be switched between full and working, with RecordingView holding its message open until
 * Confirm is called. The view and the save state are process-wide, so they are reset before and
 * after each test.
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

public sealed class SaveFailureMessageTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingView _view = new();

    public SaveFailureMessageTests()
    {
        SaveProcessState.Reset();
        IUserInterfaceView.Current = _view;
    }

    public void Dispose()
    {
        IUserInterfaceView.Current = null;
        _host.Dispose();
        SaveProcessState.Reset();
    }

    /// <summary>
    /// The text only labels a failing row, and the number given to IOException becomes its HResult,
    /// so 28 and 122 must give Full, 30 ReadOnly and 5 Other. The "wrapped" row needs the search to
    /// go into the AggregateException. In the "told by the file layer" row the stated ReadOnly must
    /// win over the inner exception, whose type alone would give Permission.
    /// </summary>
    public static TheoryData<string, Exception, StorageFailureCause> Errors => new()
    {
        { "disk full", new IOException("No space left on device", 28), StorageFailureCause.Full },
        { "quota", new IOException("Disk quota exceeded", 122), StorageFailureCause.Full },
        { "read-only file system", new IOException("Read-only file system", 30), StorageFailureCause.ReadOnly },
        { "no permission", new UnauthorizedAccessException("Access denied"), StorageFailureCause.Permission },
        { "told by the file layer", new StorageFailureException(StorageFailureCause.ReadOnly, "read-only folder", new UnauthorizedAccessException()), StorageFailureCause.ReadOnly },
        { "wrapped", new AggregateException(new IOException("No space left on device", 28)), StorageFailureCause.Full },
        { "other io", new IOException("Input/output error", 5), StorageFailureCause.Other },
        { "not io", new InvalidOperationException("table failed"), StorageFailureCause.Other },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void The_error_of_a_failed_write_names_its_cause_on_linux(string kind, Exception error, StorageFailureCause cause)
    {
        // The codes above are Linux errno values; other systems report their own.
        if (OperatingSystem.IsLinux())
        {
            // True with a label is used instead of Equal so that a failure names the row.
            Assert.True(cause == StorageFailure.CauseOf(error), kind);
        }
    }

    [Fact]
    public void A_save_onto_a_full_disk_says_the_disk_is_full_and_the_next_save_waits_for_the_message()
    {
        var settings = new AutoSaveManagerSettings();
        var autoSave = new AutoSaveManager(settings);
        var disk = new FullDiskTable();
        new SceneObject("Root").AddComponent<TestRoot>().Factory = () => [autoSave, disk];
        RootManager.StartInitializing();
        _host.Step();

        Assert.False(_host.Await(autoSave.SaveGame(GameState.HIGHSCORE_SAVE_FILE_PATH, false)));
        Assert.Equal([settings.SaveFailFullMessage.Value], _view.Messages);
        // The first message is still unconfirmed, so this save returns false because the view
        // reports an open blocker, and it must not add a second message.
        Assert.False(_host.Await(autoSave.SaveGame(GameState.HIGHSCORE_SAVE_FILE_PATH, false)));

        // Confirmed, and with room on the disk again, the next save goes through and says nothing.
        _view.Confirm();
        disk.Full = false;
        Assert.True(_host.Await(autoSave.SaveGame(GameState.HIGHSCORE_SAVE_FILE_PATH, false)));
        // The count is still one after three saves: only the first spoke, the second was held back
        // and the third succeeded.
        Assert.Single(_view.Messages);
    }

    /// <summary>A save table whose writing meets a full disk until told otherwise.</summary>
    private sealed class FullDiskTable : IManager, ISerializedManager
    {
        public bool Full { get; set; } = true;

        public SaveTableSlot SaveTableSlot => SaveTableSlot.MiscTrackerManager;

        /// <summary>
        /// With room on the disk it returns offset zero, which FlatBuffers treats as an absent
        /// table, so the save can finish without any content from here.
        /// </summary>
        public int SerializeTable(FlatBufferBuilder builder) =>
            Full ? throw new StorageFailureException(StorageFailureCause.Full, "No space left on device", new IOException("No space left on device")) : 0;

        public IEnumerator<string?>? Initialize() => null;

        public IEnumerator<string?>? Destroy() => null;

        public void Update()
        {
        }
    }

    private sealed class RecordingView : IUserInterfaceView
    {
        private Action? _onOk;

        public List<string> Messages { get; } = [];

        /// <summary>
        /// A message counts as open from ShowMessage until Confirm, because the stored callback
        /// itself is the open state.
        /// </summary>
        public bool AnyGameplayBlockerOpen => _onOk != null;

        public void ShowMessage(string message, Action onOk)
        {
            Messages.Add(message);
            _onOk = onOk;
        }

        public void Confirm()
        {
            Action? onOk = _onOk;
            // Cleared before the call, so the blocker is already gone while the callback runs, and
            // a message shown from inside it would keep its own callback. A second Confirm finds
            // null and does nothing.
            _onOk = null;
            onOk?.Invoke();
        }
    }
}
