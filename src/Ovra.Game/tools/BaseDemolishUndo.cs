using System.Numerics;
using Ovra.BurnCards;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;

namespace Ovra.Tools;

/// <summary>What is needed to rebuild a demolished building.</summary>
public abstract class BaseDemolishUndo : BaseBurnCardUndo
{
    public Vector3 Position { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation { get; set; }

    public Vector3 Scale { get; set; }

    public int Score { get; set; }

    /// <summary>The building type's id.</summary>
    public AssetGuid BuildingID { get; set; }

    public AssetGuid Variation { get; set; }

    public int ScoreRemoved { get; set; }

    public bool HadSpirit { get; set; }

    /// <summary>Puts the settings' Demolish card back on the toolbar, without animation.</summary>
    public static void GiveDemolishCard()
    {
        if (RootManager.FindManager<BurnCardManager>()?.DemolishBurnCard is { } card)
        {
            BurnCardManager.Toolbar?.AddBurnCards([card], false, false, false, true);
        }
    }
}
