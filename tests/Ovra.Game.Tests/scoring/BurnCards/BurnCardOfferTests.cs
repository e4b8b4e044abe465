/*
 * Checks which packs a BurnCardManager offers, using packs made in memory. The Manager helper runs
 * the manager's initialization to its end, and Draw asks for an offer of two. The manager
 * remembers an offer and returns it on the next request, so tests that need a fresh draw build a
 * new manager, reroll, or clear the current packs first. Draws are random, so rules are checked
 * over many rounds from a fixed seed, and results are sorted by name where their order is left to
 * chance.
 */
using Ovra.BurnCards;
using Ovra.Core.AssetManagement;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;

namespace Ovra.Game.Tests.Scoring.BurnCards;

/// <summary>Which boon packs the offers draw: the pool, the first-draw rule, rerolls, the Bypass pack and the sealed queue.</summary>
public sealed class BurnCardOfferTests
{
    /// <summary>
    /// One random draw could keep to a rule by luck; repeating it makes a broken rule likely to
    /// show.
    /// </summary>
    private const int DRAWS = 40;

    /// <summary>
    /// The id comes from the name's hash, which .NET varies between processes: it is stable within
    /// one run only, and two packs with the same name share it. Properties of 0 let a pack fit the
    /// islands used here.
    /// </summary>
    private static BurnCardPack Pack(string name, bool firstDraw = true, IslandPropertiesFlags properties = 0, params BurnCard[] cards) =>
        new() { Name = name, Guid = new AssetGuid(name.GetHashCode(StringComparison.Ordinal), 7), AllowedInFirstDraw = firstDraw, IslandProperties = properties, BurnCards = cards };

    private static BurnCardManager Manager(BurnCardPack[] packs, BurnCardPack[]? sealedPacks = null)
    {
        var manager = new BurnCardManager(new BurnCardManagerSettings { BurnCardPacks = packs, SealedBoonCards = sealedPacks ?? [] });
        IEnumerator<string?> steps = manager.Initialize()!;
        // Initialize hands back its steps as an enumerator, so the loop has to run them all before
        // the manager is used. The step values are not needed.
        while (steps.MoveNext())
        {
        }

        return manager;
    }

    private static List<BurnCardPack> Draw(BurnCardManager manager, BurnCardPack? blacklisted = null, LevelGeneration? level = null)
    {
        var result = new List<BurnCardPack>();
        manager.GetBurnCardPacks(2, result, true, blacklisted, level);
        return result;
    }

    private static LevelGeneration Island(IslandPropertiesType kind)
    {
        var level = SceneObject.CreateDetached("Level").AddComponent<LevelGeneration>();
        level.IslandSettings = new IslandSettings { IslandProperties = kind };
        return level;
    }

    [Fact]
    public void The_first_offer_keeps_to_first_draw_packs_and_fills_from_the_refill_when_only_one_qualifies()
    {
        GlobalRandom.InitState(3);
        BurnCardPack a = Pack("A"), b = Pack("B"), late = Pack("Late", firstDraw: false);
        for (int i = 0; i < DRAWS; i++)
        {
            BurnCardManager manager = Manager([a, b, late]);
            Assert.DoesNotContain(late, Draw(manager));
        }

        // Only one pack qualifies: the second place comes from the refill, which ignores the rule.
        BurnCardManager single = Manager([a, late]);
        Assert.Equal(new[] { a, late }.OrderBy(p => p.Name), Draw(single).OrderBy(p => p.Name));

        // After a pick the rule is over.
        BurnCardManager picked = Manager([late, Pack("Late2", firstDraw: false)]);
        picked.RemovePickedBurnCardPackFromPool(late);
        // Only two packs exist and one was just picked, so a full offer of two has to bring the
        // picked one back.
        Assert.Equal(2, Draw(picked).Count);
    }

    [Fact]
    public void An_offer_never_holds_a_pack_twice_and_the_remembered_offer_comes_back()
    {
        GlobalRandom.InitState(5);
        BurnCardPack a = Pack("A"), b = Pack("B"), c = Pack("C");
        for (int i = 0; i < DRAWS; i++)
        {
            BurnCardManager manager = Manager([a, b, c]);
            List<BurnCardPack> first = Draw(manager);
            Assert.Equal(2, first.Distinct().Count());
            // A second request returns the same two packs in the same order, without a new draw.
            Assert.Equal(first, Draw(manager));

            // The island rejects one remembered pack: the other stays and the new one is another pack.
            BurnCardPack kept = first[1];
            // Vertical does not fit the WaterHeavy island, so this pack drops out of the
            // remembered offer and the kept one moves up to index 0.
            first[0].IslandProperties = IslandPropertiesFlags.Vertical;
            List<BurnCardPack> next = Draw(manager, level: Island(IslandPropertiesType.WaterHeavy));
            // The packs are shared by all rounds, so the change is undone before the next manager
            // is built.
            first[0].IslandProperties = 0;
            Assert.Equal(kept, next[0]);
            Assert.Equal(2, next.Distinct().Count());
        }
    }

    [Fact]
    public void A_reroll_shows_other_packs_while_two_are_valid_and_an_empty_reroll_keeps_the_offer()
    {
        GlobalRandom.InitState(9);
        BurnCardPack[] packs = [Pack("A"), Pack("B"), Pack("C"), Pack("D")];
        for (int i = 0; i < DRAWS; i++)
        {
            BurnCardManager manager = Manager(packs);
            List<BurnCardPack> shown = Draw(manager);
            var rerolled = new List<BurnCardPack>();
            Assert.True(manager.TryRerollOffer(2, rerolled, null, null));
            // Two of the four packs are on show, so the reroll has exactly the other two to offer.
            Assert.Empty(rerolled.Intersect(shown));
            Assert.Equal(rerolled, manager.CurrentPacksToDisplay);
        }

        // Every pack is blacklisted or used up: nothing can be drawn, and the old offer is kept as it was.
        BurnCardPack only = Pack("Only");
        BurnCardManager empty = Manager([only]);
        List<BurnCardPack> offer = Draw(empty);
        Assert.Equal(new[] { only }, offer);
        var none = new List<BurnCardPack>();
        // The only pack is also the blacklisted one. The failed reroll must leave no trace: the
        // list stays empty, the offer and the pool are unchanged, and the pack is not marked as
        // rerolled.
        Assert.False(empty.TryRerollOffer(2, none, only, null));
        Assert.Empty(none);
        Assert.Equal(new[] { only }, empty.CurrentPacksToDisplay);
        Assert.Equal(new[] { only }, empty.BurnCardPackPool);
        Assert.False(empty.IsRerolled(only));
    }

    [Fact]
    public void The_bypass_pack_is_never_offered_while_held_and_never_again_once_played()
    {
        GlobalRandom.InitState(11);
        var bypass = new Bypass { Name = "Bypass", Type = BurnCardType.Reward };
        BurnCardPack bypassPack = Pack("BypassPack", true, 0, bypass);
        BurnCardPack a = Pack("A"), b = Pack("B");
        BurnCardManager manager = Manager([bypassPack, a, b]);
        Assert.Same(bypassPack, manager.GetPackFromCard(bypass));
        for (int i = 0; i < DRAWS; i++)
        {
            // Without clearing, each round would get the remembered offer back and the loop would
            // test only one draw.
            manager.ClearCurrentPacksToDisplay();
            // While the card is held, its pack is kept out by being passed as the blacklisted
            // pack.
            Assert.DoesNotContain(bypassPack, Draw(manager, bypassPack));
        }

        // From here the pack is no longer blacklisted in the calls; registering the card as used
        // is what must keep it out.
        manager.RegisterOneTimeUseBurnCard(bypass);
        for (int i = 0; i < DRAWS; i++)
        {
            manager.ClearCurrentPacksToDisplay();
            Assert.DoesNotContain(bypassPack, Draw(manager));
            var settingsDraw = new List<BurnCardPack>();
            // The rule must also hold for a draw of one pack with the third argument false.
            manager.GetBurnCardPacks(1, settingsDraw, false, null, null);
            Assert.DoesNotContain(bypassPack, settingsDraw);
        }
    }

    [Fact]
    public void The_first_pack_that_lists_a_card_owns_it_and_a_missing_card_is_skipped()
    {
        var card = new LevelUp { Name = "Card" };
        BurnCardPack first = Pack("First", true, 0, card), second = Pack("Second", true, 0, card);
        // The null entry must be passed over without stopping the search of this pack. Broken
        // comes first in the settings, so it owns the card ahead of First and Second.
        BurnCardPack broken = new() { Name = "Broken", BurnCards = [null, card] };
        BurnCardManager manager = Manager([broken, first, second]);
        Assert.Same(broken, manager.GetPackFromCard(card));
        // A card that no pack lists, and a null card, both give null instead of an exception.
        Assert.Null(manager.GetPackFromCard(new LevelUp()));
        Assert.Null(manager.GetPackFromCard(null));
    }

    [Fact]
    public void The_sealed_queue_gives_each_accepted_pack_once_per_shuffle()
    {
        GlobalRandom.InitState(13);
        BurnCardPack a = Pack("A"), b = Pack("B"), c = Pack("C"), cliffs = Pack("Cliffs", true, IslandPropertiesFlags.Vertical);
        BurnCardManager manager = Manager([a], [a, b, c, cliffs]);
        LevelGeneration water = Island(IslandPropertiesType.WaterHeavy);
        // Cliffs does not fit the water island, so three packs are acceptable and three picks use
        // each of them once. Five rounds also show that the queue starts over when they run out.
        for (int round = 0; round < 5; round++)
        {
            var taken = new[] { manager.PickSealedBoonCard(water, null), manager.PickSealedBoonCard(water, null), manager.PickSealedBoonCard(water, null) };
            Assert.Equal(new[] { a, b, c }, taken.OrderBy(p => p.Name));
        }

        // A fresh shuffle could put B first, but the pack passed as the second argument must be
        // skipped.
        Assert.NotSame(b, manager.PickSealedBoonCard(water, b));
    }
}
