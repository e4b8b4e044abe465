using Ovra.BuildingRewards;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Tools;
using Ovra.UI.BuildingBar;

namespace Ovra.UI.Tutorial;

/// <summary>The parts of the running game the tutorial's requirements look at; each is none outside a game.</summary>
internal static class TutorialGame
{
    public static BuildingBarHighscore? Toolbar => RootManager.HasInstance ? RootManager.FindManager<BuildingRewardManager>()?.BuildingBarHighscore : null;

    public static InputManager? Input => RootManager.HasInstance ? RootManager.FindManager<InputManager>() : null;

    /// <summary>The active tool when it is a building tool.</summary>
    public static BuildingTool? ActiveBuildingTool => RootManager.HasInstance ? RootManager.FindManager<ToolManager>()?.GetActiveTool() as BuildingTool : null;

    public static ITool? ActiveTool => RootManager.HasInstance ? RootManager.FindManager<ToolManager>()?.GetActiveTool() : null;
}
