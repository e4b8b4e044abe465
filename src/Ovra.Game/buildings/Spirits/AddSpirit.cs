using Ovra.Core.ManagerSystem;
using Ovra.Engine.Scenes;

namespace Ovra.Buildings;

/// <summary>Marks art whose building gets a spirit when the island generator creates it.</summary>
public sealed class AddSpirit : Component
{
    public static void Add(Building building) => RootManager.FindManager<SpiritManager>()?.AddToSpawn(building);
}
