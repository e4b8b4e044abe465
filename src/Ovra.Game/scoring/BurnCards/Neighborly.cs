/*
 * Uses the building type's own blacklist, entering the type against itself, and remembers that
 * type so the entry can be reset later.
 */
using Ovra.Buildings;

namespace Ovra.BurnCards;

/// <summary>Passive: negative scores of the next placement against its own type count 0.</summary>
public sealed class Neighborly : BurnCard
{
    private BuildingSetting? _targetSettings;

    public void ApplyEffectToBuildingSetting(BuildingSetting type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // The type still held is reset first, because overwriting the field would lose the only
        // reference CleanUp has.
        if (_targetSettings != null)
        {
            CleanUp();
        }

        _targetSettings = type;
        type.StartBlacklist(ScorePreviewModifier.Neighbourly);
        type.AddToBlacklist(type);
    }

    public override void Deactivate() => CleanUp();

    public override void CleanUp()
    {
        _targetSettings?.ResetBlacklist();
        _targetSettings = null;
    }
}
