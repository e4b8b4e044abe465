using System.Text;

namespace Ovra.Engine.Input;

/// <summary>Keyboard state of the current frame: held keys, edges since the last frame, and typed text.</summary>
public sealed class Keyboard
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _previous = new bool[KeyCount];
    private readonly StringBuilder _typed = new();
    private readonly StringBuilder _typedNext = new();

    public static Keyboard Current { get; internal set; } = new();

    /// <summary>Characters typed this frame, in order.</summary>
    public string TypedText { get; private set; } = string.Empty;

    public bool IsDown(Key key) => _down[(int)key];

    public bool WasPressedThisFrame(Key key) => _down[(int)key] && !_previous[(int)key];

    public bool WasReleasedThisFrame(Key key) => !_down[(int)key] && _previous[(int)key];

    public bool AnyKeyDown
    {
        get
        {
            for (var i = 1; i < _down.Length; i++)
            {
                if (_down[i])
                {
                    return true;
                }
            }

            return false;
        }
    }

    public bool AnyKeyPressedThisFrame
    {
        get
        {
            for (var i = 1; i < _down.Length; i++)
            {
                if (_down[i] && !_previous[i])
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Sets a key's state for the frame being prepared (backends and scripted tests call this).</summary>
    public void SetKey(Key key, bool down) => _down[(int)key] = down;

    public void AddTypedCharacter(char c) => _typedNext.Append(c);

    /// <summary>Starts a new frame: the current state becomes the previous one; typed text moves into view.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_down, _previous, _down.Length);
    }

    internal void CommitTypedText()
    {
        _typed.Clear();
        _typed.Append(_typedNext);
        _typedNext.Clear();
        TypedText = _typed.Length == 0 ? string.Empty : _typed.ToString();
    }
}
