/*
 * Checks the achievement table for consistent numbering and a complete Android mapping, then
 * follows unlocks through the headless host to their record and log lines. The table is read by
 * reflection, so a new public static field joins the checks without being listed here. Unlocks are
 * requested first and reported while the host runs, so the second test waits on the log before it
 * reads the record file.
 */
using System.Reflection;
using Ovra.Engine.Hosting;
using PlatformToolkit;
using PlatformToolkit.Runtime;

namespace Ovra.Game.Tests.Persistence;

public sealed class GameAchievementsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The cast requires each public static field to be a GameAchievement. The numbering check goes
    /// by position, so it also relies on the order in which GetFields returns them.
    /// </summary>
    private static GameAchievements.GameAchievement[] Table() =>
        typeof(GameAchievements).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (GameAchievements.GameAchievement)f.GetValue(null)!)
            .ToArray();

    [Fact]
    public void The_table_numbers_its_records_and_every_key_is_mapped()
    {
        var table = Table();
        Assert.Equal(38, table.Length);
        for (int i = 0; i < table.Length; i++)
        {
            // Numbers start at one: index 0 must hold PS5ID 1 and GameCoreID "1", index 37 must
            // hold 38 and "38".
            Assert.Equal(i + 1, table[i].PS5ID);
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), table[i].GameCoreID);
            Assert.Equal(0, table[i].PS4ID);
            Assert.StartsWith("ach_", table[i].SteamID, StringComparison.Ordinal);
            Assert.NotNull(AndroidAchievementMapper.MapSteamToAndroid(table[i].SteamID));
        }

        // Each SteamID was found in the mapping above, so an equal count leaves no room for extra
        // keys as long as the IDs are distinct.
        Assert.Equal(38, AndroidAchievementMapper.AchievementMapping.Count);
        Assert.Null(AndroidAchievementMapper.MapSteamToAndroid("ach_unknown"));
        Assert.Equal(("ach_mayor", 5_000), (GameAchievements.AchMayor.SteamID, GameAchievements.AchMayor.TargetUnlock));
        Assert.Equal(("ach_central", 2), (GameAchievements.AchCentral.SteamID, GameAchievements.AchCentral.TargetUnlock));
    }

    [Fact]
    public void An_unlock_is_recorded_logged_and_not_repeated()
    {
        string record = Path.Combine(_host.DataPath, "GameServices", "Achievements");
        GameAchievements.UnlockAchievement(GameAchievements.AchCozy);
        // Repeated without a host step in between, so the duplicate has to be dropped even this
        // soon after the first request.
        GameAchievements.UnlockAchievement(GameAchievements.AchCozy);
        GameAchievements.UnlockAchievement(GameAchievements.AchFrugal);
        // Three requests were made but only two success lines are awaited, one for each distinct
        // achievement.
        _host.RunUntil(
            () => _host.LogLines.Count(l => l.Text.EndsWith("unlocked successfully.", StringComparison.Ordinal)) == 2,
            1_000,
            "both unlocks reported");

        Assert.Equal(new[] { "ach_cozy", "ach_frugal" }, File.ReadAllLines(record));
        Assert.Single(_host.LogLines, l => l.Text == "Unlocking achievement ach_cozy - mapped to ach_cozy");
        Assert.Contains(_host.LogLines, l => l.Text == "Achievement ach_cozy - mapped to ach_cozy unlocked successfully.");

        // Baseline for the repeat: neither a second unlock nor a progress call on an unlocked
        // achievement may log anything, and the three steps give delayed work time to show.
        int lines = _host.LogLines.Count;
        GameAchievements.UnlockAchievement(GameAchievements.AchCozy);
        GameAchievements.SetAchievementProgress(GameAchievements.AchCozy, 50);
        _host.Step(3);
        Assert.Equal(lines, _host.LogLines.Count);
    }
}
