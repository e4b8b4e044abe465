/*
 * Follows spirits as they are added, moved, removed, undone and carried over to replacement
 * buildings, and also covers lanterns and the pieces of a burst effect. A spirit keeps its current
 * building in Target and the one it came from in PrevBuilding; moving sets both, and undo uses the
 * second to send it back. Changes run through OnMainLoop, while travel, lantern release and
 * bounces need frames to pass before they are checked. The game is shared by the tests of the
 * class, so each begins with a new one.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Code.Buildings;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Scenes;
using Ovra.Environment.Effect;
using Ovra.Game.Tests.TestGame;
using Ovra.Scores;

namespace Ovra.Game.Tests.Buildings.PropertyBuildings;

/// <summary>Spirits and lanterns on the buildings of the game booted from the content.</summary>
public sealed class SpiritGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const string HOUSE = "Cottage";
    private const string OTHER = "Farm";
    /// <summary>
    /// Frames taken as one second, the unit that Run and RunUntil count in.
    /// </summary>
    private const int SECONDS = 60;

    private readonly TestGame.TestGame _game = fixture.Game;

    private static SpiritManager Spirits => RootManager.GetManager<SpiritManager>();

    [GameFact]
    public void Two_spirits_on_one_building_both_travel_to_the_collector_and_both_come_back_on_undo()
    {
        _game.StartNewHighScoreGame();
        Building tree = _game.Buildings.Buildings.First(b => b.Setting.IsTree);
        Spirit[] spirits = [];
        _game.OnMainLoop(() => spirits = [Spirits.AddSpirit(tree, false)!, Spirits.AddSpirit(tree, false)!]);
        Assert.True(_game.Place(HOUSE, _game.FindGroundPoint()), string.Join("\n", _game.Errors));
        Building house = _game.Buildings.GetLastBuilding()!;

        _game.OnMainLoop(() => Spirits.MoveSpirit(tree, house));
        Assert.All(spirits, s => Assert.True(s.IsTravelling));
        // 62 frames, a little over a second, which is enough for both spirits to arrive.
        _game.Run(SECONDS + 2);

        Assert.All(spirits, s => Assert.False(s.IsTravelling));
        Assert.All(spirits, s => Assert.Same(house, s.Target));
        Assert.All(spirits, s => Assert.Same(tree, s.PrevBuilding));
        // The art must have reached the house itself; the building's height leaves room for a
        // spirit hovering above it.
        Assert.All(spirits, s => Assert.True(Vector3.Distance(s.SpiritArt.Transform.Position, house.Transform.Position) < house.Height + 0.5f));
        Assert.False(Spirits.HaveSpirit(tree));

        // Undoing the house sends both spirits back to the tree and clears their previous
        // building.
        _game.OnMainLoop(_game.Buildings.UndoLastBuilding);
        Assert.All(spirits, s => Assert.Same(tree, s.Target));
        Assert.All(spirits, s => Assert.Null(s.PrevBuilding));
        Assert.Equal(2, Spirits.CountSpirits(tree));
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void A_removed_building_loses_every_spirit_and_the_undo_gives_them_all_back()
    {
        _game.StartNewHighScoreGame();
        Building tree = _game.Buildings.Buildings.First(b => b.Setting.IsTree);
        Building other = _game.Buildings.Buildings.Last(b => b.Setting.IsTree);
        Spirit[] spirits = [];
        // The spirit on the other tree sits between the two on the first, so removal has to take
        // entries 0 and 2 and leave entry 1.
        _game.OnMainLoop(() => spirits = [Spirits.AddSpirit(tree, false)!, Spirits.AddSpirit(other, false)!, Spirits.AddSpirit(tree, false)!]);

        int removed = 0;
        _game.OnMainLoop(() => removed = Spirits.RemoveSpiritOnBuilding(tree));
        // Lets one frame pass after the removal before the art objects are checked as gone.
        _game.Run(1);

        Assert.Equal(2, removed);
        Assert.False(Spirits.HaveSpirit(tree));
        Assert.False(spirits[0].SpiritArt.IsAlive);
        Assert.False(spirits[2].SpiritArt.IsAlive);
        Assert.Same(spirits[1], Assert.Single(Spirits.Spirits));

        // Only the count is handed back, so the building regains as many spirits as it lost. The
        // other tree's spirit brings the total to 3.
        _game.OnMainLoop(() => Spirits.ReturnSpirits(tree, removed));
        Assert.Equal(2, Spirits.CountSpirits(tree));
        Assert.Equal(3, Spirits.Spirits.Count);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void A_spirit_made_on_a_building_bounces_it_and_with_bounce_on_move_its_arrival_bounces_the_collector()
    {
        _game.StartNewHighScoreGame();
        EnvironmentEffectManager effects = RootManager.GetManager<EnvironmentEffectManager>();
        SpiritManagerSettings settings = GameContent.Database.GetSingle<SpiritManagerSettings>();
        Building tree = _game.Buildings.Buildings.First(b => b.Setting.IsTree);
        _game.OnMainLoop(() => Spirits.AddSpirit(tree, false));
        Assert.Contains(effects.Bounces, b => b.Target == tree.BounceObject && b.Mod == settings.BuildingBounceAmount);

        Assert.True(_game.Place(HOUSE, _game.FindGroundPoint()), string.Join("\n", _game.Errors));
        Building house = _game.Buildings.GetLastBuilding()!;
        // Lets the bounces from the new spirit and the placement run out, so that a bounce found
        // on the house below comes from the arrival.
        _game.Run(SECONDS * 2);
        // The settings object belongs to the shared content database, so the old value is kept and
        // put back in the finally block even if an assertion fails.
        bool bounceOnMove = settings.BounceOnMove;
        settings.BounceOnMove = true;
        try
        {
            _game.OnMainLoop(() => Spirits.MoveSpirit(tree, house));
            _game.Host.RunUntil(() => !Spirits.Spirits[0].IsTravelling, 2 * SECONDS, "the spirit arrived");
            Assert.Contains(effects.Bounces, b => b.Target == house.BounceObject);
        }
        finally
        {
            settings.BounceOnMove = bounceOnMove;
        }

        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void A_replaced_tree_keeps_its_spirit_and_a_spirit_that_came_from_it_can_still_go_back()
    {
        _game.StartNewHighScoreGame();
        List<Building> trees = _game.Buildings.Buildings.Where(b => b.Setting.IsTree).Take(2).ToList();
        BuildingSetting other = GameContent.Database.Find<BuildingSetting>(OTHER)!;
        Spirit resting = null!;
        Spirit moved = null!;
        _game.OnMainLoop(() =>
        {
            resting = Spirits.AddSpirit(trees[0], false)!;
            moved = Spirits.AddSpirit(trees[1], false)!;
            // Now the first tree is the target of both spirits, and the second is the previous
            // building of the moved one.
            Spirits.MoveSpirit(trees[1], trees[0]);
        });

        Building replacement0 = null!;
        Building replacement1 = null!;
        _game.OnMainLoop(() =>
        {
            // The index is looked up just before each replacement, as ReplaceBuilding works by
            // index and not by building.
            replacement0 = _game.Buildings.ReplaceBuilding(_game.Buildings.GetBuildingIndex(trees[0]), other, default);
            replacement1 = _game.Buildings.ReplaceBuilding(_game.Buildings.GetBuildingIndex(trees[1]), other, default);
        });

        Assert.Same(replacement0, resting.Target);
        Assert.Same(replacement0, moved.Target);
        // The previous building has to follow the replacement too; otherwise the undo below would
        // send the spirit to a building that is no longer there.
        Assert.Same(replacement1, moved.PrevBuilding);
        Assert.True(Spirits.HaveSpirit(replacement0));
        Assert.False(Spirits.HaveSpirit(trees[0]));
        _game.OnMainLoop(() => Spirits.Undo(replacement0));
        Assert.Same(replacement1, moved.Target);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void Reaching_the_island_target_releases_a_lantern_from_every_lantern_building_and_they_rise()
    {
        _game.StartNewHighScoreGame();
        Assert.True(_game.Place(HOUSE, _game.FindGroundPoint()), string.Join("\n", _game.Errors));
        LanternManager lanterns = RootManager.GetManager<LanternManager>();
        int lanternBuildings = _game.Buildings.Buildings.Count(b => b.Setting.SpawnLantern);
        Assert.True(lanternBuildings > 0);

        // The score target's celebration raises the event the lanterns listen to.
        _game.OnMainLoop(RootManager.GetManager<ScoreManager>().PlayCelebration);
        // The celebration only queues one request per lantern building; the lanterns themselves
        // appear over the following frames.
        Assert.Equal(lanternBuildings, lanterns.WaitingRequests);

        _game.Run(3 * SECONDS);
        Assert.Equal(0, lanterns.WaitingRequests);
        Assert.Equal(lanternBuildings, lanterns.ActiveLanterns.Count);
        // Heights are stored by position in the list, so the later comparison relies on the
        // lanterns keeping their order for half a second.
        float[] heights = lanterns.ActiveLanterns.Select(l => l.Transform.Position.Y).ToArray();
        _game.Run(SECONDS / 2);
        Assert.All(lanterns.ActiveLanterns.Select((l, i) => l.Transform.Position.Y - heights[i]), rise => Assert.True(rise > 0.3f, "a lantern did not rise"));

        _game.OnMainLoop(lanterns.CleanUp);
        Assert.Empty(lanterns.ActiveLanterns);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void Every_reuse_of_a_break_apart_effect_jitters_each_piece_s_decay_from_its_authored_value()
    {
        _game.StartNewHighScoreGame();
        Template template = RootManager.GetManager<IslandPropertiesBuildingManager>().Settings.SacredRockExplode!;
        SceneObject burst = null!;
        _game.OnMainLoop(() =>
        {
            burst = template.Instantiate(Vector3.Zero, Quaternion.Identity);
            burst.SetActive(true);
        });
        FX.Buildings.SacredRockExplode explode = burst.GetComponent<FX.Buildings.SacredRockExplode>()!;
        Assert.NotEmpty(explode.Pieces);

        // Many uses show up drift. If each jitter started from the last result, two low ones could
        // give 0.9 * 0.9 = 0.81 of the authored value, outside the range of 0.9 to 1.1.
        for (int use = 0; use < 100; use++)
        {
            _game.OnMainLoop(explode.Restore);
            foreach (SacredRockPieces piece in explode.Pieces)
            {
                Assert.InRange(piece.CurrentDecayDuration, piece.DecayDuration * 0.9f, piece.DecayDuration * 1.1f);
            }
        }

        // The test made this object itself, outside the manager, so it must also remove it from
        // the shared game.
        _game.OnMainLoop(() => SceneObject.Destroy(burst));
        Assert.Empty(_game.Errors);
    }
}
