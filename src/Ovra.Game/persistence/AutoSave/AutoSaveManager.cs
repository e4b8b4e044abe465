using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Platform;
using Ovra.Engine.Timing;
using Ovra.Localization;
using Ovra.UI.LoadingScreens;
using Ovra.UI.MainMenus;
using PlatformToolkit;

namespace Ovra.UI.AutoSaving;

/// <summary>
/// Saves the high-score game on an interval and when play asks for it, runs the menu's named saves and the
/// settings save, and shows the saving indicator. A request that cannot run at once (within
/// <see cref="MIN_SAVE_DELAY"/> of the previous one, during a save, or while the failure message is open) waits
/// as the one pending request and runs as soon as it may, so no requested save is lost.
/// </summary>
public sealed class AutoSaveManager : IManager
{
    public const float MIN_SAVE_DELAY = 2f;

    private const int SETTLE_MILLISECONDS = 1;

    private static float _lastSaveTime;

    private readonly AutoSaveManagerSettings _settings;
    private float _nextAutoSaveTimer;
    private bool _isSaving;
    private bool _writing;
    private bool _autoSavePending;
    private bool _settingsSavePending;
    private StorageFailureCause _failureCause;

    public AutoSaveManager(AutoSaveManagerSettings settings)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    /// <summary>Raised at the start of every game save, before anything is written.</summary>
    public static event Action? OnSave;

    public AutoSavePrompt? AutoSavePrompt => _settings.AutoSavePromptLink?.LinkComponent<AutoSavePrompt>();

    public bool IsSaving => _isSaving;

    /// <summary>A save is being written (the failure message, once open, no longer counts).</summary>
    public bool IsWriting => _writing;

    public bool HasPendingSave => _autoSavePending || _settingsSavePending;

    public float NextAutoSaveTimer => _nextAutoSaveTimer;

    /// <summary>While set (an island is being built by a travel, or one failed), requests are dropped: a half-built island is never saved.</summary>
    public static bool Suspended { get; set; }

    /// <summary>Asks for an auto-save of the current game; one that cannot run now runs as soon as it may.</summary>
    public static void TrySave()
    {
        if (!TryGetRunning(out AutoSaveManager? manager))
        {
            Log.Warning("An auto-save was requested while no game runs; nothing is saved.");
            return;
        }

        manager.RequestAutoSave();
    }

    /// <summary>The auto-save of the running game, when the game's managers have one and are initialized.</summary>
    public static bool TryGetRunning([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AutoSaveManager? manager)
    {
        manager = RootManager.CurrentState == ManagerState.Initialized ? RootManager.FindManager<AutoSaveManager>() : null;
        return manager != null;
    }

    /// <summary>
    /// Starts a waiting request now, without waiting out <see cref="MIN_SAVE_DELAY"/>: the game is about to be
    /// replaced, and a request such as the game-over save must still reach the disk. The caller waits while
    /// <see cref="IsWriting"/>.
    /// </summary>
    public void SavePendingNow()
    {
        if (_isSaving)
        {
            return;
        }

        if (_autoSavePending)
        {
            StartAutoSave();
        }
        else if (_settingsSavePending)
        {
            _ = SaveSettings();
        }
    }

    public IEnumerator<string?>? Initialize()
    {
        _nextAutoSaveTimer = _settings.AutoSaveInterval;
        _lastSaveTime = 0f;
        Suspended = false;
        _autoSavePending = false;
        _settingsSavePending = false;
        return null;
    }

    public IEnumerator<string?>? Destroy() => null;

    public void Update()
    {
        RunPending();
        if (GameState.GameMode == GameMode.Sandbox || AnyGameplayBlockerOpen() || _isSaving)
        {
            return;
        }

        // "auto_save" 0 stops only the timed save; the saves that play asks for still run.
        if (PlayerPreferences.GetInt(PlayerSettings.AUTO_SAVE, 1) == 0)
        {
            return;
        }

        _nextAutoSaveTimer -= Time.UnscaledDeltaTime;
        if (_nextAutoSaveTimer < 0f)
        {
            _nextAutoSaveTimer = _settings.AutoSaveInterval;
            RequestAutoSave();
        }
    }

    public async Task<bool> SaveGame(string savePath, bool highscoreToSandbox)
    {
        if (_isSaving)
        {
            return false;
        }

        OnSave?.Invoke();
        _isSaving = true;
        _writing = true;
        _failureCause = StorageFailureCause.Other;
        bool success = await Outcome(SaveGameAndPreferences(savePath, highscoreToSandbox));
        await EndSaving(success);
        return success;
    }

    /// <summary>Writes the preferences file; during another save it waits and runs when that save has ended.</summary>
    public async Task SaveSettings()
    {
        if (_isSaving)
        {
            _settingsSavePending = true;
            return;
        }

        _settingsSavePending = false;
        _isSaving = true;
        _writing = true;
        _failureCause = StorageFailureCause.Other;
        bool success = await Outcome(SavePreferences());
        await EndSaving(success);
    }

    public void ValidateSaving(bool success)
    {
        _writing = false;
        if (success)
        {
            _isSaving = false;
            return;
        }

        string message = FailureMessage().Value;
        if (IUserInterfaceView.Current is { } view)
        {
            try
            {
                view.ShowMessage(message, () => _isSaving = false);
                return;
            }
            catch (Exception e)
            {
                Log.Exception(e, "Showing the save-failed message");
            }
        }

        Log.Error(message);
        _isSaving = false;
    }

    /// <summary>Forgets the time of the last save, as at the start of the process (tests).</summary>
    internal static void ResetStatics()
    {
        _lastSaveTime = 0f;
        OnSave = null;
        Suspended = false;
    }

    private void RequestAutoSave()
    {
        // A sandbox game is saved only under a name; the automatic save belongs to the high-score game.
        if (GameState.GameMode == GameMode.Sandbox)
        {
            return;
        }

        if (Suspended)
        {
            Log.Warning("An auto-save was requested while the island is not complete; nothing is saved.");
            return;
        }

        if (_isSaving || Time.GameTime - _lastSaveTime < MIN_SAVE_DELAY)
        {
            _autoSavePending = true;
            return;
        }

        StartAutoSave();
    }

    private void RunPending()
    {
        if (_isSaving)
        {
            return;
        }

        if (_settingsSavePending && !_autoSavePending)
        {
            _ = SaveSettings();
            return;
        }

        if (_autoSavePending && !Suspended && Time.GameTime - _lastSaveTime >= MIN_SAVE_DELAY)
        {
            StartAutoSave();
        }
    }

    private void StartAutoSave()
    {
        // The game save writes the preferences file too, so a waiting settings save is served by it.
        _autoSavePending = false;
        _settingsSavePending = false;
        _lastSaveTime = Time.GameTime;
        _ = SaveGame(GameState.HIGHSCORE_SAVE_FILE_PATH, false);
    }

    private async Task<bool> SaveGameAndPreferences(string savePath, bool highscoreToSandbox)
    {
        AutoSavePrompt?.OnSavingStart();
        return await GameState.SaveGame(savePath, highscoreToSandbox) && await PlayerPreferences.Save();
    }

    private async Task<bool> SavePreferences()
    {
        AutoSavePrompt?.OnSavingStart();
        return await PlayerPreferences.Save();
    }

    /// <summary>Closes the indicator and settles the saving state whatever went wrong on the way, so saving never sticks.</summary>
    private async Task EndSaving(bool success)
    {
        try
        {
            await MainLoop.Delay(SETTLE_MILLISECONDS);
            AutoSavePrompt?.OnSavingDone();
        }
        catch (OperationCanceledException)
        {
            // The frame loop ended first (the window closed, the game went): no indicator is left to close.
        }
        catch (Exception e)
        {
            Log.Exception(e, "Closing the saving indicator");
        }

        ValidateSaving(success);
    }

    private static bool AnyGameplayBlockerOpen() =>
        IUserInterfaceView.Current?.AnyGameplayBlockerOpen ?? (MainMenu.IsOpen || LoadingScreen.LoadingScreenActive);

    /// <summary>The failure text that names the cause when storage told one.</summary>
    private LocalizedString FailureMessage() => _failureCause switch
    {
        StorageFailureCause.ReadOnly => _settings.SaveFailReadOnlyMessage,
        StorageFailureCause.Permission => _settings.SaveFailPermissionMessage,
        StorageFailureCause.Full => _settings.SaveFailFullMessage,
        _ => _settings.SaveFailMessage,
    };

    private async Task<bool> Outcome(Task<bool> task)
    {
        try
        {
            return await task;
        }
        catch (Exception e)
        {
            if (StorageFailure.IsStorageError(e))
            {
                Log.Error(StorageFailure.Describe("The game could not be saved", e));
            }
            else
            {
                Log.Exception(e, "Saving");
            }

            _failureCause = StorageFailure.CauseOf(e);
            return false;
        }
    }
}
