using Ovra.BurnCards;

namespace Ovra.Content.Tests.Cards;

/// <summary>
/// The compositions the boon-pack window can grant: a pack that starts with an add-building card holds only
/// add-pack cards, and a pack that starts with a reroll card holds that card alone (the window adds its rerolls
/// and would drop the rest).
/// </summary>
public static class BoonPackRules
{
    public static IEnumerable<string> Problems(BurnCardPack pack)
    {
        if (pack.BurnCards.Length == 0)
        {
            yield return pack.Name + ": holds no card";
            yield break;
        }

        for (int i = 0; i < pack.BurnCards.Length; i++)
        {
            if (pack.BurnCards[i] == null)
            {
                yield return pack.Name + ": card " + i + " is missing";
            }
        }

        BurnCard? first = pack.BurnCards[0];
        if (first is { Type: BurnCardType.AddBuilding } && pack.BurnCards.Any(c => c is not AddPack))
        {
            yield return pack.Name + ": a pack that starts with an add-building card holds only add-pack cards";
        }

        if (first is Reroll && pack.BurnCards.Length > 1)
        {
            yield return pack.Name + ": a pack that starts with a reroll card holds nothing else";
        }
    }
}
