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
using Ovra.UI.General;

namespace Ovra.Benchmarks.Hud;

/// <summary>A steady frame of the main toolbar holding 20 building types: its whole per-frame update.</summary>
[MemoryDiagnoser]
public class ToolbarFrameBenchmark
{
    private const int BUTTONS = 20;

    private HeadlessHost? _host;
    private BuildingBarHighscore? _toolbar;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        if (!GameContent.IsLoaded)
        {
            GameContent.Load(ContentFolder.DefaultPath);
        }

        AssetDatabase database = GameContent.Database;
        var canvas = new SceneObject("Interface").AddComponent<Canvas>();
        _toolbar = ToolbarBuilder.Build(canvas.Transform, database);
        _ = new SceneObject("Root").AddComponent<BenchRoot>();
        RootManager.StartInitializing();
        _host.RunUntil(() => RootManager.IsInitialized, 100, "initialized");

        BuildingSetting[] types = database.GetAll<BuildingSetting>().ToArray();
        for (int i = 0; i < BUTTONS; i++)
        {
            _toolbar.AddBuilding(types[i % types.Length], false, false, -1);
        }

        _host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RootManager.StartDestroying();
        _host!.RunUntil(() => RootManager.IsDestroyed, 100, "destroyed");
        IBuildingBarHoldings.Current = null;
        _host.Dispose();
    }

    [Benchmark]
    public int UpdateBar()
    {
        _toolbar!.UpdateBar();
        return _toolbar.BuildingButtons.Count;
    }

    private sealed class BenchRoot : RootManager
    {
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
            ];
        }
    }
}
