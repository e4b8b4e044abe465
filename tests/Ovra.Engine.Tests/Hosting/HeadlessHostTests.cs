/*
 * Checks the headless host, which runs the engine one frame at a time without waiting for real
 * time. A test creates a host, sets up objects, scenes or file work, calls Step or RunUntil, and
 * then reads engine-wide state such as Time, Application and FileWork. That state is static, so
 * disposing the host is part of the behaviour under test: its data folder goes away and the former
 * settings return.
 */
using Ovra.Engine.Hosting;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;

namespace Ovra.Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    private sealed class Counter : Component
    {
        public int Updates { get; private set; }

        protected override void Update() => Updates++;
    }

    [Fact]
    public void StepRunsExactlyThatManyFixedFrames()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FixedDeltaTime = 0.25f });
        var counter = new SceneObject("c").AddComponent<Counter>();
        // Eight steps of 0.25 seconds give a game time of 2, with one update and one rendered
        // frame per step.
        host.Step(8);
        Assert.Equal(8, counter.Updates);
        Assert.Equal(8, Time.FrameCount);
        Assert.Equal(2f, Time.GameTime, 5);
        Assert.Equal(0.25f, Time.DeltaTime, 5);
        Assert.Equal(8, host.Renderer.FramesRendered);
    }

    [Fact]
    public void RunUntilReportsFramesAndFailsClearly()
    {
        using var host = new HeadlessHost();
        // The return value is the number of frames stepped until the condition held. Running out
        // of frames throws, and the message carries the label and the limit.
        Assert.Equal(5, host.RunUntil(() => Time.FrameCount == 5, 10));
        var e = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, 3, "never"));
        Assert.Contains("'never'", e.Message, StringComparison.Ordinal);
        Assert.Contains("3 frames", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EachHostGetsItsOwnDataFolderAndSceneReplacementRunsDestroyCallbacks()
    {
        // Declared outside the using block so that the folder can be looked for after the host has
        // deleted it.
        string path;
        using (var host = new HeadlessHost())
        {
            path = Application.PersistentDataPath;
            Assert.True(Directory.Exists(path));
            EnginePrefs.SetInt("res_x", 1600);
            Assert.Equal(1600, EnginePrefs.GetInt("res_x"));
            // The file is already there without a step or an explicit save, so SetInt writes
            // through to disk.
            Assert.True(File.Exists(EnginePrefs.FilePath));

            var built = 0;
            SceneLoader.Register("Next", _ => built++);
            var old = new SceneObject("old");
            var op = SceneLoader.LoadSceneAsync("Next");
            // Loading is only queued here. The next step builds the new scene, ends the old
            // objects and completes the operation.
            Assert.False(op.IsDone);
            host.Step();
            Assert.True(op.IsDone);
            Assert.Equal(1, built);
            Assert.False(old.IsAlive);
            Assert.Equal("Next", Scene.Active!.Name);
        }

        Assert.False(Directory.Exists(path));
    }

    [Fact]
    public void FileWorkRunsOnTheHostThreadInTheNextFrameAndTheGameDefaultReturnsOnDispose()
    {
        var hostThread = System.Environment.CurrentManagedThreadId;
        using (var host = new HeadlessHost())
        {
            // Both start at -1, a value that neither a thread id nor a frame count takes, so work
            // that never ran fails the comparison.
            var ranOn = -1;
            var ranInFrame = -1;
            var read = FileWork.Run(() =>
            {
                ranOn = System.Environment.CurrentManagedThreadId;
                ranInFrame = Time.FrameCount;
                return true;
            });
            // An exception inside the work is kept in the task and does not escape from Step; the
            // task wraps it in an AggregateException, hence InnerException below.
            var failed = FileWork.Run<bool>(() => throw new IOException("disk gone"));
            Assert.False(read.IsCompleted);

            // The frame limit of 1 proves that both pieces of work finish in the very next frame.
            Assert.Equal(1, host.RunUntil(() => read.IsCompleted && failed.IsCompleted, 1));
            Assert.True(read.IsCompletedSuccessfully);
            Assert.Equal((hostThread, 1), (ranOn, ranInFrame));
            Assert.IsType<IOException>(failed.Exception!.InnerException);
        }

        Assert.Same(ThreadPoolFileWork.Instance, FileWork.Scheduler);
    }

    [Fact]
    public void AHostsOwnStreamingAssetsFolderIsGivenBackWhenItEnds()
    {
        // Read before the host starts, because the host replaces this static path and has to put
        // the same value back.
        var shipped = Application.StreamingAssetsPath;
        using (new HeadlessHost(new HeadlessOptions { StreamingAssetsPath = "/nowhere/assets" }))
        {
            Assert.Equal("/nowhere/assets", Application.StreamingAssetsPath);
        }

        Assert.Equal(shipped, Application.StreamingAssetsPath);
    }

    [Fact]
    public async Task TheGameRunsFileWorkOffTheCallingThread()
    {
        // Taken before the await, since the code after an await may resume on another thread.
        var caller = System.Environment.CurrentManagedThreadId;
        Assert.NotEqual(caller, await ThreadPoolFileWork.Instance.Run(() => System.Environment.CurrentManagedThreadId));
    }
}
