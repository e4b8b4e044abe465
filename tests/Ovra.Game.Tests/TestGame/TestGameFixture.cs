namespace Ovra.Game.Tests.TestGame;

/// <summary>
/// One booted game shared by the tests of a class. Tests on it are <see cref="GameFactAttribute"/> facts: one that fails
/// marks the game dirty, and the next test gets a freshly booted one.
/// </summary>
public sealed class TestGameFixture : IDisposable
{
    private static TestGameFixture? _inUse;
    private TestGame? _game;
    private bool _dirty;

    /// <summary>The booted game, rebuilt first when the last test on it failed.</summary>
    public TestGame Game
    {
        get
        {
            if (_dirty)
            {
                _game?.Dispose();
                _game = null;
                _dirty = false;
            }

            _inUse = this;
            return _game ??= TestGame.Boot();
        }
    }

    /// <summary>Throws away the game the running test used.</summary>
    internal static void MarkInUseDirty()
    {
        if (_inUse != null)
        {
            _inUse._dirty = true;
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(_inUse, this))
        {
            _inUse = null;
        }

        _game?.Dispose();
        _game = null;
    }
}
