/*
 * Tests the boon cards against tables, pack rules and offer sizes, mostly through one lazily
 * loaded database and the manager settings found in it. The icon test is the exception: it loads
 * its own database because it draws icons into the cards before reading them. Packs come in two
 * groups, the offered BurnCardPacks and the SealedBoonCards, and several tests join the two or
 * compare one with the other. BoonPackRules is tried both on authored packs and on small ones
 * built in memory.
 */
using Ovra.BurnCards;
using Ovra.Content.Loading;
using Ovra.Engine.Scenes;
using Ovra.Engine;
using Ovra.Island.Generation;

namespace Ovra.Content.Tests.Cards;

/// <summary>Rules on the boon cards, the boon packs and the boon-card manager's settings.</summary>
public class BoonCardContentRulesTests
{
    private static readonly Lazy<AssetDatabase> Db = new(() => AssetDatabase.Load(ContentFixture.RepositoryContent()));

    /// <summary>
    /// A property, not a field, so the content is loaded when a test first asks for it and not when
    /// the class is initialised.
    /// </summary>
    private static BurnCardManagerSettings Settings => Db.Value.GetSingle<BurnCardManagerSettings>();

    /// <summary>
    /// Pairs each card class with the type its cards must carry. A new card class is not checked
    /// until it gets a row here.
    /// </summary>
    private static readonly (Type Kind, BurnCardType Type)[] ExpectedTypes =
    [
        (typeof(AddPack), BurnCardType.AddBuilding),
        (typeof(AddRandomBurnCard), BurnCardType.Reward),
        (typeof(AllScoring), BurnCardType.BuildingEffect),
        (typeof(BloomingTrees), BurnCardType.CustomTool),
        (typeof(Bargain), BurnCardType.CustomTool),
        (typeof(Bypass), BurnCardType.Reward),
        (typeof(Demolish), BurnCardType.CustomTool),
        (typeof(ChangeArea), BurnCardType.BuildingEffect),
        (typeof(Duplicate), BurnCardType.Reward),
        (typeof(LevelUp), BurnCardType.Reward),
        (typeof(Neighborly), BurnCardType.BuildingEffect),
        (typeof(Reroll), BurnCardType.Reward),
        (typeof(ScoreBlacklist), BurnCardType.BuildingEffect),
        (typeof(ScoreMultiplier), BurnCardType.BuildingEffect),
        (typeof(ShrinkBuilding), BurnCardType.BuildingEffect),
        (typeof(Spirit), BurnCardType.CustomTool),
    ];

    [Fact]
    public void Every_card_with_a_ring_event_has_a_drawn_icon_of_its_own()
    {
        var content = AssetDatabase.Load(ContentFixture.RepositoryContent());
        var atlas = new Ovra.Engine.UI.SpriteAtlas();
        // The animation icons are read only after this call, which must therefore come before the
        // loop below.
        Ovra.Content.Art.Icons.BurnCardIcons.Apply(content, atlas);
        List<BurnCard> events = content.GetAll<BurnCard>().Where(c => c is IRingEventCard).ToList();
        // These three pin the kinds that must have a ring event; without them, a class that
        // dropped the interface would quietly leave the list.
        Assert.Contains(events, c => c is Reroll);
        Assert.Contains(events, c => c is Bypass);
        Assert.Contains(events, c => c is Bargain);
        foreach (BurnCard card in events)
        {
            Ovra.Engine.UI.Sprite? icon = ((IRingEventCard)card).AnimationIcon;
            Assert.True(icon != null, $"cards: {card.Name}.AnimationIcon is not drawn");
            // Compares references, so reusing the card's own icon as its animation icon fails.
            Assert.NotSame(card.Icon, icon);
            // A drawn icon needs at least one nearly opaque pixel and one fully clear pixel, which
            // rules out both a blank image and a filled rectangle.
            Assert.Contains(Pixels(icon!), p => p.A > 200);
            Assert.Contains(Pixels(icon!), p => p.A == 0);
        }
    }

    private static IEnumerable<Color32> Pixels(Ovra.Engine.UI.Sprite sprite)
    {
        for (var y = 0; y < (int)sprite.PixelRect.Height; y++)
        {
            for (var x = 0; x < (int)sprite.PixelRect.Width; x++)
            {
                // The texture is stored row by row, so the sprite's offset is added before the row
                // is multiplied by the full texture width. For a sprite at X 4, Y 2 in a texture
                // 64 wide, the pixel x 1, y 0 is at 2 * 64 + 4 + 1 = 133.
                yield return sprite.Texture.Pixels[(((int)sprite.PixelRect.Y + y) * sprite.Texture.Width) + (int)sprite.PixelRect.X + x];
            }
        }
    }

    [Fact]
    public void Every_kind_has_a_card_and_every_card_the_type_of_its_kind()
    {
        List<BurnCard> cards = Db.Value.GetAll<BurnCard>();
        foreach ((Type kind, BurnCardType type) in ExpectedTypes)
        {
            // The class must match exactly, so a card of a derived class does not stand in for its
            // base kind.
            List<BurnCard> ofKind = cards.Where(c => c.GetType() == kind).ToList();
            Assert.True(ofKind.Count > 0, "no card of kind " + kind.Name);
            Assert.All(ofKind, c => Assert.True(c.Type == type, c.Name + " is a " + kind.Name + " and must have the type " + type));
        }
    }

    [Fact]
    public void Undo_gives_back_a_demolish_and_a_spirit_card_that_packs_offer()
    {
        Assert.IsType<Demolish>(Settings.Demolish);
        Assert.IsType<Spirit>(Settings.Spirit);
        HashSet<BurnCard?> offered = Settings.BurnCardPacks.SelectMany(p => p.BurnCards).ToHashSet();
        Assert.Contains(Settings.Demolish, offered);
        Assert.Contains(Settings.Spirit, offered);
    }

    [Fact]
    public void Every_pack_is_complete_and_grantable_by_the_window()
    {
        IEnumerable<BurnCardPack> packs = Settings.BurnCardPacks.Concat(Settings.SealedBoonCards);
        // The joined list below would hide an empty sealed group, since Assert.All would still
        // pass on the offered packs.
        Assert.NotEmpty(Settings.SealedBoonCards);
        Assert.All(packs, p =>
        {
            Assert.Empty(BoonPackRules.Problems(p));
            Assert.True(p.PhotoboothAsset != null, p.Name + " has no booth template");
            Assert.False(string.IsNullOrEmpty(p.DisplayName.Key), p.Name + " has no name");
        });
    }

    [Fact]
    public void The_window_rules_reject_a_mixed_add_building_pack_and_a_reroll_first_pack()
    {
        var addPack = new AddPack { Name = "Add", Type = BurnCardType.AddBuilding };
        var reroll = new Reroll { Name = "Reroll", Type = BurnCardType.Reward };
        var levelUp = new LevelUp { Name = "LevelUp", Type = BurnCardType.Reward };

        // The last two packs are the counterparts of the first two: the same reroll and level-up
        // cards pass once the reroll comes second, and add-building cards pass when nothing else
        // is mixed in.
        Assert.NotEmpty(BoonPackRules.Problems(new BurnCardPack { Name = "Mixed", BurnCards = [addPack, levelUp] }));
        Assert.NotEmpty(BoonPackRules.Problems(new BurnCardPack { Name = "RerollFirst", BurnCards = [reroll, levelUp] }));
        Assert.Empty(BoonPackRules.Problems(new BurnCardPack { Name = "RerollLast", BurnCards = [levelUp, reroll] }));
        Assert.Empty(BoonPackRules.Problems(new BurnCardPack { Name = "AddPacks", BurnCards = [addPack, addPack] }));
    }

    [Fact]
    public void The_bypass_card_is_in_exactly_one_offered_pack_and_every_sealed_card_has_an_offered_pack()
    {
        // Counts packs, not cards, so a pack that held the bypass card twice would still count
        // once.
        Assert.Single(Settings.BurnCardPacks, p => p.BurnCards.Any(c => c is Bypass));
        HashSet<BurnCard?> offered = Settings.BurnCardPacks.SelectMany(p => p.BurnCards).ToHashSet();
        Assert.All(Settings.SealedBoonCards.SelectMany(p => p.BurnCards), c => Assert.Contains(c, offered));
    }

    [Fact]
    public void Every_island_kind_has_two_first_draw_packs()
    {
        // Reading the kinds from the enum means a newly added island kind is tested at once and
        // needs two matching packs of its own.
        foreach (IslandPropertiesType kind in Enum.GetValues<IslandPropertiesType>())
        {
            var island = new IslandSettings { IslandProperties = kind };
            int valid = Settings.BurnCardPacks.Count(p => p.AllowedInFirstDraw && island.IsPackValid(p.IslandProperties));
            Assert.True(valid >= 2, kind + " islands have " + valid + " packs for the first boon offer");
        }
    }

    [Fact]
    public void Pack_and_card_counts_fit_the_offers()
    {
        int cards = Db.Value.GetAll<BurnCard>().Count;
        // Both bounds are inclusive. The lower one agrees with ExpectedTypes, whose 16 kinds each
        // need at least one card.
        Assert.InRange(cards, 16, 30);
        Assert.InRange(Settings.BurnCardPacks.Length, 16, 24);
        // Removing duplicates must not shorten the list, so no pack may be listed twice.
        Assert.Equal(Settings.BurnCardPacks.Length, Settings.BurnCardPacks.Distinct().Count());
        Assert.True(Settings.BurnCardPacks.Any(p => p.IslandProperties != 0), "no pack is restricted to island kinds");
    }

    [Fact]
    public void Every_scattered_tree_has_a_blooming_version_that_becomes_a_type_of_its_own()
    {
        BloomingTrees bloom = Assert.Single(Db.Value.GetAll<BloomingTrees>());
        var biomeTrees = Db.Value.Find<Ovra.Island.Generation.BiomeEnvironmentCollection>("BiomeTrees")!;
        // The trees that can bloom, gathered once so that each scattered tree of each biome can be
        // looked up in the set.
        HashSet<SceneObject?> defaults = bloom.Replacements.Select(r => r.Default).ToHashSet();
        foreach (BiomeType biome in BiomeTypes.All)
        {
            for (int i = 0; i < biomeTrees.GetLength(biome, false); i++)
            {
                SceneObject tree = biomeTrees.GetAsset(biome, i, false)!;
                Assert.True(defaults.Contains(tree), tree.Name + " has no blooming version");
            }
        }

        Assert.All(bloom.Replacements, r =>
        {
            // A missing replacement and one without the component both end as null, so the next
            // assertion catches them along with unset building settings.
            var upgraded = r.Upgraded?.GetComponent<BloomingTreePrefab>();
            Assert.True(upgraded?.BuildingSettings != null, r.Default?.Name + " blooms into nothing");
            Assert.NotEqual(r.Default, r.Upgraded);
        });
    }

    [Fact]
    public void Every_card_and_pack_text_is_in_the_english_table()
    {
        string table = File.ReadAllText(Path.Combine(ContentFixture.RepositoryContent(), "StreamingAssets", "Localization", "Ovra Localization - EN.csv"));
        // The key is the text before the first comma: a row "reroll_name,Reroll" gives
        // "reroll_name". A key that itself held a comma would be cut short and not found.
        var keys = table.Split('\n').Where(l => l.Length > 0).Select(l => l.Split(',')[0]).ToHashSet();
        foreach (BurnCard card in Db.Value.GetAll<BurnCard>())
        {
            Assert.Contains(card.DisplayName.Key, keys);
            Assert.Contains(card.DisplayDescription.Key, keys);
        }

        Assert.All(Settings.BurnCardPacks.Concat(Settings.SealedBoonCards), p => Assert.Contains(p.DisplayName.Key, keys));
    }
}
