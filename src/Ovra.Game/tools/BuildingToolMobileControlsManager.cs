using Ovra.Core.ManagerSystem;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;

namespace Ovra.Tools;

/// <summary>
/// Serves the layer mask with which touch input picks buildings and tracks the active building tool. The
/// on-screen controls it could hold are never created, so showing and hiding them does nothing.
/// </summary>
public sealed class BuildingToolMobileControlsManager : IManager
{
    public const string PARENT_NAME = "Building Tool Mobile Controls";

    private readonly BuildingToolMobileControlsManagerSettings? _settings;
    private readonly Transform _parent;
    private BuildingTool? _currentTool;

    public BuildingToolMobileControlsManager(BuildingToolMobileControlsManagerSettings? settings)
    {
        _settings = settings;
        _parent = new SceneObject(PARENT_NAME).Transform;
    }

    /// <summary>The active building tool, or none.</summary>
    public BuildingTool? CurrentTool => _currentTool;

    public Transform Parent => _parent;

    public IEnumerator<string?>? Initialize() => InitializeSteps();

    public IEnumerator<string?>? Destroy()
    {
        _currentTool = null;
        ToolManager.OnToolActivated -= OnToolActivated;
        ToolManager.OnToolDeactivated -= OnToolDeactivated;
        return null;
    }

    public void Update()
    {
    }

    /// <summary>The settings' mask; 0 with an error when the settings are missing.</summary>
    public int GetBuildingToolCollisionMask()
    {
        if (_settings == null)
        {
            Log.Error("BuildingToolMobileControlsManagerSettings is not set.");
            return 0;
        }

        return _settings.buildingToolCollisionMask;
    }

    /// <summary>Would show the on-screen controls; none are ever created.</summary>
    public void Show()
    {
    }

    /// <summary>Would hide the on-screen controls; none are ever created.</summary>
    public void Hide()
    {
    }

    private void OnToolActivated(ITool tool)
    {
        if (tool is BuildingTool buildingTool)
        {
            _currentTool = buildingTool;
        }
    }

    private void OnToolDeactivated(ITool tool) => _currentTool = null;

    private IEnumerator<string?> InitializeSteps()
    {
        foreach (string wait in RootManager.WaitFor<ToolManager>())
        {
            yield return wait;
        }

        ToolManager.OnToolActivated += OnToolActivated;
        ToolManager.OnToolDeactivated += OnToolDeactivated;
    }
}
