/*
 * Drives the island score ring of a booted game through its fill, travel states, boon-pack pips
 * and event queue. The game is shared by the whole class, so each test starts a new high-score
 * game first and fetches the ring afterwards. Scores reach the ring through IslandScore, which
 * sets the manager's score and then updates the ring itself. Events are added and aborted on the
 * main loop, and tests that show one abort it at the end so that it does not run on into the next
 * test.
 */
using System.Numerics;
using Ovra.Core.ManagerSystem;
using Ovra.Game.Tests.TestGame;
using Ovra.Island;
using Ovra.UI.Scoring;

namespace Ovra.Game.Tests.Hud;

/// <summary>The island score ring of the booted game: its fills and states, its boon-pack pips and its event queue.</summary>
public sealed class IslandRingGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private readonly TestGame.TestGame _game = fixture.Game;

    private static IslandScoringUI Ring => TestGame.TestGame.Find<IslandScoringUI>();

    [GameFact]
    public void The_ring_fills_while_closed_stays_full_once_open_and_a_bypass_keeps_filling_until_the_target()
    {
        _game.StartNewHighScoreGame();
        IslandScoringUI ring = Ring;
        // A target of zero leaves the ring empty whatever the score, so there is no division by it
        // to show.
        ring.SetNewTarget(0);
        IslandScore(40);
        Assert.Equal(0f, ring.Fill!.FillAmount);
        Assert.False(ring.CanTravelToNextIsland);

        ring.SetNewTarget(100);
        // The fill is score over target, held at 1: 150 of 100 shows full, and 25 of 100 then
        // brings it back to 0.25.
        IslandScore(150);
        Assert.Equal(1f, ring.Fill.FillAmount);
        IslandScore(25);
        Assert.Equal(0.25f, ring.Fill.FillAmount, 3);

        // The second argument marks the opening as a bypass: travel is allowed, yet the fill still
        // follows the score, 50 of 100 giving 0.5. The call with false further down ends the
        // bypass.
        ring.EnableMoveIsland(false, true);
        Assert.True(ring.CanTravelToNextIsland);
        Assert.True(ring.Bypassed);
        IslandScore(50);
        Assert.Equal(0.5f, ring.Fill.FillAmount, 3);

        ring.EnableMoveIsland(false, false);
        Assert.False(ring.Bypassed);
        Assert.True(ring.CompassMarker!.ActiveSelf);

        ring.SetNewTarget(100);
        ring.EnableMoveIsland(false, false);
        Assert.True(ring.CompassIcon!.ActiveSelf);
        ring.UpdatePreviewScore(10, 30);
        ring.UpdateProgress(10);
        // On an open ring neither call moves the fill: 10 of 100 would be 0.1, but it stays full
        // and the preview stays empty.
        Assert.Equal((1f, 0f), (ring.Fill.FillAmount, ring.PreviewFill!.FillAmount));
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void Pips_sit_where_their_packs_unlock_the_stellar_bonus_packs_are_marked_and_the_pool_grows()
    {
        _game.StartNewHighScoreGame();
        IslandScoringUI ring = Ring;
        ring.CreateBurnCardPackRewardUI(1, 0, 0.5f, false, false);
        // A lone pip sits opposite the start, at half a turn, not at a full one.
        AssertAngles(ring, -180f);

        ring.CreateBurnCardPackRewardUI(7, 0, 0.5f, false, false);
        // The step is 360 / 7 cut to whole degrees, 51, so the last of seven pips lands on -357
        // and not on -360.
        AssertAngles(ring, -51f, -102f, -153f, -204f, -255f, -306f, -357f);

        ring.CreateBurnCardPackRewardUI(0, 0, 0.5f, false, false);
        Assert.Empty(ring.ActiveBurnCardMarkers);
        // A negative second argument leaves no pips, even with a count of three.
        ring.CreateBurnCardPackRewardUI(3, -1, 0.5f, false, false);
        Assert.Empty(ring.ActiveBurnCardMarkers);

        var properties = RootManager.GetManager<IslandPropertiesManager>();
        int bonus = properties.Settings.StellarBonusPacks;
        Assert.True(bonus > 0, "the Stellar property adds boon packs");
        properties.SetActiveProperty(IslandProperties.Stellar);
        try
        {
            ring.CreateBurnCardPackRewardUI(3 + bonus, 0, 0.5f, false, false);
            // The bonus packs are the last ones: with three ordinary packs, the pips from index 3
            // on are marked.
            Assert.Equal(Enumerable.Range(0, 3 + bonus).Select(i => i >= 3), ring.ActiveBurnCardMarkers.Select(m => m.IsStellar));
            // The last argument turns the marking off although the property is still active.
            ring.CreateBurnCardPackRewardUI(3 + bonus, 0, 0.5f, false, true);
            Assert.All(ring.ActiveBurnCardMarkers, m => Assert.False(m.IsStellar));
        }
        finally
        {
            // The game is shared, so an active property would change the pips of later tests.
            properties.SetActiveProperty(IslandProperties.None);
        }

        ring.CreateBurnCardPackRewardUI(12, 0, 0.5f, false, false);
        // The pool holds more markers than the 12 in use, and a reward takes one pip away, leaving
        // 11.
        Assert.Equal(17, ring.BurnCardMarkerPoolSize);
        ring.OnBurnCardRewarded(true, false);
        Assert.Equal(11, ring.ActiveBurnCardMarkers.Count);
        Assert.Same(ring.PipEffectNormal, ring.LastPipEffect);
    }

    [GameFact]
    public void Events_queued_together_show_at_once_and_a_lone_event_waits_its_spawn_delay()
    {
        _game.StartNewHighScoreGame();
        IslandScoringUI ring = Ring;
        _game.OnMainLoop(() =>
        {
            // Both events are added in one main-loop call, so two are waiting when the ring next
            // updates and the first shows within two frames.
            ring.AddBanPackAnimation("first", null, true, null, 1f);
            ring.AddBanPackAnimation("second", null, false, null, 1f);
        });
        _game.Run(2);
        Assert.Equal("first", ring.ShowingEventAnimation?.Text);
        _game.Host.RunUntil(() => ring.ShowingEventAnimation?.Text == "second", 600, "the second event shows");
        _game.OnMainLoop(ring.AbortBanPackAnimation);
        Assert.False(ring.IsAnimatingBanPack);
        Assert.Equal(0, ring.QueuedEventAnimations);

        _game.OnMainLoop(() => ring.AddBanPackAnimation("alone", null, false, null, 1f));
        // A lone event is still hidden after 30 frames and showing after 70, so its delay ends
        // between the two.
        _game.Run(30);
        Assert.Null(ring.ShowingEventAnimation);
        _game.Run(40);
        Assert.Equal("alone", ring.ShowingEventAnimation?.Text);
        _game.OnMainLoop(ring.AbortBanPackAnimation);
    }

    [GameFact]
    public void A_played_card_event_shows_the_cards_own_icon_on_the_ring()
    {
        _game.StartNewHighScoreGame();
        IslandScoringUI ring = Ring;
        Ovra.BurnCards.Reroll reroll = Ovra.Content.Scenes.GameContent.Database.Find<Ovra.BurnCards.Reroll>("Reroll")!;
        // Without this check, two missing icons would pass as the same one below.
        Assert.NotNull(reroll.AnimationIcon);
        _game.OnMainLoop(() => RootManager.GetManager<Ovra.BurnCards.BurnCardManager>().ActivateCard(reroll));
        _game.Host.RunUntil(() => ring.ShowingEventAnimation != null, 600, "the rerolls-added event shows");
        Assert.Same(reroll.AnimationIcon, ring.EventAnimationIcon!.Sprite);
        _game.OnMainLoop(ring.AbortBanPackAnimation);
    }

    /// <summary>Sets the island score without unlock checks and shows it, as a settled score change does.</summary>
    private static void IslandScore(int score)
    {
        var scores = RootManager.GetManager<Ovra.Scores.ScoreManager>();
        // ApplyScore takes a change, not a total: going from 150 to 25 applies -125.
        scores.ApplyScore(score - scores.CurrentIslandScore, false);
        Ring.UpdateProgress(scores.CurrentIslandScore);
    }

    private static void AssertAngles(IslandScoringUI ring, params float[] degrees)
    {
        Assert.Equal(degrees.Length, ring.ActiveBurnCardMarkers.Count);
        for (int i = 0; i < degrees.Length; i++)
        {
            Quaternion expected = Ovra.Engine.Rotations.Euler(0f, 0f, degrees[i]);
            Quaternion actual = ring.ActiveBurnCardMarkers[i].Parent!.Transform.LocalRotation;
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // limit of 0.9999 allows about 1.6 degrees, tight enough to tell -357 from a full
            // turn.
            Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"pip {i} is not at {degrees[i]} degrees");
        }
    }
}
