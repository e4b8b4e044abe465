namespace Ovra.Engine.Platform;

/// <summary>Runs blocking work off the frame (file reads, writes, syncs, image encoding) and hands its result back as a task.</summary>
public interface IFileWorkScheduler
{
    Task<T> Run<T>(Func<T> work);
}
