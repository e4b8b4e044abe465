/*
 * Checks that awaited work resumes on the main thread while a frame is being stepped, whether it
 * waited for a frame, a timer or another thread. Each test starts a local async function that
 * notes the thread, and in some cases the frame, on which it resumes. It then steps the host and
 * compares. The host has to exist before an await starts, because a plain await captures the
 * synchronization context that is current at that moment.
 */
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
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
        // Neither a frame count nor a managed thread id is -1, so a continuation that never ran
        // cannot pass the comparisons below.
        var resumedFrame = -1;
        var resumedThread = -1;

        async Task Poll()
        {
            await MainLoop.Delay(1);
            resumedFrame = Time.FrameCount;
            resumedThread = System.Environment.CurrentManagedThreadId;
        }

        // The call runs up to the first await and returns. The rest waits for the frame, so the
        // task is still open here.
        var task = Poll();
        Assert.False(task.IsCompleted);
        _host.Step();
        Assert.True(task.IsCompleted);
        Assert.Equal(1, resumedFrame);
        Assert.Equal(mainThread, resumedThread);
    }

    [Fact]
    public void A_frame_wait_begun_under_another_context_resumes_inside_the_frame_on_the_main_thread()
    {
        var mainThread = System.Environment.CurrentManagedThreadId;
        var resumedThread = -1;
        var resumedInFrame = -1;
        var renderers = new List<MeshRenderer>();

        // Work the frame loop does not drive: a test body, or a caller with a thread-pool context. Had its
        // continuation gone back to that context, it would make and destroy renderers beside the frame's culling.
        async Task Generate()
        {
            await MainLoop.Delay(1);
            resumedThread = System.Environment.CurrentManagedThreadId;
            resumedInFrame = Time.FrameCount;
            for (var i = 0; i < 8; i++)
            {
                renderers.Add(new SceneObject("Piece" + i).AddComponent<MeshRenderer>());
            }

            // Eight renderers are made and one is destroyed at once, so the registry must hold 7
            // when the step returns.
            SceneObject.DestroyImmediate(renderers[0].SceneObject);
        }

        var previous = SynchronizationContext.Current;
        Task task;
        // A plain SynchronizationContext posts to the thread pool, which is where an ordinary
        // await would resume. It is current only while the wait begins, and the finally block
        // restores the previous one even if the call throws.
        SynchronizationContext.SetSynchronizationContext(new SynchronizationContext());
        try
        {
            task = Generate();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        _host.Step();
        Assert.True(task.IsCompleted, "the wait did not resume within the frame");
        Assert.Equal(mainThread, resumedThread);
        Assert.Equal(1, resumedInFrame);
        Assert.Equal(7, RenderRegistry.Renderers.Count);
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
            // This await captured the host's context, so completing the source on the worker
            // queues the continuation there instead of running it inline on the worker.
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
        // The continuation is queued after the join, but queueing runs nothing. It takes the step
        // below to complete the task.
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
            // This delay follows real time and not frames. The test therefore blocks until the
            // continuation has been queued before it steps, since a step taken at once could come
            // before the timer fires.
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
