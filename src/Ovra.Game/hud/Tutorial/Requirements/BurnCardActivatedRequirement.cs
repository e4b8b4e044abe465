/*
 * Latches a flag from the card event, so a card played between two tests still counts at the next
 * one.
 */
using Ovra.BurnCards;

namespace Ovra.UI.Tutorial;

/// <summary>A boon card was played since tracking began.</summary>
public sealed class BurnCardActivatedRequirement : ScriptableRequirement
{
    private bool _activated;

    public override bool IsFullfilled() => _activated;

    public override void BeginTracking()
    {
        // Removing first keeps a repeated begin from subscribing twice; removing an absent handler
        // does nothing.
        BurnCardManager.OnCardActivated -= OnCardActivated;
        BurnCardManager.OnCardActivated += OnCardActivated;
        _activated = false;
    }

    public override void ResetTracking()
    {
        BurnCardManager.OnCardActivated -= OnCardActivated;
        _activated = false;
    }

    private void OnCardActivated(BurnCard card) => _activated = true;
}
