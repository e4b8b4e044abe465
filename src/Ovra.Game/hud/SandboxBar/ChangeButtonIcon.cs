/*
 * Swaps one image between two sprites and stores no flag of its own, so the state is read back
 * from the image.
 */
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.UI.BuildingBar;

/// <summary>A button icon with a normal and an active sprite.</summary>
public sealed class ChangeButtonIcon : Component
{
    internal Image? _image;
    internal Sprite? _normalSprite;
    internal Sprite? _activeSprite;

    /// <summary>
    /// Stays false without an active sprite, even after ShowActive has set the image's sprite to
    /// null.
    /// </summary>
    public bool ShowsActive => _image != null && _activeSprite != null && ReferenceEquals(_image.Sprite, _activeSprite);

    public void ShowNormal()
    {
        if (_image != null)
        {
            _image.Sprite = _normalSprite;
        }
    }

    public void ShowActive()
    {
        if (_image != null)
        {
            _image.Sprite = _activeSprite;
        }
    }
}
