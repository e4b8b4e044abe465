using Ovra.Engine.Hosting;

namespace Ovra.Game.Tests.Persistence;

internal static class HostAwait
{
    /// <summary>Steps frames until the task has ended and gives its result (or throws its error).</summary>
    public static T Await<T>(this HeadlessHost host, Task<T> task)
    {
        host.RunUntil(() => task.IsCompleted, 1_000, "task completed");
        return task.GetAwaiter().GetResult();
    }

    public static void Await(this HeadlessHost host, Task task)
    {
        host.RunUntil(() => task.IsCompleted, 1_000, "task completed");
        task.GetAwaiter().GetResult();
    }
}
