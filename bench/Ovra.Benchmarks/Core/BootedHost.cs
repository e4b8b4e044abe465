using Ovra.Content.Loading;
using Ovra.Engine.Hosting;

namespace Ovra.Benchmarks.Core;

/// <summary>What the benchmarks that boot the real game scene share: the content folder and stepping frames.</summary>
public static class BootedHost
{
    /// <summary>The repository's content folder, or the one beside the binaries.</summary>
    public static string FindContent() => FindRepository() is { } root ? Path.Combine(root, "content") : ContentFolder.DefaultPath;

    /// <summary>The repository the benchmarks were built in (the folder holding the solution), or null outside one.</summary>
    public static string? FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ovra.sln")))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    /// <summary>Steps frames until <paramref name="done"/>; a set-up that never gets there fails instead of hanging.</summary>
    public static void Until(HeadlessHost host, Func<bool> done, string what, int maxFrames)
    {
        for (int frames = 0; !done(); frames++)
        {
            if (frames == maxFrames)
            {
                throw new TimeoutException($"Not reached within {maxFrames} frames: {what}. {string.Join(" | ", host.Errors)}");
            }

            host.Step();
        }
    }

    /// <summary>Game code called from a benchmark runs with the main loop's context, so its awaits resume inside frames.</summary>
    public static void OnMainLoop(HeadlessHost host, Action action)
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.Loop.Context);
        try
        {
            action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
