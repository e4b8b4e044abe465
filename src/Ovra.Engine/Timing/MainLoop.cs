namespace Ovra.Engine.Timing;

/// <summary>
/// Awaitable waits measured in frames and unscaled frame time: game code awaits these instead of timers so a
/// headless run with a fixed step behaves the same on every machine.
/// </summary>
public static class MainLoop
{
    private static readonly List<FrameWait> Pending = new();
    private static readonly List<FrameWait> Due = new();

    /// <summary>Resumes on the main thread in a later frame once at least this many milliseconds of unscaled frame time passed.</summary>
    public static FrameWait Delay(int milliseconds)
    {
        var wait = new FrameWait(Time.UnscaledTime + (milliseconds / 1000f), Time.FrameCount + 1);
        Pending.Add(wait);
        return wait;
    }

    /// <summary>Resumes on the main thread in the next frame.</summary>
    public static FrameWait NextFrame() => Delay(0);

    public static int PendingCount => Pending.Count;

    // The due waits are taken out first: a continuation that waits again adds to the pending list for a later frame.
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
            var wait = Pending[i];
            if (frame >= wait.MinFrame && now + 1e-6f >= wait.ResumeAt)
            {
                Pending.RemoveAt(i);
                i--;
                Due.Add(wait);
            }
        }

        for (var i = 0; i < Due.Count; i++)
        {
            Due[i].Complete(false);
        }

        Due.Clear();
    }

    internal static void Reset()
    {
        Due.AddRange(Pending);
        Pending.Clear();
        for (var i = 0; i < Due.Count; i++)
        {
            Due[i].Complete(true);
        }

        Due.Clear();
    }
}
