using Ovra.Audio;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.UI.MainMenus;

/// <summary>One page of the main menu. Pages call this base first or last in their overrides.</summary>
public abstract class MainMenuPage : Component
{
    public Canvas? _canvas;
    public MenuPageType _pageType;
    public bool _allowBacking = true;
    public bool _playBackAudio = true;

    public MenuPageType PageType => _pageType;

    public virtual void OnPageEnter(bool selectFirstButton)
    {
        if (_canvas != null)
        {
            _canvas.Enabled = true;
        }
    }

    public virtual void UpdatePage()
    {
    }

    public virtual void OnPageExit()
    {
        if (_canvas != null)
        {
            _canvas.Enabled = false;
        }

        if (_playBackAudio && AudioManager.Instance != null)
        {
            AudioManager.PlayUI(UIAudio.PageExit);
        }
    }

    public virtual bool TryBack() => _allowBacking;
}
