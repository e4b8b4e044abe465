using Ovra.Core.Cameras;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Island.Generation;
using Ovra.Tools.BuildingToolValidators;

namespace Ovra.Tools;

/// <summary>
/// Holds the one tool that owns the player's pointer, runs it once per frame, closes it on a short "Cancel" press
/// and announces every activation and deactivation.
/// </summary>
public sealed class ToolManager : IManager, IActiveToolView
{
    public const float IGNORE_CANCEL_CAMERA_DRAG_THRESHOLD = 80f;

    private InputManager? _input;
    private ITool? _activeTool;
    private object? _owner;
    private float _dragAmountSinceCancelDown;
    private bool _hadActiveToolThisFrame;

    /// <summary>Static so listeners may subscribe before the manager exists; emptied when the manager is destroyed.</summary>
    public static event Action<ITool>? OnToolActivated;

    public static event Action<ITool>? OnToolDeactivated;

    public bool HaveActiveTool => _activeTool != null;

    public bool HaveToolOwner => _owner != null;

    /// <summary>A tool was active when this frame's update began.</summary>
    public bool HadActiveToolThisFrame => _hadActiveToolThisFrame;

    public bool DemolishToolActive => _activeTool is DemolishTool;

    public IEnumerator<string?>? Initialize()
    {
        LevelGenerationManager.OnIslandGenerated += WarmUpWallSearch;
        return InitializeSteps();
    }

    public IEnumerator<string?>? Destroy()
    {
        LevelGenerationManager.OnIslandGenerated -= WarmUpWallSearch;
        OnToolActivated = null;
        OnToolDeactivated = null;
        return null;
    }

    public void ActivateTool(ITool tool, object? owner)
    {
        ArgumentNullException.ThrowIfNull(tool);
        WarmUpWallSearch();
        DeactivateCurrentTool();
        _activeTool = tool;
        _owner = owner;
        tool.OnEnter();
        OnToolActivated?.Invoke(tool);
    }

    public void DeactivateCurrentTool()
    {
        ITool? tool = _activeTool;
        if (tool == null)
        {
            return;
        }

        OnToolDeactivated?.Invoke(tool);
        tool.OnExit();
        _activeTool = null;
        _owner = null;
    }

    public ITool? GetActiveTool() => _activeTool;

    public object? GetOwner() => _owner;

    public bool IsOwner(object? obj) => ReferenceEquals(obj, _owner);

    public bool HaveActiveToolOfType<T>()
        where T : class, ITool => _activeTool is T;

    public bool TryToGetActiveToolAs<T>(out T? tool)
        where T : class, ITool
    {
        tool = _activeTool as T;
        return tool != null;
    }

    public void Update()
    {
        InputManager input = _input ?? throw new InvalidOperationException("ToolManager is not initialized.");
        _hadActiveToolThisFrame = _activeTool != null;
        if (input.GetButtonDown(GameInputActions.CANCEL))
        {
            _dragAmountSinceCancelDown = 0f;
        }

        _dragAmountSinceCancelDown = CameraManager.AccumulateDragAmount(input, GameInputActions.CANCEL, _dragAmountSinceCancelDown);
        UpdateActiveTool(input);
    }

    private void UpdateActiveTool(InputManager input)
    {
        if (_activeTool == null)
        {
            return;
        }

        _activeTool.Update();
        if (_activeTool == null)
        {
            return;
        }

        bool cancel = input.GetButtonUp(GameInputActions.CANCEL)
            && input.ValidCancelTime
            && !input.GetButtonUp(GameInputActions.CONFIRM)
            && _dragAmountSinceCancelDown < IGNORE_CANCEL_CAMERA_DRAG_THRESHOLD
            && _activeTool.OnCancel();
        if (!cancel)
        {
            return;
        }

        if (_activeTool is BuildingTool buildingTool)
        {
            buildingTool.BuildingToolSettings.CancelAudio?.Play();
        }

        DeactivateCurrentTool();
    }

    /// <summary>
    /// Compiles the wall search on a worker, once a process: as a new island is ready, well before a wall tool first
    /// asks for a route, or at the latest as the first tool opens.
    /// </summary>
    private static void WarmUpWallSearch() => WallPathfinder.WarmUpInBackground();

    private IEnumerator<string?> InitializeSteps()
    {
        foreach (string wait in RootManager.WaitFor<CameraManager>())
        {
            yield return wait;
        }

        foreach (string wait in RootManager.WaitFor<InputManager>())
        {
            yield return wait;
        }

        _input = RootManager.GetManager<InputManager>();
    }
}
