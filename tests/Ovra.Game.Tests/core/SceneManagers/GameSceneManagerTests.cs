/*
 * Runs GameSceneManager under a headless host and compares its managers with ManagerTable, whose
 * rows give each manager's name, place in the order and the managers it waits for. The constructor
 * fills in the settings, a test then calls RootManager.StartInitializing, and the host runs frames
 * until initialization is finished. One test reads only the table and checks that its waits can
 * all be met. RootManager is driven through static calls, so a root has to exist before
 * StartInitializing is called.
 */
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.SceneManagers;

namespace Ovra.Game.Tests.Core.SceneManagers;

public sealed class GameSceneManagerTests : IDisposable
{
    /// <summary>
    /// Prefix of the message a waiting manager reports. What follows it is compared with the class
    /// names in the table.
    /// </summary>
    private const string WAITING_FOR = "Waiting for ";

    private readonly HeadlessHost _host = new();
    private readonly GameSceneManager _root;

    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own host and root. Registration
    /// is not started here, which leaves a test free to change a setting first.
    /// </summary>
    public GameSceneManagerTests()
    {
        _root = new SceneObject("GameSceneManager").AddComponent<GameSceneManager>();
        _root.GuidManagerSettings = new GuidManagerSettings();
        _root.BuildingManagerSettings = new BuildingManagerSettings();
        _root.InputActions = Ovra.Game.Tests.Presentation.GameInputAsset.Load();
        _root.MainCamera = new SceneObject("Main Camera").AddComponent<Ovra.Engine.Rendering.Camera>();
        _root.CameraManagerSettings = Ovra.Content.Settings.PresentationSettingsFactory.CreateCameraManagerSettings();
        _root.MousePositionManagerSettings = Ovra.Content.Settings.PresentationSettingsFactory.CreateMousePositionManagerSettings();
        _root.CursorManagerSettings = Ovra.Content.Settings.PresentationSettingsFactory.CreateCursorManagerSettings();
        _root.UIManagerSettings = new Ovra.UI.General.UIManagerSettings();
        _root.AutoSaveManagerSettings = new Ovra.UI.AutoSaving.AutoSaveManagerSettings();
        Ovra.Game.Tests.Islands.IslandWorld.Equip(_root);
        _root.ScoreManagerSettings = new Ovra.Scores.ScoreManagerSettings { TargetPackThresholds = [20] };
        _root.BuildingRewardManagerSettings = new Ovra.BuildingRewards.BuildingRewardManagerSettings();
        _root.BurnCardManagerSettings = new Ovra.BurnCards.BurnCardManagerSettings();
        _root.ScorePreviewManagerSettings = new Ovra.Scores.ScorePreviewManagerSettings();
        // Takes the asset from the root, so InputActions must have been assigned before this.
        _root.ButtonPromptManagerSettings = new Ovra.UI.ButtonPrompts.ButtonPromptManagerSettings { InputActions = _root.InputActions };
        _root.ScoreCoinManagerSettings = new Ovra.Scores.ScoreCoinManagerSettings();
        _root.BonusScoreManagerSettings = new Ovra.Scores.Bonus.BonusScoreManagerSettings();
        _root.OutlineManagerSettings = new Ovra.Core.Rendering.OutlineManagerSettings();
        _root.SnapPointManagerSettings = new Ovra.Buildings.SnapPointManagerSettings();
        _root.BuildingToolMobileControlsManagerSettings = new Ovra.Tools.BuildingToolMobileControlsManagerSettings();
        _root.IslandPropertiesBuildingManagerSettings = new Ovra.Buildings.IslandPropertiesBuildingManagerSettings();
        _root.LanternManagerSettings = new Ovra.Code.Buildings.LanternManagerSettings();
        _root.SpiritManagerSettings = new Ovra.Buildings.SpiritManagerSettings();
        _root.SandboxHeightPreviewManagerSettings = new Ovra.Sandbox.SandboxHeightPreviewManagerSettings();
        _root.ScoreShapePreviewManagerSettings = new Ovra.Scores.ScoreShapePreviewManagerSettings();
        _root.WorldTooltipManagerSettings = new Ovra.UI.WorldTooltips.WorldTooltipManagerSettings();
        _root.TutorialManagerSettings = new Ovra.UI.Tutorial.TutorialManagerSettings();
        _root.SandboxManagerSettings = new Ovra.Sandbox.SandboxManagerSettings();
        _root.QualityManagerSettings = new Ovra.Quality.QualityManagerSettings();
        _root.FilterManagerSettings = new Ovra.FX.FilterManagerSettings();
        _root.SandboxManagerSettings = new Ovra.Sandbox.SandboxManagerSettings();
        _root.Volume = new SceneObject("Post Processing").AddComponent<Ovra.Engine.Rendering.PostProcessVolume>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_table_of_waits_has_no_cycle()
    {
        // ToDictionary throws on a repeated key, so this also proves that the names in the table
        // are unique.
        var waits = ManagerTable.Rows.ToDictionary(row => row.Name, row => row.Waits);
        Assert.Equal(43, waits.Count);
        Assert.Equal(22, waits.Count(pair => pair.Value.Length > 0));
        Assert.All(waits.Values.SelectMany(w => w), name => Assert.True(waits.ContainsKey(name), name));

        // Each round marks the managers whose waits are all done. If B waits for A, round one
        // takes A and round two takes B. In a cycle no name would be ready, and NotEmpty then
        // fails the test instead of letting the loop run forever.
        var done = new HashSet<string>();
        while (done.Count < waits.Count)
        {
            // ToList fixes the round's result before UnionWith changes done, which the filter
            // reads.
            var ready = waits.Keys.Where(name => !done.Contains(name) && waits[name].All(done.Contains)).ToList();
            Assert.NotEmpty(ready);
            done.UnionWith(ready);
        }
    }

    [Fact]
    public void Registered_managers_keep_the_table_order_and_wait_only_as_it_says()
    {
        var order = ManagerTable.Rows.Select(row => row.Name).ToList();
        RootManager.StartInitializing();

        // Read before any frame has run: registration is complete when StartInitializing returns,
        // while initialization is not.
        var names = _root.Managers.Select(m => m.GetType().Name).ToList();
        // Must come before the order check, because IndexOf gives -1 for a name the table lacks.
        // The table may hold names that are not registered; only the relative order of the
        // registered ones is compared.
        Assert.All(names, name => Assert.Contains(name, order));
        Assert.Equal(names.OrderBy(order.IndexOf), names);
        Assert.Equal(names.Distinct(), names);

        var offered = _root.Managers.ToDictionary(m => m, _ => new List<string>());
        // The condition also collects data: each time it is evaluated it samples every manager's
        // message. A wait that begins and ends between two samples is not seen.
        _host.RunUntil(() =>
        {
            foreach (IManager manager in _root.Managers)
            {
                string? message = _root.GetManagerMessage(manager);
                // Records a wait only when it differs from the last one stored, so A, A, B over
                // three samples becomes A, B. The comparison is with the bare name's list entry,
                // and the count is tested first because an empty list has no last item.
                if (message != null && message.StartsWith(WAITING_FOR, StringComparison.Ordinal) && (offered[manager].Count == 0 || offered[manager][^1] != message))
                {
                    offered[manager].Add(message[WAITING_FOR.Length..]);
                }
            }

            return RootManager.IsInitialized;
        }, 600, "all managers initialized");

        foreach (IManager manager in _root.Managers)
        {
            string[] expected = ManagerTable.Rows.Single(row => row.Name == manager.GetType().Name).Waits;
            var seen = offered[manager];
            // Checks one direction only: what was seen must be in the row, but a listed wait may
            // go unseen, for instance when it was met at once. This also keeps -1 out of the
            // IndexOf ordering below.
            Assert.All(seen, awaited => Assert.Contains(awaited, expected));
            Assert.Equal(seen.OrderBy(w => Array.IndexOf(expected, w)), seen);
        }
    }

    [Fact]
    public void Every_manager_is_found_by_its_class_and_replaced_by_a_new_game()
    {
        RootManager.StartInitializing();
        _host.RunUntil(() => RootManager.IsInitialized, 600, "first game initialized");
        // Copied so that the old instances can still be compared once the root holds new ones.
        var first = _root.Managers.ToList();
        foreach (IManager manager in first)
        {
            Assert.Same(manager, Find(manager.GetType()));
        }

        RootManager.StartDestroying();
        _host.RunUntil(() => RootManager.IsDestroyed, 600, "first game destroyed");
        // No frame runs after this, so the loop below shows that lookup already gives the new
        // managers before they have finished initializing.
        RootManager.StartInitializing();

        foreach (IManager old in first)
        {
            IManager current = Find(old.GetType());
            Assert.NotSame(old, current);
            Assert.IsType(old.GetType(), current);
        }
    }

    [Fact]
    public void Missing_settings_fail_the_registration()
    {
        _root.GuidManagerSettings = null;

        // The exception leaves StartInitializing directly, without a frame being run, and its
        // message names the missing property.
        var error = Assert.Throws<InvalidOperationException>(RootManager.StartInitializing);
        Assert.Equal("GameSceneManager has no GuidManagerSettings.", error.Message);
        Assert.False(RootManager.IsInitialized);
    }

    /// <summary>
    /// GetManager takes its type as a type argument, but here the type is known only at run time,
    /// so the call is built by reflection. The first null is the target of a static method. An
    /// exception from GetManager would arrive wrapped in a TargetInvocationException.
    /// </summary>
    private static IManager Find(Type type)
    {
        var method = typeof(RootManager).GetMethod(nameof(RootManager.GetManager))!.MakeGenericMethod(type);
        return (IManager)method.Invoke(null, null)!;
    }
}
