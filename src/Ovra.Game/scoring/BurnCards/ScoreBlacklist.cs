/*
 * Marks the listed types on the blacklist of the building type being placed, and keeps that type
 * until Deactivate or CleanUp resets it.
 */
using Ovra.Buildings;

namespace Ovra.BurnCards;

/// <summary>Passive: negative scores of the next placement against the listed types count 0.</summary>
public sealed class ScoreBlacklist : BurnCard
{
    private BuildingSetting? _targetSettings;

    public List<BuildingSetting> IgnoreBuildings { get; set; } = new();

    public void ApplyEffectToBuildingSetting(BuildingSetting type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // With nothing to ignore, no blacklist is started and no target is taken.
        if (IgnoreBuildings.Count == 0)
        {
            return;
        }

        if (_targetSettings != null)
        {
            CleanUp();
        }

        _targetSettings = type;
        type.StartBlacklist(ScorePreviewModifier.CleanEnergy);
        foreach (BuildingSetting ignored in IgnoreBuildings)
        {
            type.AddToBlacklist(ignored);
        }
    }

    public override void Deactivate() => CleanUp();

    public override void CleanUp()
    {
        // Clearing the field afterwards makes a repeated CleanUp do nothing.
        _targetSettings?.ResetBlacklist();
        _targetSettings = null;
    }
}
