/*
 * Writes the text of each key into the dropdown option at the same position, on the first frame
 * and again on every language change, through Refresh.
 */
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.Localization;

/// <summary>Keeps the options of the dropdown on its object in the current language, one key per option.</summary>
public sealed class LocalizeTMPDropdown : Component
{
    private LocalizedString[] _LocKeys = Array.Empty<LocalizedString>();
    private Dropdown? _dropDown;

    public LocalizedString[] LocKeys
    {
        get => _LocKeys;
        set => _LocKeys = value ?? Array.Empty<LocalizedString>();
    }

    protected override void OnCreated()
    {
        _dropDown = SceneObject.GetComponent<Dropdown>();
        LocalizationHandler.OnLanguageChanged += Refresh;
    }

    protected override void OnFirstFrame() => Refresh();

    protected override void OnDestroyed() => LocalizationHandler.OnLanguageChanged -= Refresh;

    private void Refresh()
    {
        if (_dropDown is not { IsAlive: true } dropdown)
        {
            return;
        }

        for (var i = 0; i < _LocKeys.Length; i++)
        {
            var text = _LocKeys[i].Value;
            // Existing options are overwritten in place and missing ones appended: with 2 options
            // and 3 keys, indexes 0 and 1 are replaced and the third text is added. Options beyond
            // the last key stay as they are.
            if (i < dropdown.Options.Count)
            {
                dropdown.Options[i] = text;
            }
            else
            {
                dropdown.Options.Add(text);
            }
        }

        dropdown.RefreshShownValue();
    }
}
