namespace Ovra.Engine.Platform;

/// <summary>Runs blocking file work (reads, writes, syncs) and hands its result back as a task.</summary>
public interface IFileWorkScheduler
{
    Task<T> Run<T>(Func<T> work);
}
