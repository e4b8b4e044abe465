/*
 * Keeps the set of unlocked achievements in memory and mirrors it to a text file through
 * LocalRecordFile. A report marks its identifier as pending, waits for the one shared load of the
 * file, adds the identifier, rewrites the whole record and then calls back with the outcome. Both
 * public methods first check whether the data folder has changed, because the sets and the load
 * task belong to one folder only.
 */
using System.Text;
using Ovra.Engine.Platform;

namespace PlatformToolkit;

/// <summary>
/// Game services kept on this device: the player is always signed in, and unlocked achievements are
/// recorded in a file of the persistent data folder, one identifier per line.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    public const string ACHIEVEMENTS_PATH = "GameServices/Achievements";

    private readonly HashSet<string> _unlocked = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds identifiers whose report is still running, so a caller can avoid reporting the same
    /// one again meanwhile.
    /// </summary>
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    private readonly LocalRecordFile _record = new(ACHIEVEMENTS_PATH);
    /// <summary>
    /// Null until the first report for the current folder; later reports await this same task, so
    /// the file is loaded once.
    /// </summary>
    private Task? _loading;

    public bool IsSignedIn => true;

    public bool IsUnlockedOrPending(string achievementId)
    {
        FollowDataFolder();
        return _unlocked.Contains(achievementId) || _pending.Contains(achievementId);
    }

    public void ReportAchievement(string achievementId, double percentComplete, Action<bool> onCompleted)
    {
        FollowDataFolder();
        _pending.Add(achievementId);
        // The task is deliberately not awaited; the outcome reaches the caller through the
        // callback.
        _ = ReportAsync(achievementId, percentComplete, onCompleted);
    }

    private async Task ReportAsync(string achievementId, double percentComplete, Action<bool> onCompleted)
    {
        bool success = true;
        try
        {
            // Loading comes before the Add below, so the rewritten file also keeps the identifiers
            // recorded earlier.
            await (_loading ??= LoadAsync());
            // Below 100 percent, or when the identifier is already in the set, nothing is written
            // and the report still counts as a success.
            if (percentComplete >= 100.0 && _unlocked.Add(achievementId))
            {
                await WriteRecordAsync();
            }
        }
        catch (Exception exception)
        {
            // Not recorded: a later report tries again.
            _unlocked.Remove(achievementId);
            if (StorageFailure.IsStorageError(exception))
            {
                Log.Error(StorageFailure.Describe("The achievement " + achievementId + " could not be recorded", exception));
            }
            else
            {
                Log.Exception(exception);
            }
            success = false;
        }
        finally
        {
            _pending.Remove(achievementId);
        }

        // Runs after the pending mark is gone, so a callback that asks IsUnlockedOrPending sees
        // the settled state.
        onCompleted(success);
    }

    private void FollowDataFolder()
    {
        if (!_record.FollowDataFolder())
        {
            return;
        }

        _unlocked.Clear();
        _pending.Clear();
        _loading = null;
    }

    private async Task LoadAsync()
    {
        try
        {
            byte[]? bytes = await _record.ReadAsync();
            if (bytes == null)
            {
                return;
            }

            foreach (string line in LocalRecordFile.Text(bytes).Split('\n'))
            {
                // Trimming also removes a carriage return left by Windows line ends, and blank
                // lines are skipped.
                string identifier = line.Trim();
                if (identifier.Length > 0)
                {
                    _unlocked.Add(identifier);
                }
            }
        }
        catch (Exception exception)
        {
            Log.Warning("Could not read the local achievement record <" + ACHIEVEMENTS_PATH + ">; it starts over: " + exception.Message);
        }
    }

    // One write at a time: two reports in the same frame must not race for the file.
    private Task WriteRecordAsync() => _record.WriteAsync(() =>
    {
        var text = new StringBuilder();
        // Sorting makes the same set give the same file; ach_king and ach_builder are written as
        // ach_builder, then ach_king.
        foreach (string identifier in _unlocked.Order(StringComparer.Ordinal))
        {
            text.Append(identifier).Append('\n');
        }

        return text.ToString();
    });
}
