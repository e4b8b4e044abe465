using Ovra.Engine.Platform;
using Ovra.Engine.Timing;

namespace Ovra.Engine.Hosting;

/// <summary>
/// File work of a headless run: each piece runs on the host's own thread in the next frame, where the main-thread
/// continuations are pumped, and whoever awaits it resumes in that same frame.
/// </summary>
public sealed class FrameStepFileWork : IFileWorkScheduler
{
    private readonly MainThreadContext _context;

    public FrameStepFileWork(MainThreadContext context)
    {
        _context = context ?? throw new ArgumentNullException(nameof(context));
    }

    public Task<T> Run<T>(Func<T> work)
    {
        var source = new TaskCompletionSource<T>();
        _context.Post(
            _ =>
            {
                try
                {
                    source.SetResult(work());
                }
                catch (Exception e)
                {
                    source.SetException(e);
                }
            },
            null);
        return source.Task;
    }
}
