using Ovra.Buildings;
using Ovra.Code.Core.Utility;
using Ovra.Core.ManagerSystem;
using Ovra.Tools;

namespace Ovra.Code.Buildings;

/// <summary>Takes back an undone temple, not below 0.</summary>
public sealed class DecreaseTempleCountEvent : BuildingEvent
{
    public override void Invoke(Building building) => RootManager.GetManager<MiscTrackerManager>().DecreaseMinZero(MiscTrackerManager.TOTAL_NR_OF_TEMPELS);
}
