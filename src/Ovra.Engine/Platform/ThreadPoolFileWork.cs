namespace Ovra.Engine.Platform;

/// <summary>The game's file work: on the thread pool, so a slow disk never holds up a frame.</summary>
public sealed class ThreadPoolFileWork : IFileWorkScheduler
{
    public static readonly ThreadPoolFileWork Instance = new();

    private ThreadPoolFileWork()
    {
    }

    public Task<T> Run<T>(Func<T> work) => Task.Run(work);
}
