namespace Ovra.Tools;

/// <summary>
/// What pointer picking asks of the manager that runs the active tool. That manager implements it and is found
/// among the game's managers; with none registered no tool counts as active.
/// </summary>
public interface IActiveToolView
{
    /// <summary>A tool is active and it is the demolish tool or derives from it.</summary>
    bool DemolishToolActive { get; }
}
