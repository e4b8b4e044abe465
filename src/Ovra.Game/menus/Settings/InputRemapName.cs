using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Localization;

namespace Ovra.UI.MainMenus;

/// <summary>The name of one rebindable binding in the left column of the rebinding tab.</summary>
public sealed class InputRemapName : Component
{
    internal Label? _nameText;
    internal RectTransform? _rectTransform;

    private LocalizedString _localizedString;

    public RectTransform? RectTransform => _rectTransform;

    public LocalizedString LocalizedString => _localizedString;

    public void Init(LocalizedString key)
    {
        _localizedString = key;
        UpdateLocalization();
    }

    public void UpdateLocalization()
    {
        if (_nameText != null)
        {
            _nameText.Text = _localizedString.Value;
        }
    }
}
