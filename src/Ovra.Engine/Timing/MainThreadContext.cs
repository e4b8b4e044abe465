using System.Collections.Concurrent;

namespace Ovra.Engine.Timing;

/// <summary>
/// The synchronization context of the main thread: continuations posted from anywhere run on the main thread
/// when the frame loop pumps it, once per frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly SemaphoreSlim _signal = new(0);

    public MainThreadContext() => MainThreadId = System.Environment.CurrentManagedThreadId;

    public int MainThreadId { get; }

    public bool IsMainThread => System.Environment.CurrentManagedThreadId == MainThreadId;

    public int PendingCount => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state)
    {
        _queue.Enqueue((d, state));
        _signal.Release();
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(
            _ =>
            {
                try
                {
                    d(state);
                }
                catch (Exception e)
                {
                    failure = e;
                }
                finally
                {
                    done.Set();
                }
            },
            null);
        done.Wait();
        if (failure != null)
        {
            throw new AggregateException(failure);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call; work posted while pumping waits for the next frame.</summary>
    public void Pump()
    {
        while (_signal.CurrentCount > 0 && _signal.Wait(0))
        {
        }

        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                Platform.Log.Exception(e, "Main-thread continuation");
            }
        }
    }

    /// <summary>Blocks until something is posted or the timeout passes; lets a headless run wait for thread-pool work.</summary>
    public bool WaitForWork(TimeSpan timeout)
    {
        if (!_queue.IsEmpty)
        {
            return true;
        }

        return _signal.Wait(timeout);
    }
}
