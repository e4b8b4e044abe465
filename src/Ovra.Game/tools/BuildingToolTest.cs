using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI.Immediate;

namespace Ovra.Tools;

/// <summary>
/// A developer's component that starts the building tool for a fixed type from the keys 1 and 2, without the
/// toolbar. It acts only where a scene holds it and a keyboard is attached.
/// </summary>
public sealed class BuildingToolTest : Component
{
    private BuildingTool? _tool;

    public BuildingToolSettings? ToolSettings { get; set; }

    public BuildingSetting? TestBuilding { get; set; }

    public BuildingSetting? Test02Building { get; set; }

    /// <summary>The last tool this component created.</summary>
    public BuildingTool? Tool => _tool;

    protected override void Update()
    {
        Keyboard keyboard = Keyboard.Current;
        // Keys typed into the developer console are not test keys.
        if (ToolSettings is not { } settings || !RootManager.HasInstance || !RootManager.IsInitialized || ImmediateOverlay.Current.HasKeyboardFocus)
        {
            return;
        }

        BuildingSetting? type;
        if (keyboard.WasPressedThisFrame(Key.Digit1) && TestBuilding != null)
        {
            type = TestBuilding;
        }
        else if (keyboard.WasPressedThisFrame(Key.Digit2) && Test02Building != null)
        {
            type = Test02Building;
        }
        else
        {
            return;
        }

        ToolManager tools = RootManager.GetManager<ToolManager>();
        if (tools.IsOwner(this))
        {
            return;
        }

        _tool = new BuildingTool(settings, type);
        tools.ActivateTool(_tool, this);
    }
}
