using System.Numerics;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.UI.General;

/// <summary>The ring that fills while a finger holds a sandbox building down.</summary>
public sealed class MobileDemolishLoader : Component
{
    internal Image? _image;

    /// <summary>The ring's own rectangle, placed in screen pixels from the bottom-left corner.</summary>
    internal RectTransform? _ring;

    private float _maxLoadingTime;
    private float _currentLoadingTime;

    public float Fill => _image?.FillAmount ?? 0f;

    public void SetMaxLoadingTime(float time)
    {
        _maxLoadingTime = time;
        _currentLoadingTime = 0f;
        if (_image != null)
        {
            _image.FillAmount = 0f;
        }
    }

    public void UpdateLoading(float deltaTime)
    {
        if (_image == null || _maxLoadingTime <= 0f)
        {
            return;
        }

        _currentLoadingTime += deltaTime;
        _image.FillAmount = Math.Clamp(_currentLoadingTime / _maxLoadingTime, 0f, 1f);
    }

    public void SetFloatingIconPosition(Vector2 position)
    {
        if (_ring != null)
        {
            _ring.AnchoredPosition = new Vector2(position.X, position.Y);
        }
    }

    /// <summary>Where the ring stands, in screen pixels.</summary>
    public Vector2 FloatingIconPosition => _ring?.AnchoredPosition ?? Vector2.Zero;
}
