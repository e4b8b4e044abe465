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
    public void ContinuationsOfWorkOnAnotherThreadRunOnTheMainThread()
    {
        var mainThread = System.Environment.CurrentManagedThreadId;
        var resumedThread = -1;
        var workerThread = -1;
        var handOff = new TaskCompletionSource();

        async Task ReadLikeAFile()
        {
            await handOff.Task;
            resumedThread = System.Environment.CurrentManagedThreadId;
        }

        var task = ReadLikeAFile();

        // Completing the hand-off on a worker posts the continuation before the worker ends.
        var worker = new Thread(() =>
        {
            workerThread = System.Environment.CurrentManagedThreadId;
            handOff.SetResult();
        });
        worker.Start();
        worker.Join();
        Assert.False(task.IsCompleted);
        _host.Step();
        Assert.True(task.IsCompleted);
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

        // The timer's thread posts the continuation; the frame after the post runs it.
        Assert.True(_host.Loop.Context.WaitForWork(TimeSpan.FromSeconds(30)), "the delay never posted its continuation");
        _host.Step();
        Assert.True(task.IsCompleted);
        Assert.Equal(mainThread, resumedThread);
    }
}
