using System.Diagnostics;

namespace Ovra.Benchmarks.Persistence;

/// <summary>
/// Counts the main thread's time in one piece of asynchronous game code: the code starts under this context, so
/// each continuation it awaits comes back through it and is timed, while the frames in between, and the work
/// handed to other threads, are not.
/// </summary>
internal sealed class MainThreadTimer(SynchronizationContext loop) : SynchronizationContext
{
    private long _ticks;

    public TimeSpan Elapsed => Stopwatch.GetElapsedTime(0, _ticks);

    public void Reset() => _ticks = 0;

    /// <summary>Starts the code on the main thread, timed, with this context current.</summary>
    public T Start<T>(Func<T> start)
    {
        T result = default!;
        Run(_ => result = start(), null);
        return result;
    }

    public override void Post(SendOrPostCallback d, object? state) => loop.Post(s => Run(d, s), state);

    public override void Send(SendOrPostCallback d, object? state) => loop.Send(s => Run(d, s), state);

    private void Run(SendOrPostCallback callback, object? state)
    {
        SynchronizationContext? previous = Current;
        SetSynchronizationContext(this);
        long start = Stopwatch.GetTimestamp();
        try
        {
            callback(state);
        }
        finally
        {
            _ticks += Stopwatch.GetTimestamp() - start;
            SetSynchronizationContext(previous);
        }
    }
}
