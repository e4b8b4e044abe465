/*
 * Drives a tutorial manager through small hand-built entries, stepping time by frames or seconds
 * and reading back its state, the window's canvas and the saved preferences. TutorialRig builds
 * the manager around a list of entries, and FlagRequirement lets a test decide when a requirement
 * holds and count how often it was begun, tested and reset. Each change of a flag needs at least
 * one Step before the manager reacts to it. Counters are read before an action and compared after
 * it, because the rig or an earlier phase may already have raised them.
 */
using Ovra.Core.AssetManagement;
using Ovra.Core.SaveLoad;
using Ovra.UI.MainMenus;
using Ovra.UI.Tutorial;

namespace Ovra.Game.Tests.Hud.Tutorial;

/// <summary>The tutorial manager working through authored entries: their life, hiding, skipping, completion and the save.</summary>
public sealed class TutorialManagerTests
{
    /// <summary>
    /// Follows one pair of entries from waiting to shown, closed and replaced. The times add up
    /// across the whole test, so changing one wait shifts the later checks.
    /// </summary>
    [Fact]
    public void An_entry_waits_for_its_dependency_and_spawn_requirement_shows_after_its_delay_and_holds_its_minimum_time()
    {
        var close = new FlagRequirement();
        var spawn = new FlagRequirement();
        TutorialEntry first = TutorialRig.Entry("first", close);
        first.MinDisplayTime = 5f;
        TutorialEntry second = TutorialRig.Entry("second", new FlagRequirement());
        second.Dependencies = [first];
        second.SpawnRequirements = [spawn];
        second.DelayBeforeShown = 1f;
        using var rig = new TutorialRig([second, first]);
        // Tracking of a spawn requirement begins as soon as the manager has its entries, even
        // though this entry still waits on its dependency.
        Assert.Equal(1, spawn.Begins);

        // The first in the list waits on its dependency; the one after it, without requirements, goes first.
        rig.Step(2);
        Assert.Same(first, rig.Manager.ActiveEntry);
        Assert.True(rig.Manager.HaveSpawnedActiveEntry);
        Assert.True(rig.Canvas.Enabled);
        Assert.Contains("first", rig.Window._header!.Text, StringComparison.Ordinal);
        // Close tracking begins when the entry is shown. The reset count is kept here because only
        // the single reset at completion is to be measured.
        Assert.Equal(1, close.Begins);
        int resets = close.Resets;

        // Done after 2 s: the window stays 3 s more, and the next entry may come 3 s plus the cooldown later.
        rig.Seconds(2f);
        close.Value = true;
        rig.Step();
        Assert.Null(rig.Manager.ActiveEntry);
        Assert.Contains(first.Guid, rig.Manager.CompletedEntries);
        Assert.Equal(resets + 1, close.Resets);
        // About 3 s of the 5 s minimum are left when the entry is done at 2 s. After 2.8 s the
        // window is still up, and after 3.2 s it is gone.
        rig.Seconds(2.8f);
        Assert.True(rig.Canvas.Enabled, "the window holds its minimum time");
        rig.Seconds(0.4f);
        Assert.False(rig.Canvas.Enabled);

        spawn.Value = true;
        // Since completion 3.2 s have passed, so this brings the total to the cooldown plus 2.8 s,
        // just short of the needed cooldown plus 3 s. The next 0.3 s carry it past that point.
        rig.Seconds(TutorialRig.COOLDOWN - 0.4f);
        Assert.Null(rig.Manager.ActiveEntry);
        rig.Seconds(0.3f);
        Assert.Same(second, rig.Manager.ActiveEntry);
        // The entry is chosen first and shown later: it is already active here, and its one second
        // of delay is over only after the 1.1 s below.
        Assert.False(rig.Manager.HaveSpawnedActiveEntry, "the delay runs before it shows");
        rig.Seconds(1.1f);
        Assert.True(rig.Manager.HaveSpawnedActiveEntry);
        Assert.Contains("second", rig.Window._header!.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers the two ways an entry can do without close requirements: with no close time it never
    /// ends by itself, and with one it ends when that time is up.
    /// </summary>
    [Fact]
    public void An_entry_without_close_requirements_or_time_stays_and_one_with_a_close_time_completes_after_it()
    {
        TutorialEntry stays = TutorialRig.Entry("stays");
        TutorialEntry timed = TutorialRig.Entry("timed");
        timed.CloseAfterTime = 2f;
        using (var rig = new TutorialRig([stays]))
        {
            rig.Seconds(10f);
            Assert.Same(stays, rig.Manager.ActiveEntry);
        }

        using (var rig = new TutorialRig([timed]))
        {
            // The close time is 2 s, so the entry is still active at 1.9 s and completed by 2.2 s.
            rig.Seconds(1.9f);
            Assert.Same(timed, rig.Manager.ActiveEntry);
            rig.Seconds(0.3f);
            Assert.Null(rig.Manager.ActiveEntry);
        }
    }

    /// <summary>
    /// Two causes lead to the same hidden state: a spawn requirement that no longer holds and the
    /// tutorial preference set to 0. Both must lift the placement block and stop close tracking,
    /// but neither completes the entry.
    /// </summary>
    [Fact]
    public void A_lapsed_spawn_requirement_hides_the_entry_and_resets_its_close_tracking_and_the_tutorial_switched_off_hides_it_next_frame()
    {
        var spawn = new FlagRequirement { Value = true };
        var close = new FlagRequirement();
        TutorialEntry entry = BlockingEntry("hides", spawn, close);
        entry.TempHideIfSpawnRequirementsAreNoLongerFullfilled = true;
        using var rig = new TutorialRig([entry]);
        rig.Step(2);
        Assert.True(rig.Manager.BlockPlacingBuildings);
        // Read after the entry is shown, so the later checks count only the resets caused by
        // hiding: one for the lapsed requirement and a second for the switched-off tutorial.
        int resets = close.Resets;

        spawn.Value = false;
        rig.Step();
        Assert.True(rig.Manager.ActiveEntryIsTempHidden);
        // The block has to go along with the window, or the player could not build and would see
        // no step explaining why.
        Assert.False(rig.Manager.BlockPlacingBuildings);
        Assert.Equal(resets + 1, close.Resets);
        rig.Step(2);
        Assert.False(rig.Canvas.Enabled);

        // While hidden the visible time stands still and the close requirement is not tested.
        int tests = close.Tests;
        rig.Seconds(1f);
        Assert.Equal(tests, close.Tests);

        ShownAgainOnceItMay(rig, spawn, close);

        // The spawn requirement holds again by now, so the preference alone is what hides the
        // entry this time.
        PlayerPreferences.SetInt(PlayerSettings.TUTORIAL, 0);
        rig.Step();
        Assert.True(rig.Manager.ActiveEntryIsTempHidden);
        Assert.Equal(resets + 2, close.Resets);
        PlayerPreferences.SetInt(PlayerSettings.TUTORIAL, 1);
        rig.Step();
        // Setting the preference back is enough to bring the entry back in the next frame, since
        // it was hidden and not completed.
        Assert.False(rig.Manager.ActiveEntryIsTempHidden);
    }

    [Fact]
    public void Leaving_the_island_hides_the_shown_entry_lifts_its_block_and_the_next_island_brings_it_back_once_it_may_show()
    {
        var spawn = new FlagRequirement { Value = true };
        var close = new FlagRequirement();
        // This entry does not ask to be hidden when its spawn requirement lapses, so it is the
        // travel call that hides it here.
        TutorialEntry entry = BlockingEntry("travels", spawn, close);
        using var rig = new TutorialRig([entry]);
        rig.Step(2);
        Assert.True(rig.Manager.BlockPlacingBuildings);
        int resets = close.Resets;

        // The travel sequence calls in while the next island is not there yet, so nothing may show for now.
        spawn.Value = false;
        rig.Manager.OnTravelToNextIsland();
        Assert.True(rig.Manager.ActiveEntryIsTempHidden);
        Assert.False(rig.Manager.BlockPlacingBuildings);
        Assert.Equal(resets + 1, close.Resets);
        // A second call on an already hidden entry changes nothing: the reset count stays at one
        // more than before, so close tracking is not ended twice.
        rig.Manager.OnTravelToNextIsland();
        Assert.Equal(resets + 1, close.Resets);
        rig.Seconds(1f);
        Assert.False(rig.Canvas.Enabled);
        Assert.Same(entry, rig.Manager.ActiveEntry);

        ShownAgainOnceItMay(rig, spawn, close);
        // The entry can still be completed after the journey, which needs its close requirement to
        // be tested again.
        close.Value = true;
        rig.Step();
        Assert.Contains(entry.Guid, rig.Manager.CompletedEntries);
    }

    /// <summary>
    /// An entry for the first run only is not simply dropped later on. It is completed without
    /// being shown, and only once its spawn requirement holds, so entries depending on it stay in
    /// order.
    /// </summary>
    [Fact]
    public void After_a_first_game_first_run_entries_are_completed_unseen_when_their_requirements_hold()
    {
        var spawn = new FlagRequirement();
        TutorialEntry once = TutorialRig.Entry("once", new FlagRequirement());
        once.OnlySpawnOnFirstRun = true;
        once.SpawnRequirements = [spawn];
        TutorialEntry always = TutorialRig.Entry("always", new FlagRequirement());
        always.Dependencies = [once];
        using var rig = new TutorialRig([once, always]);
        PlayerPreferences.SetInt(PlayerSettings.FIRST_TUTORIAL_PLAYED, 1);
        // The first entry's requirement does not hold yet, so it is not completed, and the second
        // keeps waiting on it.
        rig.Step(3);
        Assert.Null(rig.Manager.ActiveEntry);

        spawn.Value = true;
        // One frame does both: the first entry is completed unseen and the second, now free,
        // becomes active. An entry that was never shown causes no cooldown.
        rig.Step();
        Assert.Contains(once.Guid, rig.Manager.CompletedEntries);
        Assert.Same(always, rig.Manager.ActiveEntry);
    }

    [Fact]
    public void Completing_the_last_counted_entry_switches_the_mode_off_and_writes_the_preferences_while_ignored_entries_remain()
    {
        var done = new FlagRequirement();
        TutorialEntry counted = TutorialRig.Entry("counted", done);
        TutorialEntry extra = TutorialRig.Entry("extra", new FlagRequirement());
        extra.IgnoreForCompletion = true;
        extra.Dependencies = [counted];
        // The process id in the folder name keeps test runs that happen at the same time out of
        // each other's preferences.
        string data = Path.Combine(Path.GetTempPath(), "ovra-tutorial-done-" + System.Environment.ProcessId);
        using var rig = new TutorialRig([counted, extra], dataPath: data);
        rig.Step(2);
        Assert.Equal(1, PlayerPreferences.GetInt(PlayerSettings.TUTORIAL, 1));

        done.Value = true;
        rig.Step(3);
        // The extra entry is still open at this point, but it is marked as ignored, so it does not
        // keep the tutorial from being complete.
        Assert.True(rig.Manager.IsTutorialComplete());
        // The default passed is 1, so a 0 can only come from a value that was really written.
        Assert.Equal(0, PlayerPreferences.GetInt(PlayerSettings.TUTORIAL, 1));
        Assert.Equal(1, PlayerPreferences.GetInt(PlayerSettings.SANDBOX_TUTORIAL_ON, 1));
        Assert.True(File.Exists(Path.Combine(data, PlayerPreferences.PreferencesPath)), "the preferences file was written");
    }

    [Fact]
    public void A_save_brings_back_the_completed_entries_and_the_camera_flag_and_drops_ids_no_entry_carries()
    {
        // Both entries complete by themselves after 0.1 s, while the third needs its flag and
        // stays open. That gives a save with completed and open entries.
        TutorialEntry done = TutorialRig.Entry("done");
        done.CloseAfterTime = 0.1f;
        TutorialEntry gone = TutorialRig.Entry("gone");
        gone.CloseAfterTime = 0.1f;
        TutorialEntry open = TutorialRig.Entry("open", new FlagRequirement());
        open.Dependencies = [done, gone];
        Ovra.Core.SaveLoad.GameState.SerializedGameState save;
        using (var rig = new TutorialRig([done, gone, open]))
        {
            // Long enough for both short entries to run one after the other, with the cooldown
            // between them.
            rig.Seconds(3f);
            Assert.Equal(2, rig.Manager.CompletedEntries.Count);
            // Called for its effect on the camera flag, which the restored manager is expected to
            // report; the returned value is not needed.
            _ = rig.Manager.TransitionToGameplay(0f);
            save = rig.Save();
        }

        // "gone" no longer exists in the content the game loads.
        using (var rig = new TutorialRig([done, open], save: save, known: [done, open]))
        {
            // Two ids were saved but only one is still known, so the restored list holds that one.
            // The dependency on the dropped entry does not keep the open entry from being
            // available.
            Assert.Equal([done.Guid], rig.Manager.CompletedEntries);
            Assert.True(rig.Manager.CameraTutorialComplete);
            Assert.False(rig.Manager.WillPlayCameraTutorial());
            Assert.Equal([open], rig.Manager.AvailableEntries);
        }
    }

    /// <summary>
    /// Each row gives the mode, the answers, the expected result and how many requirements are
    /// tested. With all needed, true then false decides after 2 tests and the third is left alone;
    /// with one needed, false then true also stops after 2. An empty list passes in both modes with
    /// no test.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { true, false, true }, false, 2)]
    [InlineData(true, new[] { true, true }, true, 2)]
    [InlineData(false, new[] { false, true, true }, true, 2)]
    [InlineData(false, new[] { false, false }, false, 2)]
    [InlineData(true, new bool[0], true, 0)]
    [InlineData(false, new bool[0], true, 0)]
    public void Requirement_lists_stop_testing_at_the_first_deciding_answer(bool all, bool[] values, bool expected, int tested)
    {
        FlagRequirement[] requirements = values.Select(v => new FlagRequirement { Value = v }).ToArray();
        Assert.Equal(expected, TutorialManager.RequirementsFullfilled(requirements, all));
        Assert.Equal(tested, requirements.Sum(r => r.Tests));
    }

    /// <summary>
    /// The finished entry and the unfinished one together tell the modes apart: needing all fails
    /// and needing one passes, hence the expected value of !all.
    /// </summary>
    [Fact]
    public void Dependencies_pass_when_empty_in_either_mode_and_otherwise_need_all_or_one()
    {
        TutorialEntry done = TutorialRig.Entry("done");
        done.CloseAfterTime = 0.05f;
        TutorialEntry waiting = TutorialRig.Entry("waiting", new FlagRequirement());
        using var rig = new TutorialRig([done, waiting]);
        rig.Seconds(0.5f);
        TutorialEntry probe = TutorialRig.Entry("probe");
        foreach (bool all in new[] { true, false })
        {
            probe.AllDependenciesMustBeFullfilled = all;
            probe.Dependencies = [];
            Assert.True(rig.Manager.DependenciesFullfilled(probe));
            probe.Dependencies = [done, waiting];
            Assert.Equal(!all, rig.Manager.DependenciesFullfilled(probe));
        }
    }

    /// <summary>
    /// The rig is not in a using statement because disposing it is the step under test. The manager
    /// is kept in a local so that its state can be read afterwards.
    /// </summary>
    [Fact]
    public void Destroying_the_manager_lifts_the_placement_block_and_resets_what_it_began()
    {
        var close = new FlagRequirement();
        var laterSpawn = new FlagRequirement();
        TutorialEntry blocking = TutorialRig.Entry("blocking", close);
        blocking.BlockPlacingBuildings = true;
        TutorialEntry later = TutorialRig.Entry("later", new FlagRequirement());
        later.SpawnRequirements = [laterSpawn];
        var rig = new TutorialRig([blocking, later]);
        rig.Step(2);
        TutorialManager manager = rig.Manager;
        Assert.True(manager.BlockPlacingBuildings);
        // This requirement belongs to an entry that was never shown, but its tracking began with
        // the manager, so it too must be reset at the end.
        int resets = laterSpawn.Resets;
        int closeResets = close.Resets;
        rig.Dispose();
        Assert.False(manager.BlockPlacingBuildings);
        Assert.Equal(closeResets + 1, close.Resets);
        Assert.Equal(resets + 1, laterSpawn.Resets);
        Assert.False(rig.Canvas.Enabled);
    }

    private static TutorialEntry BlockingEntry(string header, FlagRequirement spawn, FlagRequirement close)
    {
        TutorialEntry entry = TutorialRig.Entry(header, close);
        entry.SpawnRequirements = [spawn];
        entry.BlockPlacingBuildings = true;
        return entry;
    }

    /// <summary>A hidden entry whose spawn requirement holds again shows in the next frame, blocks again and tracks its close requirement again.</summary>
    private static void ShownAgainOnceItMay(TutorialRig rig, FlagRequirement spawn, FlagRequirement close)
    {
        spawn.Value = true;
        rig.Step();
        Assert.False(rig.Manager.ActiveEntryIsTempHidden);
        Assert.True(rig.Canvas.Enabled);
        Assert.True(rig.Manager.BlockPlacingBuildings);
        // The count is exactly 2, once for the first showing and once for this return. The helper
        // therefore fits only an entry that has been hidden and brought back a single time.
        Assert.Equal(2, close.Begins);
    }
}
