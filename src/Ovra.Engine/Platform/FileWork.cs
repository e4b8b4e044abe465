namespace Ovra.Engine.Platform;

/// <summary>
/// Where the file layer's blocking work runs, and other work too long for a frame (a save's picture is encoded
/// here). The game keeps it off the main thread; a headless host installs a
/// scheduler of its own so that work completes inside its frames and a test needs neither another thread nor a clock.
/// </summary>
public static class FileWork
{
    private static IFileWorkScheduler _scheduler = ThreadPoolFileWork.Instance;

    public static IFileWorkScheduler Scheduler
    {
        get => _scheduler;
        set => _scheduler = value ?? ThreadPoolFileWork.Instance;
    }

    public static Task<T> Run<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        return _scheduler.Run(work);
    }
}
