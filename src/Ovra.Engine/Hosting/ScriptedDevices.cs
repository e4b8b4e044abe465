using System.Numerics;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;

namespace Ovra.Engine.Hosting;

/// <summary>
/// The headless devices: tests set what is held, where the pointer is, and one-frame events; each frame takes them.
/// </summary>
public sealed class ScriptedDevices : IDeviceBackend
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<MouseButton> _buttons = new();
    private Vector2 _scroll;
    private string _typed = string.Empty;

    public Vector2 MousePosition { get; set; }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public void KeyDown(Key key) => _keys.Add(key);

    public void KeyUp(Key key) => _keys.Remove(key);

    public void MouseDown(MouseButton button) => _buttons.Add(button);

    public void MouseUp(MouseButton button) => _buttons.Remove(button);

    /// <summary>Wheel movement delivered in the next frame only.</summary>
    public void ScrollOnce(Vector2 scroll) => _scroll += scroll;

    /// <summary>Text delivered as typed characters in the next frame only.</summary>
    public void TypeOnce(string text) => _typed += text;

    public void ReleaseAll()
    {
        _keys.Clear();
        _buttons.Clear();
    }

    public void Poll()
    {
        Screen.SetSize(ScreenWidth, ScreenHeight);
        var keyboard = Keyboard.Current;
        foreach (var key in AllKeys)
        {
            keyboard.SetKey(key, _keys.Contains(key));
        }

        foreach (var c in _typed)
        {
            keyboard.AddTypedCharacter(c);
        }

        _typed = string.Empty;
        var mouse = Mouse.Current;
        mouse.SetPosition(MousePosition);
        for (var b = MouseButton.Left; b <= MouseButton.Back; b++)
        {
            mouse.SetButton(b, _buttons.Contains(b));
        }

        mouse.SetScroll(_scroll);
        _scroll = Vector2.Zero;
    }
}
