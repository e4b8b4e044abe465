using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Physics;

namespace Ovra.Game.Tests.Buildings.PropertyBuildings;

/// <summary>Booted-game steps for the island-property tests: property buildings beside a free spot, tracked as a generated island tracks them.</summary>
internal static class PropertyIsland
{
    /// <summary>Puts buildings of the type at the offsets from a free ground point, lets the manager track the island, and gives the point.</summary>
    public static Vector3 Raise(TestGame.TestGame game, BuildingSetting type, params Vector3[] offsets)
    {
        Vector3 ground = game.FindGroundPoint();
        game.OnMainLoop(() =>
        {
            foreach (Vector3 offset in offsets)
            {
                game.Buildings.Create(type, 0, 0, default, true, -1, ground + offset, Vector3.One, Vector3.Zero);
            }

            Physics.SyncTransforms();
            RootManager.GetManager<IslandPropertiesBuildingManager>().OnIslandGenerated();
        });
        return ground;
    }
}
