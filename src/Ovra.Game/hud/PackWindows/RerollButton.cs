/*
 * Shows the rerolls left and gives the pick windows access to the button and its sound, while the
 * rerolls themselves are counted elsewhere.
 */
using System.Globalization;
using Ovra.Audio;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.UI.General;

namespace Ovra.UI.PackWindows;

/// <summary>The pick windows' reroll button with the count of rerolls left.</summary>
public sealed class RerollButton : Component
{
    internal Label? _numRerollsText;
    internal StationButton? _button;
    internal AudioReference? _rerollingAudio;

    /// <summary>
    /// Throws when no button was assigned, whereas a missing label or sound is passed over
    /// silently.
    /// </summary>
    public StationButton Button => _button ?? throw new InvalidOperationException("The reroll button has no StationButton.");

    public void SetNumRerollsText(int count)
    {
        if (_numRerollsText != null)
        {
            _numRerollsText.Text = count.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void PlayRerollingAudio() => _rerollingAudio?.Play();
}
