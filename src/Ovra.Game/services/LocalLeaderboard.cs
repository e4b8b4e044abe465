using System.Globalization;
using System.Text;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Platform;
using Ovra.Localization;
using Ovra.UI;
using PlatformToolkit;

namespace Ovra.Leaderboard;

/// <summary>
/// The board kept on this device beside the local achievement record: this player's best score of all time and
/// best score of the current week, each with its island tag. The player is always signed in, and nothing is sent
/// anywhere, so the board is always reachable.
/// </summary>
public sealed class LocalLeaderboard : ILeaderboard
{
    public const string LEADERBOARD_PATH = "GameServices/Leaderboard";

    private const string ALL_TIME = "alltime";
    private const string WEEKLY = "weekly";
    private const string FALLBACK_NAME = "Player";

    private static readonly LocalizedString RecordFailedMessage = new("leaderboard_record_failed");

    // The player hears once per board that best scores are not kept; every later failure is only logged.
    private bool _told;
    private ScoreRecord? _allTime;
    private ScoreRecord? _weekly;
    private readonly LocalRecordFile _record = new(LEADERBOARD_PATH);
    private Task? _loading;

    /// <summary>Positions count from 0; ranks are shown from #1.</summary>
    public int RankDisplayOffset => 1;

    // The player is signed in from the start and never signs in anew.
    event Action ILeaderboard.OnNewSignInCompleted
    {
        add
        {
        }

        remove
        {
        }
    }

    public Task Initialize() => Loaded();

    public async Task<bool> SubmitHighScore(int currentScore, int currentIsland, int bestScore, int bestScoreIsland)
    {
        try
        {
            await Loaded();
            int week = LeaderboardManager.GetCurrentWeek();
            bool changed = false;
            if (_allTime == null || bestScore > _allTime.Score)
            {
                _allTime = new ScoreRecord(bestScore, Tag(bestScoreIsland), 0);
                changed = true;
            }

            if (_weekly == null || _weekly.Week != week || currentScore > _weekly.Score)
            {
                _weekly = new ScoreRecord(currentScore, Tag(currentIsland), week);
                changed = true;
            }

            if (changed)
            {
                await WriteRecord();
            }

            return true;
        }
        catch (Exception exception)
        {
            Log.Error("LocalLeaderboard: Failed to submit score: " + exception.Message);
            TellOnce();
            return false;
        }
    }

    public Task<LeaderboardInfo> GetLeaderboard(int maxResultsCount, LeaderboardType leaderboardType, bool includeAvatars)
    {
        switch (leaderboardType)
        {
            case LeaderboardType.Global:
            case LeaderboardType.GlobalAroundPlayer:
                return Fetch(maxResultsCount, false);
            case LeaderboardType.WeeklyGlobal:
            case LeaderboardType.WeeklyGlobalAroundPlayer:
                return Fetch(maxResultsCount, true);
            default:
                Log.Error("LocalLeaderboard: Leaderboard type " + leaderboardType + " is not implemented.");
                return Task.FromException<LeaderboardInfo>(new NotSupportedException("Leaderboard type " + leaderboardType + " is not implemented."));
        }
    }

    public Task<bool> IsOnline(bool isUserInput) => Task.FromResult(true);

    private void TellOnce()
    {
        if (!_told && IUserInterfaceView.Current is { } view)
        {
            _told = true;
            view.ShowMessage(RecordFailedMessage.Value, static () => { });
        }
    }

    /// <summary>The island number of a tag; a tag that is not a decimal number reads as island 0, which shows none.</summary>
    public static int ParseIsland(string tag) => int.TryParse(tag, NumberStyles.Integer, CultureInfo.InvariantCulture, out int island) ? island : 0;

    private static string Tag(int island) => island.ToString(CultureInfo.InvariantCulture);

    private static string PlayerName()
    {
        string name = System.Environment.UserName;
        return string.IsNullOrWhiteSpace(name) ? FALLBACK_NAME : name;
    }

    private async Task<LeaderboardInfo> Fetch(int maxResultsCount, bool weekly)
    {
        try
        {
            await Loaded();
            ScoreRecord? record = weekly ? (_weekly?.Week == LeaderboardManager.GetCurrentWeek() ? _weekly : null) : _allTime;
            var entries = new List<LeaderboardEntry>(1);
            if (record != null && maxResultsCount > 0)
            {
                entries.Add(new LeaderboardEntry(0, PlayerName(), record.Score, true, ParseIsland(record.IslandTag)));
            }

            return new LeaderboardInfo(true, false, entries);
        }
        catch (Exception exception)
        {
            Log.Error("LocalLeaderboard: Failed to load leaderboard data. " + exception.Message);
            return new LeaderboardInfo(false, false, []);
        }
    }

    // The record belongs to the data folder it was read from; another folder (another profile, a test) has its own.
    private Task Loaded()
    {
        if (_record.FollowDataFolder())
        {
            _allTime = null;
            _weekly = null;
            _loading = Load();
        }

        return _loading!;
    }

    private async Task Load()
    {
        byte[]? bytes;
        try
        {
            bytes = await _record.ReadAsync();
        }
        catch (Exception exception)
        {
            Log.Warning("Could not read the local leaderboard <" + LEADERBOARD_PATH + ">; it starts over: " + exception.Message);
            return;
        }

        if (bytes == null)
        {
            return;
        }

        // Every entry is checked as a save's scores are: a damaged line is dropped, the sound ones stay, and the
        // file is kept aside before the next write replaces it.
        string? problem = null;
        string[] lines = LocalRecordFile.Text(bytes).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length > 0 && ReadEntry(line) is { } fault)
            {
                problem ??= "line " + (i + 1) + " " + fault;
            }
        }

        if (problem != null)
        {
            string? kept = await DamagedFile.KeepAside(LEADERBOARD_PATH, bytes);
            Log.Warning("The local leaderboard <" + LEADERBOARD_PATH + "> is damaged (" + problem + "); its sound entries stay"
                + (kept == null ? "." : ", and the file is kept as <" + kept + ">."));
        }
    }

    /// <summary>Takes one line's entry; the fault when the line is no sound entry or repeats one.</summary>
    private string? ReadEntry(string line)
    {
        string[] parts = line.Split(' ');
        if (parts.Length == 3 && parts[0] == ALL_TIME)
        {
            if (!TryParseScore(parts[1], out int score))
            {
                return "holds a score out of bounds";
            }

            if (_allTime != null)
            {
                return "repeats the all-time entry";
            }

            _allTime = new ScoreRecord(score, parts[2], 0);
            return null;
        }

        if (parts.Length == 4 && parts[0] == WEEKLY)
        {
            if (!TryParseNumber(parts[1], out int week) || week < 0 || week > LeaderboardManager.GetCurrentWeek() || !TryParseScore(parts[2], out int weeklyScore))
            {
                return "holds a week or score out of bounds";
            }

            if (_weekly != null)
            {
                return "repeats the weekly entry";
            }

            _weekly = new ScoreRecord(weeklyScore, parts[3], week);
            return null;
        }

        return "is no entry";
    }

    private static bool TryParseScore(string text, out int score) => TryParseNumber(text, out score) && SaveValueCheck.IsAmount(score);

    private static bool TryParseNumber(string text, out int value) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    // One write at a time: two submissions in one frame must not race for the file.
    private Task WriteRecord() => _record.WriteAsync(() =>
    {
        var text = new StringBuilder();
        if (_allTime != null)
        {
            text.Append(CultureInfo.InvariantCulture, $"{ALL_TIME} {_allTime.Score} {_allTime.IslandTag}\n");
        }

        if (_weekly != null)
        {
            text.Append(CultureInfo.InvariantCulture, $"{WEEKLY} {_weekly.Week} {_weekly.Score} {_weekly.IslandTag}\n");
        }

        return text.ToString();
    });

    private sealed record ScoreRecord(int Score, string IslandTag, int Week);
}
