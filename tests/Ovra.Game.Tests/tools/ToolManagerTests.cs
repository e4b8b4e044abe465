/*
 * Checks how the tool manager switches, closes and cancels tools, by driving a tool island with
 * simulated mouse input and stepping its host frame by frame. The constructor starts the island
 * and hooks the manager's static activation events. FakeTool writes its own callbacks to the same
 * list as those handlers, so one log shows how events and tool calls interleave.
 */
using Ovra.Engine.Input;
using Ovra.Tools;

namespace Ovra.Game.Tests.Tools;

public sealed class ToolManagerTests : IDisposable
{
    private readonly ToolIsland _island = new();
    private readonly List<string> _log = new();

    public ToolManagerTests()
    {
        _island.Start();
        // Both handlers cast to FakeTool, so activating another kind of tool during these tests
        // would throw here. Hooking up after Start keeps whatever happens during startup out of
        // the log.
        ToolManager.OnToolActivated += tool => _log.Add("activated " + ((FakeTool)tool).Name);
        ToolManager.OnToolDeactivated += tool => _log.Add("deactivated " + ((FakeTool)tool).Name);
    }

    public void Dispose() => _island.Dispose();

    [Fact]
    public void Switching_tools_closes_the_old_one_before_the_new_one_enters()
    {
        ToolManager tools = _island.Tools;
        tools.DeactivateCurrentTool();
        Assert.Empty(_log);

        var owner = new object();
        tools.ActivateTool(new FakeTool("a", _log), owner);
        tools.ActivateTool(new FakeTool("b", _log), null);

        // A tool enters before its activation is announced, but its deactivation is announced
        // before it exits. The old tool has finished both steps by the time "b enter" appears.
        Assert.Equal(new[] { "a enter", "activated a", "deactivated a", "a exit", "b enter", "activated b" }, _log);
        Assert.False(tools.IsOwner(owner));
        // The second tool was activated with a null owner, so null now counts as the owner and the
        // first owner no longer does.
        Assert.True(tools.IsOwner(null));
        Assert.False(tools.TryToGetActiveToolAs(out BuildingTool? building));
        Assert.Null(building);
        Assert.True(tools.TryToGetActiveToolAs(out FakeTool? fake));
        Assert.Equal("b", fake!.Name);
    }

    [Theory]
    [InlineData(3, false, true, true)] // a short press closes
    [InlineData(20, false, true, false)] // beyond the 0.2 s limit
    [InlineData(3, true, true, false)] // "Confirm" released in the same frame
    [InlineData(3, false, false, false)] // the tool refuses
    public void A_short_cancel_press_closes_the_tool(int heldFrames, bool releaseConfirmToo, bool toolAllows, bool closes)
    {
        var tool = new FakeTool("t", _log) { AllowCancel = toolAllows };
        _island.Tools.ActivateTool(tool, null);
        _island.Devices.MouseDown(MouseButton.Right);
        if (releaseConfirmToo)
        {
            _island.Devices.MouseDown(MouseButton.Left);
        }

        _island.Host.Step(heldFrames);
        // Letting go of both buttons at once puts the "Confirm" release in the same frame as the
        // cancel release when the left button was pressed too.
        _island.Devices.ReleaseAll();
        _island.Host.Step();

        Assert.Equal(!closes, _island.Tools.HaveActiveTool);
        // The flag stays true in the closing frame, even though HaveActiveTool is already false.
        Assert.True(_island.Tools.HadActiveToolThisFrame);
    }

    [Fact]
    public void A_cancel_press_that_drags_the_camera_does_not_close()
    {
        _island.Tools.ActivateTool(new FakeTool("t", _log), null);
        _island.Devices.MousePosition = new System.Numerics.Vector2(300f, 300f);
        _island.Devices.MouseDown(MouseButton.Right);
        _island.Host.Step();
        for (int i = 1; i <= 5; i++)
        {
            _island.Devices.MousePosition = new System.Numerics.Vector2(300f + (i * 40f), 300f);
            _island.Host.Step();
        }

        _island.Devices.MouseUp(MouseButton.Right);
        _island.Host.Step();

        Assert.True(_island.Tools.HaveActiveTool);
    }

    [Fact]
    public void A_tool_that_closes_itself_is_not_asked_to_cancel()
    {
        var tool = new FakeTool("t", _log);
        _island.Tools.ActivateTool(tool, null);
        _island.Devices.MouseDown(MouseButton.Right);
        _island.Host.Step();
        // Set only after the press has been seen, so the tool closes itself in the very frame in
        // which the button comes up.
        tool.CloseInUpdate = () => _island.Tools.DeactivateCurrentTool();
        _island.Devices.MouseUp(MouseButton.Right);
        _island.Host.Step();

        Assert.DoesNotContain("t cancel", _log);
        Assert.False(_island.Tools.HaveActiveTool);
        Assert.True(_island.Tools.HadActiveToolThisFrame);
    }

    private sealed class FakeTool : ITool
    {
        private readonly List<string> _log;

        public FakeTool(string name, List<string> log)
        {
            Name = name;
            _log = log;
        }

        public string Name { get; }

        public bool AllowCancel { get; init; } = true;

        public Action? CloseInUpdate { get; set; }

        public void OnEnter() => _log.Add(Name + " enter");

        public void OnExit() => _log.Add(Name + " exit");

        public bool OnCancel()
        {
            _log.Add(Name + " cancel");
            return AllowCancel;
        }

        public void Update() => CloseInUpdate?.Invoke();
    }
}
