using Ovra.Engine.Hosting;
using Ovra.Engine.Timing;

namespace Ovra.Engine.Tests.Timing;

public sealed class MainThreadContextTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void DelayResumesOnTheMainThreadInALaterFrame()
    {
        var mainThread = System.Environment.CurrentManagedThreadId;
        var resumedFrame = -1;
        var resumedThread = -1;

        async Task Poll()
        {
            await MainLoop.Delay(1);
            resumedFrame = Time.FrameCount;
            resumedThread = System.Environment.CurrentManagedThreadId;
        }

        var task = Poll();
        Assert.False(task.IsCompleted);
        _host.Step();
        Assert.True(task.IsCompleted);
        Assert.Equal(1, resumedFrame);
        Assert.Equal(mainThread, resumedThread);
    }

    [Fact]
    public void ContinuationsOfThreadPoolWorkRunOnTheMainThread()
    {
        var mainThread = System.Environment.CurrentManagedThreadId;
        var resumedThread = -1;
        var workerThread = -1;

        async Task ReadLikeAFile()
        {
            await Task.Run(() => workerThread = System.Environment.CurrentManagedThreadId);
            resumedThread = System.Environment.CurrentManagedThreadId;
        }

        var task = ReadLikeAFile();
        _host.RunUntil(() => task.IsCompleted, 5000, "thread-pool continuation");
        Assert.Equal(mainThread, resumedThread);
        Assert.NotEqual(mainThread, workerThread);
    }

    [Fact]
    public void StandardTaskDelayAlsoResumesOnTheMainThread()
    {
        var mainThread = System.Environment.CurrentManagedThreadId;
        var resumedThread = -1;

        async Task Wait()
        {
            await Task.Delay(1);
            resumedThread = System.Environment.CurrentManagedThreadId;
        }

        var task = Wait();
        _host.RunUntil(() => task.IsCompleted, 5000, "Task.Delay continuation");
        Assert.Equal(mainThread, resumedThread);
    }
}
