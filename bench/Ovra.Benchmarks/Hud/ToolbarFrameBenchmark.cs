/*
 * Builds the toolbar on a canvas, starts the managers it works with, fills it with building
 * buttons and times it once settled. UpdateBar calls the bar's update alone, while Frame steps the
 * whole host, so the two figures set the bar's share against the full frame. Both use the same
 * toolbar and host, and Cleanup also resets a static holder that would outlive them.
 */
using BenchmarkDotNet.Attributes;
using Ovra.Buildings;
using Ovra.BuildingRewards;
using Ovra.Code.Core.Utility;
using Ovra.Content.Loading;
using Ovra.Content.Settings;
using Ovra.Core.Cameras;
using Ovra.Content.Scenes;
using Ovra.Core.AssetManagement;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Tools;
using Ovra.UI.BuildingBar;
using Ovra.UI.ButtonPrompts;
using Ovra.UI.General;

namespace Ovra.Benchmarks.Hud;

/// <summary>
/// A steady frame of the main toolbar holding 20 building types, with the first one's tooltip shown or not: the bar's
/// per-frame update (which moves its tooltips), and the whole engine frame that also lays the interface out.
/// </summary>
[MemoryDiagnoser]
public class ToolbarFrameBenchmark
{
    private const int BUTTONS = 20;

    private HeadlessHost? _host;
    private BuildingBarHighscore? _toolbar;

    [Params(false, true)]
    public bool TooltipShown { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        // Content is static and loaded once for the process.
        if (!GameContent.IsLoaded)
        {
            GameContent.Load(ContentFolder.DefaultPath);
        }

        AssetDatabase database = GameContent.Database;
        var canvas = new SceneObject("Interface").AddComponent<Canvas>();
        _toolbar = ToolbarBuilder.Build(canvas.Transform, database);
        _ = new SceneObject("Root").AddComponent<BenchRoot>();
        RootManager.StartInitializing();
        // The managers need frames to initialize, and the buttons are added only once they are
        // ready.
        _host.RunUntil(() => RootManager.IsInitialized, 100, "initialized");

        BuildingSetting[] types = database.GetAll<BuildingSetting>().ToArray();
        for (int i = 0; i < BUTTONS; i++)
        {
            // The index wraps, so with 8 types button 8 shows type 0 again; at least one type must
            // exist, or the remainder divides by zero.
            _toolbar.AddBuilding(types[i % types.Length], false, false, -1);
        }

        if (TooltipShown)
        {
            // Pressing the first button stands for the tooltip case; it has to follow the loop,
            // which creates that button.
            _toolbar.OnBuildingButtonPressed(_toolbar.BuildingButtons[0]);
        }

        // Sixty frames let the effects of adding and pressing play out, so a steady state is
        // measured.
        _host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RootManager.StartDestroying();
        _host!.RunUntil(() => RootManager.IsDestroyed, 100, "destroyed");
        // Cleared by hand because it is static and disposing the host is not what resets it here.
        IBuildingBarHoldings.Current = null;
        _host.Dispose();
    }

    [Benchmark]
    public int UpdateBar()
    {
        _toolbar!.UpdateBar();
        // The count is returned only so that the benchmark yields a value.
        return _toolbar.BuildingButtons.Count;
    }

    [Benchmark]
    public int Frame()
    {
        _host!.Step();
        return _toolbar!.BuildingButtons.Count;
    }

    private static ButtonPromptManagerSettings Prompts(AssetDatabase database)
    {
        // The input actions come from GameContent and are put on the settings before the manager
        // is constructed with them.
        var settings = database.GetSingle<ButtonPromptManagerSettings>();
        settings.InputActions = GameContent.InputActions;
        return settings;
    }

    private sealed class BenchRoot : RootManager
    {
        /// <summary>
        /// The whole list is built at once when this is called, which also creates the camera
        /// object, so it needs a running host and loaded content.
        /// </summary>
        protected override IEnumerable<IManager> RegisterManagers()
        {
            AssetDatabase database = GameContent.Database;
            return
            [
                new GuidManager(database.GetSingle<GuidManagerSettings>()),
                new InputManager(GameContent.InputActions),
                new CameraManager(new SceneObject("Main Camera").AddComponent<Camera>(), PresentationSettingsFactory.CreateCameraManagerSettings()),
                new ToolManager(),
                new UIManager(database.GetSingle<UIManagerSettings>()),
                new BuildingRewardManager(database.GetSingle<BuildingRewardManagerSettings>()),
                new MiscTrackerManager(),
                new ButtonPromptManager(Prompts(database)),
            ];
        }
    }
}
