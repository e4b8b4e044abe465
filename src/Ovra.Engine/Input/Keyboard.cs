using System.Text;

namespace Ovra.Engine.Input;

/// <summary>Keyboard state of the current frame: held keys, edges since the last frame, and typed text.</summary>
public sealed class Keyboard
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly ButtonStates _keys = new(KeyCount);
    private readonly StringBuilder _typed = new();
    private readonly StringBuilder _typedNext = new();

    public static Keyboard Current { get; internal set; } = new();

    /// <summary>Characters typed this frame, in order.</summary>
    public string TypedText { get; private set; } = string.Empty;

    public bool IsDown(Key key) => _keys.IsDown((int)key);

    public bool WasPressedThisFrame(Key key) => _keys.WasPressedThisFrame((int)key);

    public bool WasReleasedThisFrame(Key key) => _keys.WasReleasedThisFrame((int)key);

    public bool AnyKeyDown => _keys.AnyDown(1);

    public bool AnyKeyPressedThisFrame => _keys.AnyPressedThisFrame(1);

    /// <summary>Sets a key's state for the frame being prepared (backends and scripted tests call this).</summary>
    public void SetKey(Key key, bool down) => _keys.Set((int)key, down);

    /// <summary>A key pressed and released again before this frame's poll ended.</summary>
    public void TapKey(Key key) => _keys.Tap((int)key);

    public void AddTypedCharacter(char c) => _typedNext.Append(c);

    /// <summary>Starts a new frame: the current state becomes the previous one; typed text moves into view.</summary>
    internal void BeginFrame() => _keys.BeginFrame();

    internal void CommitTypedText()
    {
        _typed.Clear();
        _typed.Append(_typedNext);
        _typedNext.Clear();
        TypedText = _typed.Length == 0 ? string.Empty : _typed.ToString();
    }
}
