namespace Ovra.Tools;

/// <summary>A pending undo of the main toolbar.</summary>
public abstract class BaseBurnCardUndo
{
}
