/*
 * Checks that undoing a building brings back the same pick. Each of twenty rounds picks, uses the
 * pick, enters the undo state and picks again, expecting the same number. The world is never
 * started, since the tracker is built from the setting alone.
 */
using Ovra.Buildings;

namespace Ovra.Game.Tests.Buildings;

public sealed class ArtUndoSeedTests : IDisposable
{
    private readonly BuildingWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_used_pick_keeps_its_own_seed_for_the_undo_however_the_clock_moves()
    {
        BuildingSetting house = _world.Type("House", "A_01", "A_02", "B_01", "B_02", "C_01", "C_02", "D_01");
        var tracker = new BuildingSeedTracker(house);

        for (int round = 0; round < 20; round++)
        {
            tracker.GetBuildingPrefab(out int placed);
            // Read before the pick is used, because using it moves NextSeed on.
            uint pickSeed = tracker.NextSeed;
            tracker.BuildingPrefabUsed();
            Assert.Equal(pickSeed, tracker.UndoSeed);
            Assert.NotEqual(pickSeed, tracker.NextSeed);

            tracker.EnterUndoState();
            tracker.GetBuildingPrefab(out int repeated);
            Assert.Equal(placed, repeated);
            tracker.BuildingPrefabUsed();
            Assert.Equal(pickSeed, tracker.UndoSeed);
        }
    }
}
