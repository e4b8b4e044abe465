/*
 * Checks how actions turn device state into phases, per-frame flags and values. The path is the
 * same in each test: Enable parses and enables an asset, Devices scripts the input, and a Step
 * evaluates the actions, after which the flags are read. Triggered, WasPressedThisFrame and
 * WasReleasedThisFrame describe the last step only, so the number of steps between a change and a
 * check matters. Later tests cover composites, processors, the hold interaction, pass-through
 * actions and disabling.
 */
using System.Numerics;
using Ovra.Engine.Hosting;
using Ovra.Engine.Input;
using static Ovra.Engine.Tests.Input.ActionJson;

namespace Ovra.Engine.Tests.Input;

public sealed class InputActionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    private ScriptedDevices Devices => _host.Devices;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ButtonPhasesFollowPressHoldAndReleaseAndStayFixedWithinTheFrame()
    {
        var action = Enable(Action("Confirm", "Button", "Button", Binding("<Keyboard>/enter"), Binding("<Mouse>/leftButton")))[0];
        var performed = 0;
        // Counts across the whole test, so the final value of 1 shows that holding the key over
        // several frames performs only once.
        action.OnPerformed += _ => performed++;

        Devices.KeyDown(Key.Enter);
        _host.Step();
        Assert.True(action.Triggered);
        Assert.True(action.WasPressedThisFrame);
        Assert.True(action.IsPressed);
        Assert.Equal(1f, action.ReadValue<float>());

        // Device changes inside the frame show only in the next frame.
        Keyboard.Current.SetKey(Key.Enter, false);
        Assert.True(action.IsPressed);

        // Restores the key after the direct change above, so that the next frame sees an unbroken
        // hold.
        Devices.KeyDown(Key.Enter);
        _host.Step();
        Assert.False(action.Triggered);
        Assert.True(action.IsPressed);
        // The phase stays Performed for as long as the button is held, whereas Triggered is true
        // only in the frame that performed.
        Assert.Equal(InputActionPhase.Performed, action.Phase);

        Devices.KeyUp(Key.Enter);
        _host.Step();
        Assert.False(action.IsPressed);
        Assert.True(action.WasReleasedThisFrame);
        Assert.Equal(InputActionPhase.Waiting, action.Phase);
        Assert.Equal(1, performed);

        _host.Step();
        Assert.False(action.WasReleasedThisFrame);
    }

    [Fact]
    public void APressAndReleaseInsideOneFrameTriggersAndReleasesInThatFrame()
    {
        var action = Enable(Action("Confirm", "Button", "Button", Binding("<Mouse>/leftButton")))[0];
        // The press and release both fall between two steps. Reading only the final button state
        // would miss the click, so the flags must record both edges while IsPressed is already
        // false.
        Devices.ClickOnce(MouseButton.Left);
        _host.Step();
        Assert.True(action.Triggered);
        Assert.True(action.WasPressedThisFrame);
        Assert.True(action.WasReleasedThisFrame);
        Assert.False(action.IsPressed);

        _host.Step();
        Assert.False(action.Triggered);
        Assert.False(action.WasReleasedThisFrame);
    }

    [Fact]
    public void AReleaseAndNewPressInsideOneFrameEndTheFirstPressAndStartTheNextInThatFrame()
    {
        var action = Enable(Action("Confirm", "Button", "Button", Binding("<Mouse>/leftButton")))[0];
        var phases = new List<string>();
        action.OnStarted += _ => phases.Add("started");
        action.OnPerformed += _ => phases.Add("performed");
        action.OnCanceled += _ => phases.Add("canceled");
        Devices.MouseDown(MouseButton.Left);
        _host.Step();
        // Drops the events of the first press, leaving only those of the frame under test.
        phases.Clear();

        Devices.RepressOnce(MouseButton.Left);
        _host.Step();
        Assert.True(action.WasReleasedThisFrame);
        Assert.True(action.WasPressedThisFrame);
        Assert.True(action.IsPressed);
        // The order matters to listeners: the old press has to end before the new one starts, or a
        // handler pairing starts with cancels would lose count.
        Assert.Equal(new[] { "canceled", "started", "performed" }, phases);
        Assert.Equal(InputActionPhase.Performed, action.Phase);
    }

    [Fact]
    public void ATouchThatLandsAndLiftsInsideOneFramePressesAndReleasesTheContactAndItsAction()
    {
        var action = Enable(Action("Touch", "Button", "Button", Binding("<Touchscreen>/primaryTouch/press")))[0];
        Devices.TouchTapOnce(0, new Vector2(300, 200), fromMouse: true);
        _host.Step();
        // The same contact object is read again after the next step, so its flags follow the
        // current frame and are not a snapshot. Its position can still be read after the finger
        // has lifted.
        var contact = Touchscreen.Current.PrimaryTouch;
        Assert.True(contact.WasPressedThisFrame && contact.WasReleasedThisFrame && !contact.IsPressed);
        Assert.True(contact.IsFromMouse);
        Assert.Equal(new Vector2(300, 200), contact.Position);
        Assert.True(action.Triggered && action.WasPressedThisFrame && action.WasReleasedThisFrame);

        _host.Step();
        Assert.False(contact.WasPressedThisFrame || contact.WasReleasedThisFrame);
        Assert.False(action.WasPressedThisFrame || action.WasReleasedThisFrame);
    }

    [Fact]
    public void EnablingWhileAControlIsHeldDoesNotFire()
    {
        Devices.KeyDown(Key.Space);
        // This step makes the key already held before the action exists. The action then reports
        // it as pressed but does not trigger, because it saw no new press.
        _host.Step();
        var action = Enable(Action("Jump", "Button", "Button", Binding("<Keyboard>/space")))[0];
        _host.Step();
        Assert.False(action.Triggered);
        Assert.True(action.IsPressed);
    }

    [Fact]
    public void TheBindingActuatedFurthestGivesTheValue()
    {
        var action = Enable(Action("Move Horizontal", "Value", "Axis",
            Composite("1DAxis", ("negative", "<Keyboard>/a"), ("positive", "<Keyboard>/d")),
            Binding("<Gamepad>/leftStick/x")))[0];
        Devices.GamepadPresent = true;
        Devices.LeftStick = new Vector2(-0.6f, 0f);
        _host.Step();
        var stickOnly = action.ReadValue<float>();
        // The dead zone shrinks the raw -0.6 a little: (0.6 - 0.125) / 0.8 is about 0.594, hence a
        // range and not an exact value.
        Assert.InRange(stickOnly, -0.6f, -0.5f);
        Assert.Equal(InputDeviceKind.Gamepad, action.ActiveControl!.Device);

        Devices.KeyDown(Key.D);
        _host.Step();
        // The composite gives 1 for D, which is further from zero than the stick's 0.594, so it
        // wins.
        Assert.Equal(1f, action.ReadValue<float>());

        Devices.KeyDown(Key.A);
        _host.Step();
        // A and D together cancel to 0, and the stick is the furthest binding again.
        Assert.Equal(stickOnly, action.ReadValue<float>());
    }

    [Fact]
    public void VectorCompositeNormalisesDiagonals()
    {
        var action = Enable(Action("Move", "Value", "Vector2",
            Composite("2DVector", ("up", "<Keyboard>/w"), ("down", "<Keyboard>/s"), ("left", "<Keyboard>/a"), ("right", "<Keyboard>/d"))))[0];
        Devices.KeyDown(Key.W);
        _host.Step();
        Assert.Equal(new Vector2(0f, 1f), action.ReadValue<Vector2>());
        Assert.True(action.Triggered);

        Devices.KeyDown(Key.A);
        _host.Step();
        var v = action.ReadValue<Vector2>();
        // Up and left add to (-1, 1), whose length is about 1.414; it is scaled to about (-0.707,
        // 0.707) so that diagonals are no faster.
        Assert.Equal(1f, v.Length(), 4);
        Assert.True(v.X < 0f && v.Y > 0f);
        // A Value action performs again whenever its value changes, even though it was never
        // released in between.
        Assert.True(action.Triggered);

        Devices.ReleaseAll();
        _host.Step();
        Assert.Equal(Vector2.Zero, action.ReadValue<Vector2>());
        Assert.Equal(InputActionPhase.Waiting, action.Phase);
    }

    [Fact]
    public void ModifierCompositeGivesItsBindingOnlyWhileTheModifierIsHeld()
    {
        var actions = Enable(
            Action("Rotate Horizontal", "Value", "Axis", Composite("OneModifier", ("modifier", "<Mouse>/rightButton"), ("binding", "<Mouse>/delta/x"))),
            Action("Undo", "Button", "Button", Composite("OneModifier", ("modifier", "<Keyboard>/leftCtrl"), ("binding", "<Keyboard>/z"))));
        var (rotate, undo) = (actions[0], actions[1]);

        Devices.MousePosition = new Vector2(100, 100);
        // Sets a known starting position, so the next move has a delta of exactly 30. That delta
        // reads as 0 because the right button is up.
        _host.Step();
        Devices.MousePosition = new Vector2(130, 100);
        _host.Step();
        Assert.Equal(0f, rotate.ReadValue<float>());

        Devices.MouseDown(MouseButton.Right);
        Devices.MousePosition = new Vector2(150, 100);
        _host.Step();
        // The delta is measured from the previous frame, 150 - 130 = 20, and the movement made
        // without the modifier is not added on.
        Assert.Equal(20f, rotate.ReadValue<float>());

        Devices.KeyDown(Key.Z);
        _host.Step();
        Assert.False(undo.Triggered);
        // Z is let go before Ctrl goes down, so the later tap is a fresh press made while the
        // modifier is held.
        Devices.KeyUp(Key.Z);
        Devices.KeyDown(Key.LeftCtrl);
        _host.Step();
        Devices.TapKeyOnce(Key.Z);
        _host.Step();
        Assert.True(undo.Triggered);
        Assert.Equal("Left Ctrl+Z", undo.GetBindingDisplayString(0));
    }

    /// <summary>
    /// The dead zone row with 0.5 rescales to (0.5 - 0.2) / 0.6 = 0.5. A semicolon chains
    /// processors, so 0.25 is doubled and then negated to give -0.5.
    /// </summary>
    [Theory]
    [InlineData("scale(factor=3)", 0.5f, 1.5f)]
    [InlineData("invert", 0.5f, -0.5f)]
    [InlineData("clamp(min=0,max=0.25)", 0.5f, 0.25f)]
    [InlineData("normalize(min=0,max=2)", 1f, 0.5f)]
    [InlineData("stickDeadzone(min=0.2,max=0.8)", 0.1f, 0f)]
    [InlineData("stickDeadzone(min=0.2,max=0.8)", 0.5f, 0.5f)]
    [InlineData("scale(factor=2);invert", 0.25f, -0.5f)]
    public void ProcessorsChangeTheBindingValue(string processors, float trigger, float expected)
    {
        var action = Enable(Action("A", "Value", "Axis", Binding("<Gamepad>/rightTrigger", processors)))[0];
        Devices.GamepadPresent = true;
        Devices.RightTrigger = trigger;
        _host.Step();
        Assert.Equal(expected, action.ReadValue<float>(), 4);
    }

    [Fact]
    public void AProcessorRegisteredAfterEnablingIsUsedAndAnUnknownOneIsLogged()
    {
        var action = Enable(Action("A", "Button", "Button", Binding("<Keyboard>/a", "Doubling")))[0];
        // An unknown processor name is logged and the asset still loads and enables, which leaves
        // room to register the processor later.
        Assert.Contains(_host.Errors, e => e.Contains("Doubling", StringComparison.Ordinal));
        InputProcessors.Register<DoublingProcessor>("Doubling");
        Devices.KeyDown(Key.A);
        _host.Step();
        // A pressed key reads 1, and the processor registered after enabling doubles it to 2
        // without the action being enabled again.
        Assert.Equal(2f, action.ReadValue<float>());
        Assert.True(action.Bindings[0].HasProcessor("doubling"));
    }

    [Fact]
    public void HoldPerformsOnceAfterItsDurationAndAShortPressCancels()
    {
        var action = Enable(Action("Hold", "Button", "Button", Binding("<Mouse>/leftButton", interactions: "hold(duration=0.5)")))[0];
        var canceled = 0;
        action.OnCanceled += _ => canceled++;

        Devices.MouseDown(MouseButton.Left);
        // Ten frames fall short of the half second, so letting go cancels the hold and it never
        // performs.
        _host.Step(10);
        Devices.MouseUp(MouseButton.Left);
        _host.Step();
        Assert.False(action.Triggered);
        Assert.Equal(1, canceled);

        Devices.MouseDown(MouseButton.Left);
        var frames = 0;
        // The cap of 100 makes a hold that never performs fail the count below and not loop for
        // ever.
        while (!action.Triggered && frames < 100)
        {
            _host.Step();
            frames++;
        }

        // The count fits steps of 1/60 second: the press is seen in the first frame, and 30 more
        // make up the 0.5 seconds.
        Assert.Equal(31, frames);
        _host.Step(40);
        Assert.False(action.Triggered);
        Assert.Equal(InputActionPhase.Performed, action.Phase);
    }

    [Fact]
    public void PassThroughPerformsOnEveryChange()
    {
        var action = Enable(Action("Pointer", "PassThrough", "Vector2", Binding("<Mouse>/position"), Binding("<Touchscreen>/primaryTouch/position")))[0];
        Devices.MousePosition = new Vector2(10, 20);
        _host.Step();
        Assert.True(action.Triggered);
        // Nothing moved in this step, so a pass-through action does not trigger; it performs on
        // change, not once per frame.
        _host.Step();
        Assert.False(action.Triggered);
        Devices.MousePosition = new Vector2(11, 20);
        _host.Step();
        Assert.True(action.Triggered);
        Assert.Equal(new Vector2(11, 20), action.ReadValue<Vector2>());

        // The binding that changed last wins, whatever the sizes: a finger near the origin beats a still mouse.
        Devices.TouchDown(0, new Vector2(3, 4));
        _host.Step();
        Assert.Equal(new Vector2(3, 4), action.ReadValue<Vector2>());
        // A step without changes keeps the last binding to change, so the still mouse does not
        // take the value back.
        _host.Step();
        Assert.Equal(new Vector2(3, 4), action.ReadValue<Vector2>());
        Assert.Equal(InputDeviceKind.Touchscreen, action.ActiveControl!.Device);
    }

    [Fact]
    public void DisabledActionsReadZeroAndCancelWhatWasRunning()
    {
        var action = Enable(Action("Confirm", "Button", "Button", Binding("<Keyboard>/enter")))[0];
        var canceled = false;
        action.OnCanceled += _ => canceled = true;
        Devices.KeyDown(Key.Enter);
        _host.Step();
        // Disabling cancels the running action at once, before another step. The key stays down,
        // which shows that the zero readings come from the disabled state and not from a release.
        action.Map.Asset.Disable();
        Assert.True(canceled);
        _host.Step();
        Assert.False(action.IsPressed);
        Assert.Equal(0f, action.ReadValue<float>());
        Assert.Equal(InputActionPhase.Disabled, action.Phase);
    }

    /// <summary>
    /// Goes through the real JSON parser, so these tests cover loading as well. The list follows
    /// the order of the arguments, which callers rely on when they index it.
    /// </summary>
    private List<InputAction> Enable(params System.Text.Json.Nodes.JsonObject[] actions)
    {
        var asset = InputActionAsset.FromJson(Asset(actions));
        asset.Enable();
        return asset.AllActions.ToList();
    }

    private sealed class DoublingProcessor : InputProcessor<float>
    {
        public override float Process(float value, InputControl? control) => value * 2f;
    }
}
