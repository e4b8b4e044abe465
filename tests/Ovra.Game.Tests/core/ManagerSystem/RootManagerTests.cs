/*
 * Checks the life cycle that RootManager drives for itself and its managers: uninitialized,
 * initializing, initialized, destroying, destroyed, or error. The static StartInitializing and
 * StartDestroying act on the one registered root, and each host Step then advances the managers'
 * pending sequences by a frame. Tests supply managers through Register or the root's Factory and
 * script them with OnInitialize, OnUpdate and OnDestroy. The managers write to the static
 * ScriptedManager.Journal, whose lines, many ending in a frame number, prove order and timing.
 */
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;

namespace Ovra.Game.Tests.Core.ManagerSystem;

public sealed class RootManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists by the time the
    /// root's scene object is created.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly TestRoot _root;

    public RootManagerTests()
    {
        // The journal is static and would otherwise still hold the lines of the previous test.
        ScriptedManager.Journal.Clear();
        _root = new SceneObject("Root").AddComponent<TestRoot>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Every call of this factory returns the same instances, so a test that starts a second game
    /// must set a factory that builds new ones.
    /// </summary>
    private void Register(params IManager[] managers) => _root.Factory = () => managers;

    private List<string> Journal(string prefix) => ScriptedManager.Journal.Where(line => line.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    [Fact]
    public void Without_managers_the_root_is_initialized_at_its_next_frame()
    {
        RootManager.StartInitializing();
        // Even with nothing to wait for, the root stays in Initializing until a frame has run.
        Assert.Equal(ManagerState.Initializing, _root.State);

        _host.Step();
        Assert.True(RootManager.IsInitialized);
        Assert.Empty(_root.Managers);
    }

    [Fact]
    public void Managers_ready_at_once_are_updated_from_the_frame_after_the_root_is_initialized()
    {
        Register(new M1(), new M2());
        RootManager.StartInitializing();
        // Managers with no scripted sequence finish inside StartInitializing, one frame ahead of
        // the root. The first step only completes the root, and updates begin with the second, in
        // registration order.
        Assert.True(RootManager.IsManagerInitialized<M1>());
        Assert.True(RootManager.IsManagerInitialized<M2>());
        Assert.False(RootManager.IsInitialized);

        _host.Step();
        Assert.True(RootManager.IsInitialized);
        Assert.Empty(Journal("M1 update"));

        _host.Step();
        int frame = Time.FrameCount;
        Assert.Equal(new[] { "M1 update " + frame, "M2 update " + frame }, ScriptedManager.Journal.Where(l => l.Contains("update", StringComparison.Ordinal)));
    }

    [Fact]
    public void All_managers_are_constructed_and_started_before_any_step()
    {
        var m1 = new M1();
        var m2 = new M2();
        m1.OnInitialize = () => m1.Steps("one");
        m2.OnInitialize = () => m2.Steps("two");
        Register(m1, m2);

        RootManager.StartInitializing();
        // Starting calls Initialize on both managers but advances neither sequence; the first
        // messages appear only after a step.
        Assert.Equal(new[] { "M1 initialize", "M2 initialize" }, ScriptedManager.Journal);

        _host.Step();
        Assert.Equal("one", _root.GetManagerMessage(m1));
        Assert.Equal("two", _root.GetManagerMessage(m2));
        Assert.Equal(ManagerState.Initializing, RootManager.GetManagerState<M1>());
    }

    [Fact]
    public void A_manager_sees_a_later_one_finish_a_frame_late_and_an_earlier_one_at_once()
    {
        var early = new M1();
        var awaited = new M2();
        var late = new M3();
        early.OnInitialize = () => early.WaitThenFinish<M2>();
        // Two null steps make M2 finish in its third frame, which is first + 2. Managers are
        // advanced in registration order, so M3 runs after M2 and sees it done in that frame,
        // while M1 has already had its turn and sees it in first + 3.
        awaited.OnInitialize = () => awaited.Steps(null, null);
        late.OnInitialize = () => late.WaitThenFinish<M2>();
        Register(early, awaited, late);
        RootManager.StartInitializing();

        _host.Step();
        int first = Time.FrameCount;
        Assert.Equal("Waiting for M2", _root.GetManagerMessage(early));
        Assert.Equal("Waiting for M2", _root.GetManagerMessage(late));

        _host.Step(2);
        Assert.Equal(new[] { "M2 done " + (first + 2) }, Journal("M2 done"));
        Assert.Equal(new[] { "M3 continues " + (first + 2) }, Journal("M3 continues"));
        Assert.Empty(Journal("M1 continues"));
        Assert.False(RootManager.IsInitialized);

        _host.Step();
        Assert.Equal(new[] { "M1 continues " + (first + 3) }, Journal("M1 continues"));
        // The root completes in the same frame as its last manager.
        Assert.True(RootManager.IsInitialized);
        // The waiting message is cleared once the manager is done.
        Assert.Null(_root.GetManagerMessage(early));
    }

    [Fact]
    public void A_sequence_finishing_at_once_lets_the_next_step_in_the_same_frame()
    {
        var m1 = new M1();
        var m2 = new M2();
        m1.OnInitialize = () => m1.Steps();
        m2.OnInitialize = () => m2.Steps("x");
        Register(m1, m2);
        RootManager.StartInitializing();

        _host.Step();
        int frame = Time.FrameCount;
        Assert.Equal(ManagerState.Initialized, RootManager.GetManagerState<M1>());
        // An empty sequence ends on its first advance and doesn't use up the frame, so M2 takes
        // its step in it too. Skip(2) passes over the two initialize lines.
        Assert.Equal(new[] { "M1 done " + frame, "M2 step " + frame }, ScriptedManager.Journal.Skip(2));
    }

    [Fact]
    public void Destroying_runs_forward_and_keeps_the_managers_reachable()
    {
        var m1 = new M1();
        var m2 = new M2();
        m2.OnDestroy = () => m2.Steps("closing");
        Register(m1, m2);
        RootManager.StartInitializing();
        _host.Step();

        RootManager.StartDestroying();
        // The prefix M matches the lines of both managers. Destruction follows registration order,
        // not the reverse.
        Assert.Equal(new[] { "M1 destroy", "M2 destroy" }, Journal("M").Where(l => l.EndsWith("destroy", StringComparison.Ordinal)));
        Assert.True(RootManager.IsManagerDestroyed<M1>());
        // The one closing message keeps M2 busy for two frames: the first step yields the message
        // and the second ends the sequence, and only then is the root destroyed.
        Assert.Equal(ManagerState.Destroying, RootManager.GetManagerState<M2>());

        _host.Step();
        Assert.False(RootManager.IsDestroyed);
        _host.Step();
        Assert.True(RootManager.IsDestroyed);
        Assert.False(RootManager.IsManagerInitialized<M2>());
        Assert.True(RootManager.IsManagerDestroyed<M2>());
        // Destroyed managers can still be looked up, until the next start replaces them.
        Assert.Same(m2, RootManager.GetManager<M2>());
        // Only one frame ran before the destruction began, and a root that is being destroyed
        // sends no updates.
        Assert.Empty(Journal("M1 update"));
    }

    [Fact]
    public void A_new_game_replaces_every_manager()
    {
        // This factory builds new managers at each start, which the comparison below depends on.
        _root.Factory = () => new IManager[] { new M1(), new M2() };
        RootManager.StartInitializing();
        _host.Step();
        M1 first = RootManager.GetManager<M1>();
        RootManager.StartDestroying();
        _host.Step();

        RootManager.StartInitializing();
        Assert.NotSame(first, RootManager.GetManager<M1>());
        Assert.Equal(ManagerState.Initialized, RootManager.GetManagerState<M1>());
    }

    [Fact]
    public void GetManager_matches_the_exact_class_only()
    {
        Register(new M1());
        RootManager.StartInitializing();

        Assert.IsType<M1>(RootManager.GetManager<M1>());
        // The requested type is matched exactly, so a base class or an unregistered class throws;
        // the state queries throw as well and don't answer false.
        Assert.Throws<KeyNotFoundException>(() => RootManager.GetManager<BaseManager>());
        Assert.Throws<KeyNotFoundException>(() => RootManager.IsManagerInitialized<M2>());
    }

    [Fact]
    public void Per_manager_statics_fail_before_the_first_initialization()
    {
        Assert.ThrowsAny<Exception>(() => RootManager.GetManager<M1>());
        // The query about the root itself works without any managers and simply answers false.
        Assert.False(RootManager.IsInitialized);
    }

    [Fact]
    public void Registering_lazily_constructs_every_manager_in_order()
    {
        _root.Factory = Produce;
        RootManager.StartInitializing();

        // The factory is read to its end before the first Initialize, so a manager's constructor
        // can't count on an earlier manager having started.
        Assert.Equal(new[] { "made M1", "made M2", "M1 initialize", "M2 initialize" }, ScriptedManager.Journal);

        static IEnumerable<IManager> Produce()
        {
            ScriptedManager.Journal.Add("made M1");
            yield return new M1();
            ScriptedManager.Journal.Add("made M2");
            yield return new M2();
        }
    }

    /// <summary>
    /// Each row names a situation, the expected message and the state afterwards. A call refused
    /// because of the state leaves that state alone, while a failure during registration or
    /// Initialize moves the root to Error.
    /// </summary>
    public static TheoryData<string, string, ManagerState> Refusals => new()
    {
        { "initialize twice", "Can't initialize RootManager with state 'Initializing'.", ManagerState.Initializing },
        { "initialize when initialized", "Can't initialize RootManager with state 'Initialized'.", ManagerState.Initialized },
        { "destroy while initializing", "Can't destroy RootManager with state 'Initializing'.", ManagerState.Initializing },
        { "destroy before initializing", "Can't destroy RootManager with state 'Uninitialized'.", ManagerState.Uninitialized },
        { "destroy twice", "Can't destroy RootManager with state 'Destroying'.", ManagerState.Destroying },
        { "duplicate class", "Manager of type 'M2' already registered, only one per type allowed.", ManagerState.Error },
        { "constructor fails", "no settings", ManagerState.Error },
        { "initialize fails", "cannot start", ManagerState.Error },
        { "initialize after error", "Can't initialize RootManager with state 'Error'.", ManagerState.Error },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Start_operations_fail_with_their_messages(string situation, string message, ManagerState state)
    {
        var m1 = new M1();
        var m2 = new M2();
        // Two steps keep the root in Initializing for the rows that call again too early; rows
        // that need an initialized root replace this with a null sequence.
        m2.OnInitialize = () => m2.Steps("slow", "slower");
        m2.OnDestroy = () => m2.Steps("closing");
        Register(m1, m2);
        // The setup part of each row runs while this switch is evaluated, and only the call
        // expected to fail is kept. An unexpected exception in a setup therefore fails the test
        // here and isn't mistaken for the refusal.
        Action failing = situation switch
        {
            "initialize twice" => Prepare(RootManager.StartInitializing, RootManager.StartInitializing),
            "initialize when initialized" => Prepare(() => { m2.OnInitialize = () => null; RootManager.StartInitializing(); _host.Step(); }, RootManager.StartInitializing),
            "destroy while initializing" => Prepare(RootManager.StartInitializing, RootManager.StartDestroying),
            "destroy before initializing" => RootManager.StartDestroying,
            "destroy twice" => Prepare(() => { m2.OnInitialize = () => null; RootManager.StartInitializing(); _host.Step(); RootManager.StartDestroying(); }, RootManager.StartDestroying),
            "duplicate class" => Prepare(() => Register(m1, m2, new M2()), RootManager.StartInitializing),
            "constructor fails" => Prepare(() => _root.Factory = () => new IManager[] { m1, Fail() }, RootManager.StartInitializing),
            "initialize fails" => Prepare(() => m1.OnInitialize = () => throw new InvalidOperationException("cannot start"), RootManager.StartInitializing),
            "initialize after error" => Prepare(() => { m1.OnInitialize = () => throw new InvalidOperationException("x"); Assert.ThrowsAny<Exception>(RootManager.StartInitializing); }, RootManager.StartInitializing),
            _ => throw new ArgumentException(situation),
        };

        Assert.Equal(message, Assert.ThrowsAny<Exception>(failing).Message);
        Assert.Equal(state, _root.State);

        static IManager Fail() => throw new InvalidOperationException("no settings");
    }

    [Fact]
    public void An_exception_in_initialize_marks_the_manager_and_stops_the_start()
    {
        var m1 = new M1();
        m1.OnInitialize = () => throw new InvalidOperationException("cannot start");
        Register(m1, new M2());

        Assert.Throws<InvalidOperationException>(RootManager.StartInitializing);
        Assert.Equal("cannot start", _root.GetManagerMessage(m1));
        Assert.Equal(ManagerState.Error, RootManager.GetManagerState<M1>());
        // The exception reaches the caller at once, so managers after the failing one are never
        // started.
        Assert.DoesNotContain("M2 initialize", ScriptedManager.Journal);
    }

    [Fact]
    public void An_exception_in_a_step_stops_the_later_steps_and_all_later_frames()
    {
        var m1 = new M1();
        var m2 = new M2();
        var m3 = new M3();
        m1.OnInitialize = () => m1.Steps("a", "b");
        m2.OnInitialize = () => Throwing();
        m3.OnInitialize = () => m3.Steps("c", "d");
        Register(m1, m2, m3);
        RootManager.StartInitializing();

        // In the first frame M1 takes step a, M2 throws and M3 gets no turn; the other two frames
        // advance nothing, which leaves M1 with a single step. The exception doesn't leave Step
        // but ends up in the host's errors.
        _host.Step(3);
        Assert.Equal(ManagerState.Error, _root.State);
        Assert.Equal("broken step", _root.GetManagerMessage(m2));
        Assert.Equal(ManagerState.Error, RootManager.GetManagerState<M2>());
        Assert.Single(Journal("M1 step"));
        Assert.Empty(Journal("M3 step"));
        Assert.Contains(_host.Errors, e => e.Contains("broken step", StringComparison.Ordinal));

        // The unreachable yield break makes this an iterator, so the throw waits for the first
        // advance. Without it the exception would already come out of StartInitializing.
        static IEnumerator<string?> Throwing()
        {
            throw new InvalidOperationException("broken step");
#pragma warning disable CS0162
            yield break;
#pragma warning restore CS0162
        }
    }

    [Fact]
    public void An_exception_in_the_fifth_update_stops_all_updates()
    {
        var managers = new ScriptedManager[] { new M1(), new M2(), new M3(), new M4(), new M5(), new M6() };
        managers[4].OnUpdate = () => throw new InvalidOperationException("update failed");
        Register(managers);
        RootManager.StartInitializing();
        // The first frame completes the root and the second sends the updates. M5 writes its line
        // before it throws, so five names appear and M6 is never reached.
        _host.Step(2);

        Assert.Equal(new[] { "M1", "M2", "M3", "M4", "M5" }, ScriptedManager.Journal.Where(l => l.Contains("update", StringComparison.Ordinal)).Select(l => l[..2]));
        Assert.Equal(ManagerState.Error, _root.State);
        Assert.Equal("update failed", _root.GetManagerMessage(managers[4]));

        _host.Step(3);
        // The count stays at 5 after three more frames, so the managers before the failing one are
        // no longer updated either.
        Assert.Equal(5, ScriptedManager.Journal.Count(l => l.Contains("update", StringComparison.Ordinal)));
        Assert.Throws<InvalidOperationException>(RootManager.StartDestroying);
    }

    [Fact]
    public void A_second_root_is_refused_while_the_first_exists()
    {
        var second = new SceneObject("Second").AddComponent<TestRoot>();

        Assert.Equal(ManagerState.Error, second.State);
        Assert.Contains(_host.Errors, e => e.Contains("A previous instance of RootManager 'Root' already registered. Failed to register RootManager 'Second'", StringComparison.Ordinal));
        // The refused root takes the error state itself and doesn't displace the first, so the
        // static call still reaches _root.
        RootManager.StartInitializing();
        Assert.Equal(ManagerState.Initializing, _root.State);
    }

    [Fact]
    public void A_root_destroyed_by_the_engine_counts_as_absent()
    {
        Assert.True(RootManager.HasInstance);
        // The object is destroyed without StartDestroying. The root logs an error but gives up its
        // registration, so the next root can register normally.
        SceneObject.Destroy(_root.SceneObject);
        _host.Step();

        Assert.False(RootManager.HasInstance);
        Assert.Contains(_host.Errors, e => e.Contains("An instance of RootManager 'Root' was not destroyed correctly.", StringComparison.Ordinal));

        var next = new SceneObject("Next").AddComponent<TestRoot>();
        Assert.True(RootManager.HasInstance);
        Assert.Equal(ManagerState.Uninitialized, next.State);
    }

    /// <summary>
    /// Runs the setup immediately and returns the second action without calling it.
    /// </summary>
    private static Action Prepare(Action setup, Action failing)
    {
        setup();
        return failing;
    }
}
