namespace Ovra.Engine.Input;

/// <summary>
/// Held state of a set of buttons across two frames, plus the presses and releases a backend saw between two polls,
/// so a click that went down and up again before the frame was read still counts as pressed and released in it.
/// </summary>
public sealed class ButtonStates
{
    private readonly bool[] _down;
    private readonly bool[] _previous;
    private readonly bool[] _pressed;
    private readonly bool[] _released;

    public ButtonStates(int count)
    {
        _down = new bool[count];
        _previous = new bool[count];
        _pressed = new bool[count];
        _released = new bool[count];
    }

    public int Count => _down.Length;

    public bool IsDown(int index) => _down[index];

    public bool WasPressedThisFrame(int index) => (_down[index] && !_previous[index]) || _pressed[index];

    public bool WasReleasedThisFrame(int index) => (!_down[index] && _previous[index]) || _released[index];

    /// <summary>Sets the held state as sampled at the poll; the edges follow from the previous frame's state.</summary>
    public void Set(int index, bool down) => _down[index] = down;

    /// <summary>A press the backend saw during the frame being prepared; the button is held from it on.</summary>
    public void Press(int index)
    {
        _pressed[index] = true;
        _down[index] = true;
    }

    /// <summary>A release the backend saw during the frame being prepared; the button is up from it on.</summary>
    public void Release(int index)
    {
        _released[index] = true;
        _down[index] = false;
    }

    /// <summary>Records a press and release inside the frame being prepared; the button ends up released.</summary>
    public void Tap(int index)
    {
        Press(index);
        Release(index);
    }

    public bool AnyDown(int from = 0)
    {
        for (var i = from; i < _down.Length; i++)
        {
            if (_down[i])
            {
                return true;
            }
        }

        return false;
    }

    public bool AnyPressedThisFrame(int from = 0)
    {
        for (var i = from; i < _down.Length; i++)
        {
            if (WasPressedThisFrame(i))
            {
                return true;
            }
        }

        return false;
    }

    public void Clear()
    {
        Array.Clear(_down);
        Array.Clear(_previous);
        Array.Clear(_pressed);
        Array.Clear(_released);
    }

    internal void BeginFrame()
    {
        Array.Copy(_down, _previous, _down.Length);
        Array.Clear(_pressed);
        Array.Clear(_released);
    }
}
