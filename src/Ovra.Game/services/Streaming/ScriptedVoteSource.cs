namespace Ovra.Streaming;

/// <summary>
/// The process-wide source of viewer votes behind <see cref="TwitchManager"/>: it holds the running poll, counts the
/// votes given to it and runs the poll's timer. Votes arrive through <see cref="Vote"/>; nothing connects it to a chat
/// yet, so it stays disconnected until <see cref="SetConnected"/> is called.
/// </summary>
public sealed class ScriptedVoteSource
{
    private readonly object _lock = new();
    private TwitchManager.Poll? _poll;
    private bool _connected;

    public event Action<TwitchManager.Poll>? OnPollTick;

    public event Action<TwitchManager.Poll>? OnPollFinished;

    public event Action<TwitchManager.Poll>? OnPollStopped;

    public bool IsConnected => _connected;

    public bool HavePollActive
    {
        get
        {
            lock (_lock)
            {
                return _poll != null;
            }
        }
    }

    public TwitchManager.Poll? ActivePoll
    {
        get
        {
            lock (_lock)
            {
                return _poll;
            }
        }
    }

    public void SetConnected(bool connected) => _connected = connected;

    /// <summary>Starts a poll, replacing any running one; ignored while disconnected.</summary>
    public void StartPoll(string optionA, string optionB, float duration)
    {
        if (!_connected)
        {
            return;
        }

        lock (_lock)
        {
            _poll = new TwitchManager.Poll(optionA, optionB, duration);
        }
    }

    /// <summary>Drops the running poll without a result.</summary>
    public void StopPoll()
    {
        TwitchManager.Poll? stopped;
        lock (_lock)
        {
            stopped = _poll;
            _poll = null;
        }

        if (stopped != null)
        {
            OnPollStopped?.Invoke(stopped);
        }
    }

    /// <summary>Counts votes for the running poll's option (0 or 1); ignored without a poll or for another option.</summary>
    public void Vote(int option, int count)
    {
        lock (_lock)
        {
            if (_poll == null || count <= 0)
            {
                return;
            }

            if (option == 0)
            {
                _poll.VotesA += count;
            }
            else if (option == 1)
            {
                _poll.VotesB += count;
            }
        }
    }

    /// <summary>Runs the poll's timer while connected: a tick every call, and the result when the time is up.</summary>
    public void Tick(float deltaTime)
    {
        TwitchManager.Poll? poll;
        bool finished = false;
        lock (_lock)
        {
            poll = _poll;
            if (poll == null || !_connected)
            {
                return;
            }

            poll.Timer -= deltaTime;
            if (poll.Timer <= 0f)
            {
                poll.Timer = 0f;
                _poll = null;
                finished = true;
            }
        }

        if (finished)
        {
            OnPollFinished?.Invoke(poll);
        }
        else
        {
            OnPollTick?.Invoke(poll);
        }
    }
}
