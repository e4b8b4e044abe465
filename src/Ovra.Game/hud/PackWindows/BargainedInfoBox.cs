/*
 * Shows how many bargains are left and animates the note when a reroll spends one. The count is
 * read from the BuildingRewardManager at each use and not stored here, so OnRerolled has to come
 * after the bargain was spent.
 */
using Ovra.BuildingRewards;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.UI.Animations;

namespace Ovra.UI.PackWindows;

/// <summary>The note beside a pick window that a bargain locks its second option, with the bargains left.</summary>
public sealed class BargainedInfoBox : Component
{
    internal LocalizedString _descriptionLocalizedString;
    internal Label? _descriptionText;
    internal AnimationGroup? _rerollAnimationGroup;
    internal AnimationGroup? _lastbargainRerolledAway;

    public void UpdateDescription()
    {
        if (_descriptionText != null)
        {
            // The localized text serves as the format string, with the count as its argument {0}.
            _descriptionText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, _descriptionLocalizedString.Value, NumBargains);
        }
    }

    /// <summary>A reroll spent a bargain: the last one plays its farewell, any other refreshes the count.</summary>
    public void OnRerolled(bool lastBargain)
    {
        if (lastBargain)
        {
            // The regular reroll animation is stopped first so that it does not run alongside the
            // farewell.
            if (_rerollAnimationGroup is { IsRunning: true })
            {
                _rerollAnimationGroup.Stop();
            }

            _lastbargainRerolledAway?.Play(0f, true, 0f);
            return;
        }

        // Without bargains there is no count to refresh, so an ordinary reroll leaves the note
        // alone.
        if (NumBargains <= 0)
        {
            return;
        }

        UpdateDescription();
        if (_rerollAnimationGroup is { IsRunning: false })
        {
            _rerollAnimationGroup.Play(0f, true, 0f);
        }
    }

    public void OnPickWindowClosed()
    {
        if (_rerollAnimationGroup is { IsRunning: true })
        {
            _rerollAnimationGroup.Stop();
        }

        if (_lastbargainRerolledAway is { IsRunning: true })
        {
            _lastbargainRerolledAway.Stop();
        }
    }

    private static int NumBargains => RootManager.GetManager<BuildingRewardManager>().NumBargains;
}
