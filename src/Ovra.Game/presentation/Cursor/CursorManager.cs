using System.Numerics;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Input;

namespace Ovra.Core.Input;

/// <summary>
/// Owns the look of the pointer: the hardware cursor image that tools swap while they are active, and the
/// on-screen cursor image, shown only when a tool asks for it (the demolish crosshair).
/// </summary>
public sealed class CursorManager : IManager
{
    private static readonly Vector3 IMAGE_SCALE = new(2f, 2f, 2f);

    private readonly CursorManagerSettings _settings;
    private readonly ICursorImage? _gamepadCursor;
    private bool _isDefault;

    public CursorManager(CursorManagerSettings settings)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _gamepadCursor = settings.GamepadCursorLink?.LinkComponent<ICursorImage>();
        if (_gamepadCursor != null)
        {
            _gamepadCursor.LocalScale = IMAGE_SCALE;
        }
    }

    /// <summary>The on-screen cursor image; null when the scene has none linked.</summary>
    public ICursorImage? GamepadCursor => _gamepadCursor;

    /// <summary>The on-screen image's anchored position; zero without an image.</summary>
    public Vector2 GamepadCursorPosition
    {
        get => _gamepadCursor?.AnchoredPosition ?? Vector2.Zero;
        set
        {
            if (_gamepadCursor != null)
            {
                _gamepadCursor.AnchoredPosition = value;
            }
        }
    }

    public bool IsDefault => _isDefault;

    public IEnumerator<string?>? Initialize()
    {
        InputManager.OnInputSourceChanged += OnInputSourceChanged;
        if (InputManager.UsingController())
        {
            SetImageEnabled(false);
            Cursor.Visible = false;
        }

        SetDefault();
        return null;
    }

    public IEnumerator<string?>? Destroy()
    {
        InputManager.OnInputSourceChanged -= OnInputSourceChanged;
        return null;
    }

    public void Update()
    {
    }

    /// <summary>Shows a tool's cursor image; none means the default. The on-screen image shows it too when forced.</summary>
    public void SetCursor(string? texture, bool forceEnableGamePadCursor)
    {
        if (texture == null)
        {
            SetDefault();
            return;
        }

        Cursor.SetCursor(texture, _settings.HotSpot, _settings.Mode);
        if (_gamepadCursor != null)
        {
            _gamepadCursor.Texture = texture;
        }

        _isDefault = false;
        if (forceEnableGamePadCursor || InputManager.UsingController())
        {
            SetImageEnabled(true);
        }
    }

    public void SetDefault()
    {
        Cursor.SetCursor(_settings.DefaultCursor, _settings.HotSpot, _settings.Mode);
        SetImageEnabled(false);
        GamepadCursorPosition = Vector2.Zero;
        _isDefault = true;
    }

    public void OnInputSourceChanged(InputSourceChanged source)
    {
        SetImageEnabled(source.Gamepad && !_isDefault);
        Cursor.Visible = !source.Gamepad;
    }

    private void SetImageEnabled(bool enabled)
    {
        if (_gamepadCursor != null)
        {
            _gamepadCursor.Enabled = enabled;
        }
    }
}
