using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Platform;
using Ovra.Island;
using Ovra.Scores;

namespace Ovra.Tools;

/// <summary>What is needed to rebuild a demolished building, and the steps every demolition undo shares.</summary>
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

    /// <summary>How many spirits went with the building; a record that had a spirit counts at least one.</summary>
    public int SpiritCount { get; set; }

    /// <summary>The spirits to give back: older saves carry only the flag, which stands for one.</summary>
    public int SpiritsToReturn => HadSpirit ? Math.Max(1, SpiritCount) : 0;

    /// <summary>
    /// Rebuilds the building as it stood, gives back its spirits, the score the demolition took and the Demolish
    /// card. A type the id no longer names (a save made with other content) rebuilds nothing; the rest still comes back.
    /// </summary>
    public override void DoUndo()
    {
        if (FindBuildingType() is { } type)
        {
            Building building = Rebuild(RootManager.GetManager<BuildingManager>(), type);
            ReturnSpirit(building);
        }

        ReturnScore();
        GiveDemolishCard();
    }

    /// <summary>Creates the building again at its recorded pose, with its creation event.</summary>
    protected virtual Building Rebuild(BuildingManager registry, BuildingSetting type) =>
        registry.Create(type, Score, 0, Variation, true, -1, Position, Scale, Rotation);

    private BuildingSetting? FindBuildingType()
    {
        BuildingSetting? type = RootManager.GetManager<GuidManager>().GetScriptableObjectFromGuid<BuildingSetting>(BuildingID);
        if (type == null)
        {
            Log.Warning("The demolished building's type " + BuildingID + " is not in this game; only its score and card come back.");
        }

        return type;
    }

    /// <summary>Gives back the score the demolition took, less what the finished card earned on an Aurora island.</summary>
    private void ReturnScore()
    {
        int bonus = RootManager.FindManager<IslandPropertiesManager>()?.GetAuroraBonusBurnCardScore() ?? 0;
        RootManager.GetManager<ScoreManager>().ModifyScore(ScoreRemoved - bonus, true);
    }

    private void ReturnSpirit(Building building)
    {
        int count = SpiritsToReturn;
        if (count > 0)
        {
            CardToolLinks.ReturnSpirits(building, count);
        }
    }

    private static void GiveDemolishCard() => CardToolLinks.GiveDemolishCard();
}
