/*
 * Redraws the label through Refresh on three occasions: the first frame, a language change and an
 * assignment to Value.
 */
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.Localization;

/// <summary>Keeps the label on its object showing one key's text in the current language.</summary>
public sealed class LocalizeTMP : Component
{
    private LocalizedString _value;
    private Label? _text;

    public LocalizedString Value
    {
        get => _value;
        set
        {
            _value = value;
            Refresh();
        }
    }

    protected override void OnCreated()
    {
        _text = SceneObject.GetComponent<Label>();
        LocalizationHandler.OnLanguageChanged += Refresh;
    }

    protected override void OnFirstFrame() => Refresh();

    protected override void OnDestroyed() => LocalizationHandler.OnLanguageChanged -= Refresh;

    private void Refresh()
    {
        // A default LocalizedString has a null key, so a label whose Value was never set keeps the
        // text it already has.
        if (_text is { IsAlive: true } label && _value.Key != null)
        {
            label.Text = _value.Value;
        }
    }
}
