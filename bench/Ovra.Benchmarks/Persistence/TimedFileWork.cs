using System.Diagnostics;
using Ovra.Engine.Platform;

namespace Ovra.Benchmarks.Persistence;

/// <summary>The game's own background work, on the thread pool, with the time of each piece kept in order.</summary>
internal sealed class TimedFileWork : IFileWorkScheduler
{
    private readonly List<TimeSpan> _pieces = new();

    /// <summary>The pieces finished since the last <see cref="Reset"/>, in the order they started.</summary>
    public IReadOnlyList<TimeSpan> Pieces
    {
        get
        {
            lock (_pieces)
            {
                return _pieces.ToArray();
            }
        }
    }

    public void Reset()
    {
        lock (_pieces)
        {
            _pieces.Clear();
        }
    }

    public Task<T> Run<T>(Func<T> work)
    {
        int index;
        lock (_pieces)
        {
            index = _pieces.Count;
            _pieces.Add(TimeSpan.Zero);
        }

        return Task.Run(() =>
        {
            long start = Stopwatch.GetTimestamp();
            try
            {
                return work();
            }
            finally
            {
                lock (_pieces)
                {
                    _pieces[index] = Stopwatch.GetElapsedTime(start);
                }
            }
        });
    }
}
