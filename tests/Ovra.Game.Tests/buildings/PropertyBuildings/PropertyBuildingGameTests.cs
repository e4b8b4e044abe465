/*
 * Plays the reward paths of the leyline and the sacred rocks from first credit to payout. Each
 * test starts a new high score game, raises property buildings through PropertyIsland, and adds
 * score either by placing a house or by raising the bonus score event on the building's setting.
 * That event feeds the tracked score, and a full score queues a reward that later frames play out.
 * The tests therefore step the host until each stage is reached, and state changes go through
 * OnMainLoop. The game is shared by the tests of the class, so each one must start its own new
 * game.
 */
using System.Numerics;
using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.BurnCards;
using Ovra.UI.BuildingBar;
using Ovra.Code.Core.Utility;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Environment.Effect;
using Ovra.FX.Buildings;
using Ovra.Game.Tests.TestGame;
using Ovra.Island;
using Ovra.Scores;

namespace Ovra.Game.Tests.Buildings.PropertyBuildings;

/// <summary>The leyline and the sacred rocks on islands of their properties in the game booted from the content.</summary>
public sealed class PropertyBuildingGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const string HOUSE = "Cottage";
    /// <summary>
    /// Frames taken as one second. Run and RunUntil count frames, so 3 * SECONDS is 180 of them.
    /// </summary>
    private const int SECONDS = 60;

    private readonly TestGame.TestGame _game = fixture.Game;

    private static IslandPropertiesBuildingManager Properties => RootManager.GetManager<IslandPropertiesBuildingManager>();

    private static ScoreManager Scores => RootManager.GetManager<ScoreManager>();

    [GameFact]
    public void A_house_beside_the_leyline_credits_it_and_a_full_row_plays_its_reward_once()
    {
        _game.StartNewHighScoreGame();
        Vector3 ground = PropertyIsland.Raise(_game, Properties.Settings.LaylineBuilding!, new Vector3(0f, 0f, 4.5f));
        IslandPropertiesBuildingManager.ScoreTrackingBuilding leyline = Properties.Leyline!;
        Assert.NotNull(leyline);
        Assert.All(Properties.LeylineParts, part => Assert.NotNull(part!.RendererLod0));
        Assert.All(Properties.LeylineParts, part => Assert.NotNull(part!.RendererShadow));

        Assert.True(_game.Place(HOUSE, ground), string.Join("\n", _game.Errors));
        int credited = leyline.Score;
        // The amount depends on the content's scores, so the test asks only that it is positive
        // and works from the real figure below.
        Assert.True(credited > 0, "the house drew nothing from the leyline");
        Assert.True(leyline.HadInput);

        // The rest of the first limit, as the building tool raises it for a neighbour that gave score.
        BuildingSetting type = leyline.Building.Setting;
        // Tops the score up to exactly the current limit. The limit is read as the argument,
        // before the raise can move it on.
        _game.OnMainLoop(() => type.RaiseProvidingBonusScore(leyline.Building, Properties.CurrentLeylineLimit - credited));
        MiscTrackerManager counters = RootManager.GetManager<MiscTrackerManager>();
        Assert.Equal(1, counters.GetInt(MiscTrackerManager.LEYLINE_BOONS));
        Assert.Equal(1, Properties.QueuedLeylineRewards);
        // Reaching the first limit has already set the next one, although the reward itself is
        // still queued.
        Assert.Equal(50, Properties.CurrentLeylineLimit);

        BuildingBarHighscore toolbar = RootManager.GetManager<BuildingRewardManager>().BuildingBarHighscore!;
        BurnCard card = Properties.Settings.LeylineBurnCardReward[0];
        int cardsBefore = toolbar.GetBurnCardAmount(card);
        int toggleDrops = 0;
        // Counts the drop animations that finish on the toolbar button, to be compared with the
        // number of reward cards. It is attached before any frame runs, so no drop is missed.
        toolbar.ToggleButton._dropAnimation!.OnObjectDropFinish += () => toggleDrops++;
        _game.Host.RunUntil(() => Properties.LeylineRewardFxActive, 3 * SECONDS, "the row lit up and played its reward");
        Assert.Single(Properties.PendingLeylineRewards);
        _game.Host.RunUntil(() => toolbar.GetBurnCardAmount(card) > cardsBefore, 2 * SECONDS, "the reward's cards arrived");
        _game.Host.RunUntil(() => !Properties.LeylineRewardFxActive, 3 * SECONDS, "the reward ended");
        // Runs on after the reward has ended, so that a second payout would show in the counts
        // below.
        _game.Run(3 * SECONDS);
        Assert.Equal(cardsBefore + 1, toolbar.GetBurnCardAmount(card));
        Assert.Equal(Properties.Settings.LeylineBurnCardReward.Count, toggleDrops);
        Assert.Empty(Properties.PendingLeylineRewards);

        Assert.False(Properties.LeylineRewardFxActive);
        Assert.Equal(0, Properties.QueuedLeylineRewards);
        Assert.Equal(1, counters.GetInt(MiscTrackerManager.LEYLINE_BOONS));
        // After the reward the whole row goes dormant again.
        Assert.All(Properties.LeylineParts, part => Assert.True(part!.IsDorment));
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void A_rock_filled_past_its_limit_glows_bursts_into_flying_pieces_and_pays()
    {
        _game.StartNewHighScoreGame();
        // The second rock stands far from the house, so the list holds a rock besides the one
        // being filled.
        Vector3 ground = PropertyIsland.Raise(_game, Properties.Settings.SacredRockBuilding!, new Vector3(0f, 0f, 3.5f), new Vector3(30f, 0f, 30f));
        Assert.Equal(2, Properties.SacredRocks.Count);
        IslandPropertiesBuildingManager.ScoreTrackingBuilding rock = Properties.SacredRocks[0];
        Assert.True(_game.Place(HOUSE, ground), string.Join("\n", _game.Errors));
        int credited = rock.Score;
        Assert.True(credited > 0, "the house drew nothing from the rock");
        // A rock bursts at 100 in total. With 12 credited, for example, 88 more reaches it and 87
        // stops at 99.
        Assert.True(Properties.BuildingIsSacredRockAndWillExplode(rock.Building, 100 - credited));
        Assert.False(Properties.BuildingIsSacredRockAndWillExplode(rock.Building, 99 - credited));

        // Score still in the buffers would reach the global score later and spoil the comparison
        // with the reward, so both must be empty before it is read.
        _game.Host.RunUntil(() => Scores.ScoreBufferAdd == 0 && Scores.ScoreBufferRemove == 0, 10 * SECONDS, "the placement settled");
        int before = Scores.CurrentGlobalScore;
        _game.OnMainLoop(() => rock.Building.Setting.RaiseProvidingBonusScore(rock.Building, 100 - credited));
        Assert.Contains(RootManager.GetManager<EnvironmentEffectManager>().Bounces,
            b => b.Target == rock.Renderers[0].SceneObject && b.Mod == new Vector3(Properties.Settings.SacredRockBounceModifier) && !b.PlayAudio);
        // A full rock first waits in PendingBursts. In that stage it has finished but is not yet
        // dormant; it becomes dormant when the burst starts.
        _game.Host.RunUntil(() => Properties.PendingBursts.Count == 1, 2 * SECONDS, "the full rock waits to burst");
        Assert.True(rock.HaveFinished);
        Assert.False(rock.Building.IsDormant);

        _game.Host.RunUntil(() => Properties.ActiveBursts.Count == 1, 2 * SECONDS, "the rock burst");
        Assert.True(rock.Building.IsDormant);
        SacredRockExplode burst = Properties.ActiveBursts[0];
        // Copied into an array now, because the pieces move on while the frames run.
        Vector3[] start = burst.Pieces.Select(p => p.Transform.Position).ToArray();
        // Soon after the burst: a piece thrown up slowly falls back through its start within half a second.
        _game.Run(SECONDS / 10);
        Assert.All(burst.Pieces.Select((p, i) => Vector3.Distance(p.Transform.Position, start[i])), moved => Assert.True(moved > 0.1f, "a piece stayed put"));

        _game.Host.RunUntil(() => Scores.ScoreBufferAdd == 0, 10 * SECONDS, "the reward's coins settled");
        // Exactly one reward on top of the settled score, so a double payment would fail here.
        Assert.Equal(before + Properties.SacredRockScoreReward, Scores.CurrentGlobalScore);
        _game.Host.RunUntil(() => Properties.ActiveBursts.Count == 0, 6 * SECONDS, "the burst dissolved");
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void Removing_an_earlier_building_leaves_every_rock_credit_on_its_own_rock()
    {
        _game.StartNewHighScoreGame();
        PropertyIsland.Raise(_game, Properties.Settings.SacredRockBuilding!, new Vector3(0f, 0f, 4f), new Vector3(20f, 0f, 0f), new Vector3(0f, 0f, 20f));
        // Copies the list before the removal, so the order can be compared afterwards.
        var rocks = Properties.SacredRocks.ToList();
        Building[] tracked = rocks.Select(r => r.Building).ToArray();
        // Picks a building with a lower index than the first rock. Removing it would send credit
        // to the wrong rock if rocks were matched by indices noted earlier.
        Building earlier = _game.Buildings.Buildings.First(b => _game.Buildings.GetBuildingIndex(b) < _game.Buildings.GetBuildingIndex(tracked[0]));
        Building last = tracked[^1];

        _game.OnMainLoop(() => _game.Buildings.Remove(earlier));
        _game.OnMainLoop(() => last.Setting.RaiseProvidingBonusScore(last, 30));

        Assert.Equal(tracked, Properties.SacredRocks.Select(r => r.Building));
        Assert.Equal(30, Properties.SacredRocks[^1].Score);
        Assert.All(Properties.SacredRocks.SkipLast(1), r => Assert.Equal(0, r.Score));
        // The last rock holds 30, so 70 more brings it to 100.
        Assert.True(Properties.BuildingIsSacredRockAndWillExplode(last, 70));
        Assert.Empty(_game.Errors);
    }
}
