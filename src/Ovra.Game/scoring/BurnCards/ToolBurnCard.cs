using Ovra.Core.ManagerSystem;
using Ovra.Tools;

namespace Ovra.BurnCards;

/// <summary>A card that opens a tool: the tool it opened is closed with the card.</summary>
public abstract class ToolBurnCard : BurnCard
{
    public override void Activate()
    {
        ITool tool = CreateTool();
        ToolReference = tool;
        RootManager.GetManager<ToolManager>().ActivateTool(tool, this);
    }

    public override void Deactivate()
    {
        RootManager.GetManager<ToolManager>().DeactivateCurrentTool();
        CleanUp();
    }

    public override void CleanUp() => ToolReference = null;

    protected abstract ITool CreateTool();
}
