/*
 * Raises the temple counter that DecreaseTempleCountEvent lowers again, so both must use the same
 * tracker key.
 */
using Ovra.Buildings;
using Ovra.Code.Core.Utility;
using Ovra.Core.ManagerSystem;
using Ovra.Tools;

namespace Ovra.Code.Buildings;

/// <summary>Counts a placed temple.</summary>
public sealed class IncreaseTempleCountEvent : BuildingEvent
{
    public override void Invoke(Building building) => RootManager.GetManager<MiscTrackerManager>().Increase(MiscTrackerManager.TOTAL_NR_OF_TEMPELS);
}
