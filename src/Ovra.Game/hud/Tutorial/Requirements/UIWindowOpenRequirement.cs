/*
 * Tests the type of the one open singleton window; no open window or no active UI manager gives
 * null, which matches neither type, so both settings then fail.
 */
using Ovra.UI.General;
using Ovra.UI.PackWindows;

namespace Ovra.UI.Tutorial;

/// <summary>The building-pack or the boon-pack choice window is open.</summary>
public sealed class UIWindowOpenRequirement : ScriptableRequirement
{
    public enum WindowType
    {
        SelectBuildingPack = 0,
        SelectBurnCardPack = 1,
    }

    public WindowType Window { get; set; }

    public override bool IsFullfilled()
    {
        SingletonWindow? open = UIManager.Active?.OpenSingletonWindow;
        return Window == WindowType.SelectBuildingPack ? open is SelectBuildingPackWindow : open is SelectBurnCardPackWindow;
    }
}
