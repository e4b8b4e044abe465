/*
 * Checks that saved references between rocks, spirits and buildings still point to the right ones
 * when a building saved before them cannot be restored. The test swaps the building at index 0 for
 * an unknown type, fills one rock and part of another, attaches two spirits, and then saves and
 * continues. Continuing creates new building objects, so positions noted beforehand identify them
 * afterwards. The pending burst must come back as well and still go off.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Game.Tests.TestGame;

namespace Ovra.Game.Tests.Buildings.PropertyBuildings;

/// <summary>Quitting and continuing a game with sacred rocks and spirits, in the game booted from the content.</summary>
public sealed class PropertySaveGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const int SECONDS = 60;

    private readonly TestGame.TestGame _game = fixture.Game;

    private static IslandPropertiesBuildingManager Properties => RootManager.GetManager<IslandPropertiesBuildingManager>();

    private static SpiritManager Spirits => RootManager.GetManager<SpiritManager>();

    [GameFact]
    public void Rocks_their_pending_burst_and_spirits_come_back_on_their_own_buildings_when_an_earlier_saved_type_is_gone()
    {
        _game.StartNewHighScoreGame();
        PropertyIsland.Raise(_game, Properties.Settings.SacredRockBuilding!, new Vector3(0f, 0f, 4f), new Vector3(20f, 0f, 0f));
        Building full = Properties.SacredRocks[0].Building;
        Building half = Properties.SacredRocks[1].Building;
        // Taken from the end of the list to keep it apart from the building at index 0, which is
        // replaced below.
        Building tree = _game.Buildings.Buildings.Last(b => b.Setting.IsTree);

        // The first building becomes one of a type this build will not know when the save is read back.
        Building first = _game.Buildings.Buildings[0];
        // A type with a guid that the content does not hold. It borrows the first building's art
        // so that it can stand on the island until the save.
        var unknown = new BuildingSetting { Guid = new AssetGuid(0x5eed, 0x7e57), ArtPrefabs = first.Setting.ArtPrefabs, IsEnviromental = true };
        _game.OnMainLoop(() =>
        {
            _game.Buildings.ReplaceBuilding(0, unknown, default);
            half.Setting.RaiseProvidingBonusScore(half, 40);
            full.Setting.RaiseProvidingBonusScore(full, 100);
            Spirits.AddSpirit(half, false);
            // Gives the spirit a previous building by hand, so the save has to carry that second
            // reference as well as the target.
            Spirits.AddSpirit(tree, false)!.PrevBuilding = half;
        });
        _game.Host.RunUntil(() => Properties.PendingBursts.Count == 1, 2 * SECONDS, "the full rock waits to burst");
        Vector3 fullAt = full.Transform.Position;
        Vector3 halfAt = half.Transform.Position;
        Vector3 treeAt = tree.Transform.Position;
        int count = _game.Buildings.Buildings.Count;

        _game.SaveAndContinue();

        // Only the building of the unknown type is dropped. Later buildings move down one place,
        // so saved indices have to be matched to the new list.
        Assert.Equal(count - 1, _game.Buildings.Buildings.Count);
        Assert.Equal(2, Properties.SacredRocks.Count);
        IslandPropertiesBuildingManager.ScoreTrackingBuilding fullRock = Properties.SacredRocks[0];
        IslandPropertiesBuildingManager.ScoreTrackingBuilding halfRock = Properties.SacredRocks[1];
        Assert.Equal(fullAt, fullRock.Building.Transform.Position);
        Assert.Equal(halfAt, halfRock.Building.Transform.Position);
        Assert.Equal(100, fullRock.Score);
        Assert.True(fullRock.HaveFinished);
        Assert.False(fullRock.Building.IsDormant);
        Assert.Equal(40, halfRock.Score);
        // The fill is the share of the limit: 40 of 100 gives 0.4.
        Assert.Equal(0.4f, halfRock.DesiredValue, 3);
        // The pending burst must hold the very rock object in the restored list, not a second copy
        // of it.
        Assert.Same(fullRock, Assert.Single(Properties.PendingBursts).Rock);

        Assert.Equal(2, Spirits.Spirits.Count);
        Assert.Same(halfRock.Building, Spirits.Spirits[0].Target);
        Assert.Equal(treeAt, Spirits.Spirits[1].Target.Transform.Position);
        Assert.Same(halfRock.Building, Spirits.Spirits[1].PrevBuilding);

        _game.Host.RunUntil(() => Properties.ActiveBursts.Count == 1, 2 * SECONDS, "the restored rock burst");
        Assert.True(fullRock.Building.IsDormant);
    }
}
