using Ovra.Localization;
using Ovra.Tools;

namespace Ovra.UI.BuildingBar;

/// <summary>The undo button, which also carries the toolbar's one-level undo slot.</summary>
public sealed class UndoButton : ToolbarButton
{
    internal LocalizedString _tooltipLocKey;

    /// <summary>1 when the last plain placement can be undone, else 0.</summary>
    public uint LastBuildingSeed;

    /// <summary>Position in the bar of the button the last placed building came from.</summary>
    public int LastButtonSiblingIndex;

    /// <summary>A pending demolition or boon-card undo; it goes before a plain placement.</summary>
    public BaseBurnCardUndo? SpecialUndo;

    public LocalizedString TooltipLocKey => _tooltipLocKey;

    /// <summary>Nothing is pending.</summary>
    public bool IsEmpty => LastBuildingSeed == 0 && SpecialUndo == null;

    public void ClearSlot()
    {
        SpecialUndo = null;
        LastBuildingSeed = 0;
    }

    public override void Cleanup()
    {
        base.Cleanup();
        ClearSlot();
        LastButtonSiblingIndex = 0;
    }
}
