namespace Ovra.Tools;

/// <summary>The undo record of a demolished building.</summary>
public sealed class BuildingDemolishUndo : BaseDemolishUndo
{
}
