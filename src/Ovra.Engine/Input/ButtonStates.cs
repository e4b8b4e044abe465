namespace Ovra.Engine.Input;

/// <summary>
/// Held state of a set of buttons across two frames, plus taps: a press and release that both happened between
/// two polls, so a quick click is still seen as pressed and released in one frame.
/// </summary>
public sealed class ButtonStates
{
    private readonly bool[] _down;
    private readonly bool[] _previous;
    private readonly bool[] _tapped;

    public ButtonStates(int count)
    {
        _down = new bool[count];
        _previous = new bool[count];
        _tapped = new bool[count];
    }

    public int Count => _down.Length;

    public bool IsDown(int index) => _down[index];

    public bool WasPressedThisFrame(int index) => (_down[index] && !_previous[index]) || _tapped[index];

    public bool WasReleasedThisFrame(int index) => (!_down[index] && _previous[index]) || (_tapped[index] && !_down[index]);

    public void Set(int index, bool down) => _down[index] = down;

    /// <summary>Records a press and release inside the frame being prepared; the button ends up released.</summary>
    public void Tap(int index)
    {
        _tapped[index] = true;
        _down[index] = false;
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
        Array.Clear(_tapped);
    }

    internal void BeginFrame()
    {
        Array.Copy(_down, _previous, _down.Length);
        Array.Clear(_tapped);
    }
}
