namespace Ovra.Engine.Timing;

/// <summary>
/// Awaitable waits measured in frames and unscaled frame time: game code awaits these instead of timers so a
/// headless run with a fixed step behaves the same on every machine.
/// </summary>
public static class MainLoop
{
    private static readonly List<(float ResumeAt, int MinFrame, TaskCompletionSource Source)> Pending = new();

    /// <summary>Completes on the main thread in a later frame once at least this many milliseconds of unscaled frame time passed.</summary>
    public static Task Delay(int milliseconds)
    {
        var source = new TaskCompletionSource();
        Pending.Add((Time.UnscaledTime + (milliseconds / 1000f), Time.FrameCount + 1, source));
        return source.Task;
    }

    /// <summary>Completes on the main thread in the next frame.</summary>
    public static Task NextFrame() => Delay(0);

    public static int PendingCount => Pending.Count;

    internal static void CompleteDue()
    {
        if (Pending.Count == 0)
        {
            return;
        }

        var now = Time.UnscaledTime;
        var frame = Time.FrameCount;
        for (var i = 0; i < Pending.Count; i++)
        {
            var (resumeAt, minFrame, source) = Pending[i];
            if (frame >= minFrame && now + 1e-6f >= resumeAt)
            {
                Pending.RemoveAt(i);
                i--;
                source.TrySetResult();
            }
        }
    }

    internal static void Reset()
    {
        foreach (var p in Pending)
        {
            p.Source.TrySetCanceled();
        }

        Pending.Clear();
    }
}
