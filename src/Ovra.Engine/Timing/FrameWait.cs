using System.Runtime.CompilerServices;

namespace Ovra.Engine.Timing;

/// <summary>
/// One wait of <see cref="MainLoop"/>. Its continuation runs in the frame loop itself, never through the context of
/// whoever awaited it: a caller outside the loop (a test body, a thread-pool context) would otherwise get its
/// continuation on another thread, changing scene objects while the frame culls and draws them.
/// </summary>
public sealed class FrameWait : INotifyCompletion
{
    private Action? _continuation;
    private bool _cancelled;

    internal FrameWait(float resumeAt, int minFrame)
    {
        ResumeAt = resumeAt;
        MinFrame = minFrame;
    }

    public bool IsCompleted { get; private set; }

    internal float ResumeAt { get; }

    internal int MinFrame { get; }

    public FrameWait GetAwaiter() => this;

    public void GetResult()
    {
        if (_cancelled)
        {
            throw new OperationCanceledException("The frame loop was reset before the wait ended.");
        }
    }

    public void OnCompleted(Action continuation)
    {
        if (IsCompleted)
        {
            continuation();
            return;
        }

        _continuation += continuation;
    }

    internal void Complete(bool cancelled)
    {
        _cancelled = cancelled;
        IsCompleted = true;
        Action? continuation = _continuation;
        _continuation = null;
        try
        {
            continuation?.Invoke();
        }
        catch (Exception e)
        {
            Platform.Log.Exception(e, "Frame-wait continuation");
        }
    }
}
