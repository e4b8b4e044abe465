/*
 * Drives a BuildingRewardManager directly, with settings, packs and building types made in memory.
 * The Manager helper returns one that has already run IslandSetup, which fills its available
 * packs. Grant tests call GatherBuildingsFromPack, which puts the pack's buildings in
 * BuildingsToGive and their types in the weighted random pool, and then GatherRandomBuildings,
 * which draws from that pool towards a target count. Offer tests call GetBuildingPacks and compare
 * the names it put in the list. Tests that span islands call Cleanup and then IslandSetup to reach
 * the next one.
 */
using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.Engine;
using Ovra.Island.Generation;

namespace Ovra.Game.Tests.Scoring.BuildingRewards;

/// <summary>The offer, the grant and the random top-up of the building-reward manager, on packs made for each case.</summary>
public sealed class BuildingRewardManagerTests
{
    /// <summary>
    /// The unlock amount is the pool weight a type gets when a pack grants it, and the shuffle
    /// amount is what a refill adds. A type left at 0 for both never comes out of the top-up.
    /// </summary>
    private static BuildingSetting Type(string name, int unlock = 0, int shuffle = 0)
    {
        var type = new BuildingSetting { UnlockAddNumBuildingsToPool = unlock, ShuffleAddNumBuildingsToPool = shuffle };
        ((Engine.Assets.DataAsset)type).Name = name;
        return type;
    }

    private static BuildingPack Pack(string name, params BuildingSetting[] buildings) => new() { Name = name, Buildings = buildings };

    private static BuildingRewardManager Manager(BuildingRewardManagerSettings settings)
    {
        var manager = new BuildingRewardManager(settings);
        manager.IslandSetup();
        return manager;
    }

    private static string[] Names(IEnumerable<BuildingSetting> types) => types.Select(static t => t.AssetName).ToArray();

    private static string[] Names(IEnumerable<BuildingPack> packs) => packs.Select(static p => p.Name).ToArray();

    /// <summary>
    /// The target is 5 less the overscore, but at least 1, and it includes the pack's own
    /// buildings. A pack of 3 with overscore 0 draws 2 more; with overscore 4 the target of 1 is
    /// already met, so the 3 stay. A pack of 6 is over the target and is not cut.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 5)]
    [InlineData(3, 4, 3)]
    [InlineData(1, 4, 1)]
    [InlineData(6, 0, 6)]
    public void The_first_grant_tops_up_to_its_target_less_the_overscore_and_at_least_one(int packSize, int overscore, int expected)
    {
        BuildingSetting house = Type("House", unlock: 10, shuffle: 10);
        var pack = Pack("P", Enumerable.Repeat(house, packSize).ToArray());
        var manager = Manager(new BuildingRewardManagerSettings { BuildingPacks = [pack], NumBuildingsFromFirstPack = 5, NumBuildingsFromRestPacks = 2, MaxToleranceThreshold = 1 });

        manager.GatherBuildingsFromPack(pack, 0);
        manager.GatherRandomBuildings(overscore, BiomeType.Temperate);

        Assert.Equal(expected, manager.BuildingsToGive.Count);
    }

    /// <summary>
    /// Pack level 3 satisfies Every and Odd, and level 4 satisfies Every and Even; the other
    /// pairings give no shrine.
    /// </summary>
    [Theory]
    [InlineData(RewardInterval.Every, 3, 1)]
    [InlineData(RewardInterval.Every, 4, 1)]
    [InlineData(RewardInterval.Odd, 3, 1)]
    [InlineData(RewardInterval.Odd, 4, 0)]
    [InlineData(RewardInterval.Even, 4, 1)]
    [InlineData(RewardInterval.Even, 3, 0)]
    public void A_special_island_reward_comes_on_the_pack_levels_of_its_interval_outside_the_pool(RewardInterval interval, int packLevel, int extra)
    {
        BuildingSetting house = Type("House", unlock: 1);
        // The shrine's pool amounts are above zero, so its absence from the pool comes from how it
        // was granted and not from a zero weight.
        BuildingSetting shrine = Type("Shrine", unlock: 5, shuffle: 5);
        var pack = Pack("P", house);
        var manager = Manager(new BuildingRewardManagerSettings
        {
            BuildingPacks = [pack],
            NumBuildingsFromFirstPack = 5,
            MaxToleranceThreshold = 1,
            SpecialIslandBuildingRewards = [new SpecialIslandBuildingReward { IslandProperty = IslandPropertiesType.None, Building = shrine, NumBuildingsToReward = 1, Interval = interval }],
        });

        manager.GatherBuildingsFromPack(pack, packLevel);

        Assert.Equal(extra, manager.BuildingsToGive.Count(t => t == shrine));
        Assert.Equal(extra == 1, manager.HeveBeenRewardedBuildingType(shrine));
        Assert.DoesNotContain(manager.RandomBuildingPool, e => e.Type == shrine);

        // The refill passes over the special type, which has no pool entry; the house is drawn once per refill.
        manager.GatherRandomBuildings(0, BiomeType.Temperate);
        // The minus one takes off the house that came with the pack. The house has pool weight 1
        // and refills with 0, so a single draw is all there is, although the target is 5.
        Assert.Equal(1, manager.BuildingsToGive.Count(t => t == house) - 1);
    }

    [Fact]
    public void The_top_up_ends_when_a_refill_leaves_nothing_to_draw_with_what_it_gathered()
    {
        // With a shuffle amount of 0 a refill adds nothing, so the pool is spent after one draw.
        BuildingSetting house = Type("House", unlock: 1, shuffle: 0);
        var pack = Pack("P", house);
        var manager = Manager(new BuildingRewardManagerSettings { BuildingPacks = [pack], NumBuildingsFromFirstPack = 5, MaxToleranceThreshold = 1 });

        manager.GatherBuildingsFromPack(pack, 0);
        manager.GatherRandomBuildings(0, BiomeType.Temperate);
        // One house is from the pack and one from the pool. The top-up must stop at 2, short of
        // its target of 5, instead of looping on an empty pool.
        Assert.Equal(new[] { "House", "House" }, Names(manager.BuildingsToGive));

        // This manager has granted no pack, so its pool has no entries and a refill has no granted
        // types to add.
        var empty = Manager(new BuildingRewardManagerSettings { BuildingPacks = [pack], MaxToleranceThreshold = 1 });
        empty.GatherRandomBuildings(0, BiomeType.Temperate);
        Assert.Empty(empty.BuildingsToGive);
    }

    [Fact]
    public void A_refill_adds_each_granted_types_shuffle_amount_again_and_weight_one_is_drawn_once_per_refill()
    {
        BuildingSetting house = Type("House", unlock: 1, shuffle: 1);
        var pack = Pack("P", house);
        var manager = Manager(new BuildingRewardManagerSettings { BuildingPacks = [pack], NumBuildingsFromFirstPack = 4, MaxToleranceThreshold = 1 });

        manager.GatherBuildingsFromPack(pack, 0);
        // Building 1 came from the pack and building 2 uses the unlock weight. Two refills of
        // weight 1 then supply buildings 3 and 4, which reaches the target.
        manager.GatherRandomBuildings(0, BiomeType.Temperate);

        Assert.Equal(4, manager.BuildingsToGive.Count);
        // The last draw brings the weight down to 0, and the entry stays in the pool instead of
        // being removed.
        Assert.Equal(("House", 0), manager.RandomBuildingPool.Select(static e => (e.Type.AssetName, e.Weight)).Single());
        // Pack and random buildings are tallied together in one entry per type: 1 + 3 = 4.
        Assert.Equal(4, manager.RewardedBuildings.Single().Count);
    }

    /// <summary>
    /// The relation amount is the number of houses each barn needs. The pack gives 2 houses and 1
    /// barn, so an amount of 1 leaves room for one more barn and an amount of 2 for none. In Tundra
    /// the override of 0 drops the condition, and 2 barns fill the target of 5.
    /// </summary>
    [Theory]
    [InlineData(BiomeType.Temperate, 1f, 1)]
    [InlineData(BiomeType.Temperate, 2f, 0)]
    [InlineData(BiomeType.Tundra, 2f, 2)]
    public void A_dependency_lets_a_type_in_only_while_its_ratio_holds_and_a_biome_override_of_zero_lifts_it(BiomeType biome, float amount, int extraBarns)
    {
        // The house has no pool weight, so the top-up can draw only barns and the house count
        // stays at 2 while the ratio is checked.
        BuildingSetting house = Type("House");
        BuildingSetting barn = Type("Barn", unlock: 10);
        barn.RandomPoolDependencies =
        [
            new RandomPoolDependency { Building = house, RelationAmount = amount, BiomeOverrides = [new RandomPoolDependencyBiomeOverride { Biome = BiomeType.Tundra, RelationAmount = 0f }] },
        ];
        var pack = Pack("P", house, house, barn);
        var manager = Manager(new BuildingRewardManagerSettings { BuildingPacks = [pack], NumBuildingsFromFirstPack = 5, MaxToleranceThreshold = 1 });

        manager.GatherBuildingsFromPack(pack, 0);
        manager.GatherRandomBuildings(0, biome);

        Assert.Equal(1 + extraBarns, manager.BuildingsToGive.Count(t => t == barn));
    }

    /// <summary>
    /// Without the guarantee the passed-over pack B is left out, and A and C fill both places. With
    /// it, B takes the first place and A the second.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "A", "C" })]
    [InlineData(true, new[] { "B", "A" })]
    public void The_last_pack_not_chosen_is_offered_first_only_when_guaranteed(bool guaranteed, string[] expected)
    {
        BuildingSetting house = Type("House");
        var manager = Manager(new BuildingRewardManagerSettings
        {
            BuildingPacks = [Pack("A", house), Pack("B", house), Pack("C", house)],
            MaxToleranceThreshold = 1,
            LastNotChosenPackIsGuaranteed = guaranteed,
        });
        manager.SetLastPackNotChoosen(manager.AvailablePacks[1]);
        var offer = new List<BuildingPack>();

        manager.GetBuildingPacks(2, offer);

        Assert.Equal(expected, Names(offer));
    }

    /// <summary>
    /// A target of 2 less an overscore of 10 would be -8, which is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(10, 1)]
    public void A_grant_without_a_pack_still_gives_at_least_one_random_building_however_high_the_overscore(int overscore, int expected)
    {
        BuildingSetting house = Type("House", unlock: 10, shuffle: 10);
        var pack = Pack("P", house);
        var manager = Manager(new BuildingRewardManagerSettings { BuildingPacks = [pack], NumBuildingsFromFirstPack = 2, NumBuildingsFromRestPacks = 2, MaxToleranceThreshold = 1 });
        manager.GatherBuildingsFromPack(pack, 0);
        // Empties BuildingsToGive, so the final count covers only the second grant and not the
        // pack's house.
        manager.RewardRandomBuildings();

        // The offer is empty now; the toolbar's grant draws from the pool alone.
        manager.GatherRandomBuildings(overscore, BiomeType.Temperate);

        Assert.Equal(expected, manager.BuildingsToGive.Count);
    }

    /// <summary>
    /// No pack has been granted, so Later is one pack short. A maximum tolerance of 1 does not
    /// cover that and 2 does, so the tolerance actually applied stays below the maximum.
    /// </summary>
    [Theory]
    [InlineData(1, new string[0])]
    [InlineData(2, new[] { "Later" })]
    public void A_pack_that_needs_earlier_packs_is_offered_once_the_tolerance_covers_the_shortfall(int maxTolerance, string[] expected)
    {
        var later = new BuildingPack { Name = "Later", Buildings = [Type("Tower")], NumPreviousUnlockedPacksNeeded = 1 };
        var manager = Manager(new BuildingRewardManagerSettings { BuildingPacks = [later], MaxToleranceThreshold = maxTolerance });
        var offer = new List<BuildingPack>();

        manager.GetBuildingPacks(2, offer);

        Assert.Equal(expected, Names(offer));
    }

    [Fact]
    public void Always_shown_packs_come_first_requirements_relax_one_step_per_pass_and_an_offer_is_remembered()
    {
        BuildingSetting house = Type("House");
        BuildingSetting tower = Type("Tower");
        var far = new BuildingPack { Name = "Far", Buildings = [tower], RequiredUnlockedBuildingTypes = [tower], NumNeededFromRequiredUnlockedBuildingTypes = 1 };
        var always = new BuildingPack { Name = "Always", Buildings = [tower], AlwaysShowPackIfUnlocked = true };
        var settings = new BuildingRewardManagerSettings { BuildingPacks = [Pack("Plain", house), far, always], MaxToleranceThreshold = 1 };
        var manager = Manager(settings);
        var offer = new List<BuildingPack>();

        manager.GetBuildingPacks(2, offer);
        // Far needs a tower that has not been granted, and a maximum tolerance of 1 does not relax
        // that, so it stays out. Always leads the offer although it is last in the settings.
        Assert.Equal(new[] { "Always", "Plain" }, Names(offer));

        offer.Clear();
        manager.GetBuildingPacks(2, offer);
        Assert.Equal(new[] { "Always", "Plain" }, Names(offer));

        // The wider limit is tried on a new manager, because the first one would go on returning
        // its remembered offer.
        settings.MaxToleranceThreshold = 2;
        var relaxed = Manager(settings);
        // Index 2 is Always, following the order of the settings. With it gone, Plain and Far are
        // what is left for the two places.
        relaxed.RemoveAvailablePack(relaxed.AvailablePacks[2]);
        offer.Clear();
        relaxed.GetBuildingPacks(2, offer);
        Assert.Equal(new[] { "Plain", "Far" }, Names(offer));
    }

    [Fact]
    public void A_property_island_offers_its_property_pack_alone_once()
    {
        BuildingSetting house = Type("House");
        // A need for 99 earlier packs would keep Tide out of a normal offer; on an island with its
        // property it is shown regardless.
        var property = new BuildingPack { Name = "Tide", Buildings = [house], IslandPropertiesType = IslandPropertiesType.WaterHeavy, NumPreviousUnlockedPacksNeeded = 99 };
        var manager = Manager(new BuildingRewardManagerSettings { BuildingPacks = [Pack("Plain", house), property], MaxToleranceThreshold = 1 });
        manager.SetNewIslandPropertyType(IslandPropertiesType.WaterHeavy);
        var offer = new List<BuildingPack>();

        manager.GetBuildingPacks(2, offer);
        Assert.Equal(new[] { "Tide" }, Names(offer));

        // Without this call the remembered Tide offer would come back. Once it is cleared, the
        // property pack has had its turn and the normal draw takes over.
        manager.ClearCurrentPacksToDisplay();
        offer.Clear();
        manager.GetBuildingPacks(2, offer);
        Assert.Equal(new[] { "Plain" }, Names(offer));
    }

    [Fact]
    public void Rerolled_packs_stay_out_of_the_offer_and_count_as_granted_until_they_are_given_back()
    {
        BuildingSetting house = Type("House");
        var manager = Manager(new BuildingRewardManagerSettings { BuildingPacks = [Pack("A", house), Pack("B", house), Pack("C", house)], MaxToleranceThreshold = 1 });
        BuildingPack a = manager.AvailablePacks[0];

        manager.RemoveAvailablePack(a);
        Assert.Equal(new[] { "B", "C" }, Names(manager.AvailablePacks));
        Assert.Equal(new[] { "A" }, Names(manager.RewardedPacks));

        // The pack returns at the end of the list, not to its old place, and its granted record is
        // withdrawn.
        manager.ReAddAvailablePack(a);
        Assert.Equal(new[] { "B", "C", "A" }, Names(manager.AvailablePacks));
        Assert.Empty(manager.RewardedPacks);

        // Neither count may go below zero: adding 2 bargains and then taking 3 leaves 0.
        manager.ModifyRerolls(-1);
        manager.ModifyBargains(2);
        manager.ModifyBargains(-3);
        Assert.Equal((0, 0), (manager.NumRerolls, manager.NumBargains));
    }

    [Fact]
    public void A_ban_leaves_a_pack_out_of_the_next_island_only()
    {
        BuildingSetting house = Type("House");
        BuildingSetting tower = Type("Tower");
        var manager = new BuildingRewardManager(new BuildingRewardManagerSettings { BuildingPacks = [Pack("A", house), Pack("B", tower), Pack("C", tower)], MaxToleranceThreshold = 1 });
        // The Manager helper does not make this call, so the test builds its own manager and fills
        // the lookup ahead of the bans.
        manager.FillBuildingToPackLookup();
        manager.IslandSetup();

        manager.BanBuildingPackBelongingToBuildingForNextIsland(tower, null, 0f);
        // B and C both hold the tower. Repeating the ban must not take C out as well, so the next
        // island lacks only B.
        manager.BanBuildingPackBelongingToBuildingForNextIsland(tower, null, 0f);
        manager.Cleanup();
        manager.IslandSetup();
        Assert.Equal(new[] { "A", "C" }, Names(manager.AvailablePacks));

        // The ban was used up by the previous setup, so this one puts B back between A and C.
        manager.Cleanup();
        manager.IslandSetup();
        Assert.Equal(new[] { "A", "B", "C" }, Names(manager.AvailablePacks));
    }

    [Fact]
    public void An_expansion_override_is_offered_at_its_island_once_per_game_and_unlocking_brings_the_pack_onto_later_islands()
    {
        BuildingSetting house = Type("House");
        var stones = new BuildingPack { Name = "Stones", Buildings = [house], IsExpansionPack = true };
        var sky = new BuildingPack { Name = "Sky", Buildings = [house], IsExpansionPack = true };
        var manager = Manager(new BuildingRewardManagerSettings
        {
            BuildingPacks = [Pack("A", house), stones, sky],
            MaxToleranceThreshold = 1,
            LastChosenPackInNewIsland = true,
            LastChosenPackDeley = 1f,
            OverridePickExpansionPacks = [new ExpansionPackPickOverride { IslandIndex = 5, Pack = stones }],
        });
        var level = Engine.Scenes.SceneObject.CreateDetached("Level").AddComponent<LevelGeneration>();
        // Expansion packs stay out of the available list until they are unlocked and a later
        // IslandSetup has run.
        Assert.Equal(new[] { "A" }, Names(manager.AvailablePacks));

        manager.UnlockExpansionPack(stones);
        // The override for island 5 yields Stones even though it was just unlocked. It is then
        // used up, so the same call gives Sky, and with Sky passed in as the pack to leave out
        // nothing remains and the result is null.
        Assert.Same(stones, manager.GetExpansionPack(level, null, BiomeType.Temperate, 5));
        Assert.Same(sky, manager.GetExpansionPack(level, null, BiomeType.Temperate, 5));
        Assert.Null(manager.GetExpansionPack(level, sky, BiomeType.Temperate, 5));

        manager.Cleanup();
        manager.IslandSetup();
        // Only the unlocked Stones joins the list; Sky was returned as an offer but not unlocked.
        Assert.Equal(new[] { "A", "Stones" }, Names(manager.AvailablePacks));
        Assert.Equal(new[] { "House" }, Names(manager.BuildingsToRewardFromIslandChoice));
    }

    [Fact]
    public void A_weighted_draw_follows_the_pool_weights()
    {
        // The fixed seed makes the 200 draws repeatable.
        GlobalRandom.InitState(7);
        BuildingSetting house = Type("House", unlock: 9);
        BuildingSetting tower = Type("Tower", unlock: 1);
        int towers = 0;
        for (int i = 0; i < 200; i++)
        {
            var pack = Pack("P", house, tower);
            var manager = Manager(new BuildingRewardManagerSettings { BuildingPacks = [pack], NumBuildingsFromFirstPack = 3, MaxToleranceThreshold = 1 });
            manager.GatherBuildingsFromPack(pack, 0);
            manager.GatherRandomBuildings(0, BiomeType.Temperate);
            // Indexes 0 and 1 are the pack's own house and tower. With a target of 3, index 2 is
            // the single random draw.
            towers += manager.BuildingsToGive[2] == tower ? 1 : 0;
        }

        // Weights of 9 and 1 give the tower one draw in ten, about 20 of 200. An even draw would
        // give about 100 and fall outside the range.
        Assert.InRange(towers, 5, 40);
    }
}
