/*
 * Registers the boon-card assets with the content schema: first the resolver that carries their
 * JSON metadata, then each concrete type under its class name.
 */
using Ovra.BurnCards;
using Ovra.Content.Loading;

namespace Ovra.Content.Settings;

/// <summary>The asset kinds of the boon cards: one per card kind, the boon packs and the boon-card manager's settings.</summary>
public static class BurnCardContent
{
    public static void Register(ContentSchema schema)
    {
        // A new card kind needs two entries: an AddKind call here and a JsonSerializable attribute
        // on BurnCardContentContext, which generates metadata only for the types listed there and
        // those they reach.
        schema.AddResolver(BurnCardContentContext.Default);
        schema.AddKind<BurnCardManagerSettings>(nameof(BurnCardManagerSettings));
        schema.AddKind<BurnCardPack>(nameof(BurnCardPack));
        // The kind name comes from nameof, so renaming the class AddPack also renames the kind
        // "AddPack" that content is matched by.
        schema.AddKind<AddPack>(nameof(AddPack));
        schema.AddKind<AddRandomBurnCard>(nameof(AddRandomBurnCard));
        schema.AddKind<AllScoring>(nameof(AllScoring));
        schema.AddKind<BloomingTrees>(nameof(BloomingTrees));
        schema.AddKind<Bargain>(nameof(Bargain));
        schema.AddKind<Bypass>(nameof(Bypass));
        schema.AddKind<Demolish>(nameof(Demolish));
        schema.AddKind<ChangeArea>(nameof(ChangeArea));
        schema.AddKind<Duplicate>(nameof(Duplicate));
        schema.AddKind<LevelUp>(nameof(LevelUp));
        schema.AddKind<Neighborly>(nameof(Neighborly));
        schema.AddKind<Reroll>(nameof(Reroll));
        schema.AddKind<ScoreBlacklist>(nameof(ScoreBlacklist));
        schema.AddKind<ScoreMultiplier>(nameof(ScoreMultiplier));
        schema.AddKind<ShrinkBuilding>(nameof(ShrinkBuilding));
        schema.AddKind<Spirit>(nameof(Spirit));
    }
}
