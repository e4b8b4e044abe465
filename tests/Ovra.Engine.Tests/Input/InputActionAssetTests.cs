/*
 * Checks the loading of action assets, binding overrides, interactive rebinding, display names,
 * the stick dead zone and the tracking of the last used device. Most asset tests build JSON with
 * ActionJson, parse it with InputActionAsset.FromJson and look an action up by name. Input is
 * scripted on the host's Devices and takes effect at the next Step, so a check on input has to
 * follow a step. The test framework makes a new instance of the class for each case, so each one
 * gets a new host, which Dispose ends.
 */
using Ovra.Engine.Hosting;
using Ovra.Engine.Input;
using static Ovra.Engine.Tests.Input.ActionJson;

namespace Ovra.Engine.Tests.Input;

public sealed class InputActionAssetTests : IDisposable
{
    /// <summary>
    /// A well-formed id. The faulty assets use it for their map, and the override test uses it as
    /// an id that belongs to no binding.
    /// </summary>
    private const string ID = "0b6f3c1e-7a52-4d0e-9a61-2f4c8d9e1a01";

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each row breaks one rule and is otherwise acceptable: an uppercase id, an id without
    /// hyphens, one id for both map and action, an unknown control, an unknown action type, a
    /// 2DVector with only its "up" part, an unclosed processor argument list and truncated JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"maps\":[{\"name\":\"G\",\"id\":\"0B6F3C1E-7A52-4D0E-9A61-2F4C8D9E1A01\",\"actions\":[]}]}", "lowercase")]
    [InlineData("{\"maps\":[{\"name\":\"G\",\"id\":\"0b6f3c1e7a524d0e9a612f4c8d9e1a01\",\"actions\":[]}]}", "8-4-4-4-12")]
    [InlineData("{\"maps\":[{\"name\":\"G\",\"id\":\"" + ID + "\",\"actions\":[{\"name\":\"A\",\"id\":\"" + ID + "\"}]}]}", "used twice")]
    [InlineData("{\"maps\":[{\"name\":\"G\",\"id\":\"" + ID + "\",\"actions\":[{\"name\":\"A\",\"id\":\"1b6f3c1e-7a52-4d0e-9a61-2f4c8d9e1a01\",\"bindings\":[{\"id\":\"2b6f3c1e-7a52-4d0e-9a61-2f4c8d9e1a01\",\"path\":\"<Keyboard>/nope\"}]}]}]}", "names no control")]
    [InlineData("{\"maps\":[{\"name\":\"G\",\"id\":\"" + ID + "\",\"actions\":[{\"name\":\"A\",\"id\":\"1b6f3c1e-7a52-4d0e-9a61-2f4c8d9e1a01\",\"type\":\"Trigger\"}]}]}", "not one of")]
    [InlineData("{\"maps\":[{\"name\":\"G\",\"id\":\"" + ID + "\",\"actions\":[{\"name\":\"A\",\"id\":\"1b6f3c1e-7a52-4d0e-9a61-2f4c8d9e1a01\",\"bindings\":[{\"id\":\"2b6f3c1e-7a52-4d0e-9a61-2f4c8d9e1a01\",\"composite\":\"2DVector\",\"parts\":[{\"id\":\"3b6f3c1e-7a52-4d0e-9a61-2f4c8d9e1a01\",\"name\":\"up\",\"path\":\"<Keyboard>/w\"}]}]}]}]}", "lacks")]
    [InlineData("{\"maps\":[{\"name\":\"G\",\"id\":\"" + ID + "\",\"actions\":[{\"name\":\"A\",\"id\":\"1b6f3c1e-7a52-4d0e-9a61-2f4c8d9e1a01\",\"processors\":\"scale(factor=\"}]}]}", "Missing ')'")]
    [InlineData("{\"maps\": [", "not valid JSON")]
    public void FaultyDataIsAFormatErrorThatSaysWhatIsWrong(string json, string expected)
    {
        var e = Assert.Throws<FormatException>(() => InputActionAsset.FromJson(json, "test.json"));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // The second argument of FromJson is a source name, which leads the message so that a
        // reader knows which file to mend.
        Assert.StartsWith("test.json", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingFileAndAnUnknownActionAreClearErrors()
    {
        Assert.Throws<FileNotFoundException>(() => InputActionAsset.Load(Path.Combine(_host.DataPath, "none.json")));
        var asset = InputActionAsset.FromJson(Asset(Action("Confirm", "Button", "Button", Binding("<Keyboard>/enter"))));
        Assert.Null(asset.FindAction("Nope"));
        Assert.Throws<ArgumentException>(() => asset.FindAction("Nope", throwIfNotFound: true));
        // Names are matched without regard to case, and a map prefix is optional; both forms
        // return the same object.
        Assert.Same(asset.FindAction("confirm"), asset.FindAction("Game/Confirm"));
    }

    [Fact]
    public void OverridesReplaceThePathAndRoundTripAsTextByBindingId()
    {
        var asset = InputActionAsset.FromJson(Asset(Action("Confirm", "Button", "Button", Binding("<Keyboard>/enter"))));
        asset.Enable();
        var action = asset.FindAction("Confirm")!;
        var binding = action.Bindings[0];
        // The id is the key under which an override is saved, so its text form has to be stable.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", binding.IdText);

        // An override sits beside the authored path and does not replace it: EffectivePath changes
        // while Path stays. It also works on an action that is already enabled, as the Space press
        // shows.
        action.ApplyBindingOverride(0, "<Keyboard>/space");
        Assert.Equal("<Keyboard>/space", binding.EffectivePath);
        Assert.Equal("<Keyboard>/enter", binding.Path);
        _host.Devices.KeyDown(Key.Space);
        _host.Step();
        Assert.True(action.Triggered);

        // Saved before the overrides are removed, because the text is then the only place that
        // still holds the Space path.
        var saved = asset.SaveBindingOverridesAsJson();
        asset.RemoveAllBindingOverrides();
        Assert.Null(binding.OverridePath);
        Assert.Equal("<Keyboard>/enter", binding.EffectivePath);

        asset.LoadBindingOverridesFromJson(saved);
        Assert.Equal("<Keyboard>/space", binding.OverridePath);

        // An entry whose id matches no binding is passed over, and overrides already in place
        // survive the load.
        asset.LoadBindingOverridesFromJson("{\"bindings\":[{\"id\":\"" + ID + "\",\"path\":\"<Keyboard>/q\"}]}");
        Assert.Equal("<Keyboard>/space", binding.OverridePath);
        // Unreadable text does not throw. It leaves the overrides alone, and the whole test ends
        // with exactly one logged error.
        asset.LoadBindingOverridesFromJson("not json");
        Assert.Equal("<Keyboard>/space", binding.OverridePath);
        Assert.Single(_host.Errors);
    }

    [Fact]
    public void RebindingTakesTheNextPressedControlOfTheExpectedType()
    {
        var asset = InputActionAsset.FromJson(Asset(Action("Confirm", "Button", "Button", Binding("<Keyboard>/enter"))));
        asset.Enable();
        var action = asset.FindAction("Confirm")!;
        InputControl? completed = null;
        using var operation = action.PerformInteractiveRebinding(0)
            .WithExpectedControlType(InputControlType.Button)
            .WithCancelingThrough("<Keyboard>/escape")
            .OnComplete(o => completed = o.SelectedControl)
            .Start();
        // Starting a rebind switches the action off. Completion switches it back on because it was
        // enabled before.
        Assert.False(action.Enabled);

        _host.Devices.GamepadPresent = true;
        // A fully pushed stick is strong input but not a Button control, so the expected type
        // keeps it from being chosen.
        _host.Devices.RightStick = new System.Numerics.Vector2(1f, 0f);
        _host.Step();
        Assert.Null(completed);

        _host.Devices.KeyDown(Key.K);
        _host.Step();
        Assert.Equal("<Keyboard>/k", completed?.Path);
        Assert.Equal("<Keyboard>/k", action.Bindings[0].OverridePath);
        Assert.True(action.Enabled);
        // The press that picks the new control must not also fire the action, although the action
        // is enabled again by the end of that step.
        Assert.False(action.Triggered);
        Assert.Equal("K", action.GetBindingDisplayString(0));
    }

    [Fact]
    public void RebindingCancelledThroughItsCancelControlKeepsTheBinding()
    {
        var asset = InputActionAsset.FromJson(Asset(Action("Confirm", "Button", "Button", Binding("<Keyboard>/enter"))));
        var action = asset.FindAction("Confirm")!;
        var canceled = false;
        var completed = false;
        var operation = action.PerformInteractiveRebinding(0)
            .WithCancelingThrough("<Keyboard>/escape")
            .OnComplete(_ => completed = true)
            .OnCancel(_ => canceled = true)
            .Start();
        // Escape is a button too and could count as a choice; the cancel path is what makes it end
        // the operation without writing an override.
        _host.Devices.KeyDown(Key.Escape);
        _host.Step();
        Assert.True(canceled);
        Assert.False(completed);
        Assert.Null(action.Bindings[0].OverridePath);
        // The asset was never enabled here, so ending the rebind must not enable the action.
        Assert.False(action.Enabled);
        operation.Dispose();
    }

    /// <summary>
    /// Camel-case names are split into words, and nested parts are joined, as in "Primary Touch
    /// Position". The wheel has one name for the whole control and its y axis, and a path with no
    /// known control comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/enter", "Enter")]
    [InlineData("<Keyboard>/space", "Space")]
    [InlineData("<Keyboard>/w", "W")]
    [InlineData("<Keyboard>/1", "1")]
    [InlineData("<Keyboard>/leftShift", "Left Shift")]
    [InlineData("<Keyboard>/numpad0", "Numpad 0")]
    [InlineData("<Keyboard>/f12", "F12")]
    [InlineData("<Mouse>/leftButton", "Left Button")]
    [InlineData("<Mouse>/scroll/y", "Wheel")]
    [InlineData("<Mouse>/scroll", "Wheel")]
    [InlineData("<Gamepad>/buttonSouth", "Button South")]
    [InlineData("<Touchscreen>/primaryTouch/position", "Primary Touch Position")]
    [InlineData("<Keyboard>/unknown", "<Keyboard>/unknown")]
    public void DisplayStringsArePeoplesNames(string path, string expected) =>
        Assert.Equal(expected, InputControlPath.ToDisplayString(path));

    /// <summary>
    /// Lengths are rescaled between the two limits and capped at 1. The rows fit limits of 0.125
    /// and 0.925: 0.525 gives (0.525 - 0.125) / 0.8 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.125f, 0f)]
    [InlineData(0.525f, 0.5f)]
    [InlineData(0.925f, 1f)]
    [InlineData(1.4f, 1f)]
    public void TheStickDeadZoneIsRadial(float length, float expected)
    {
        var direction = System.Numerics.Vector2.Normalize(new System.Numerics.Vector2(0.6f, -0.8f));
        var result = Gamepad.ApplyRadialDeadZone(direction * length, Gamepad.DEFAULT_DEAD_ZONE_MIN, Gamepad.DEFAULT_DEAD_ZONE_MAX);
        Assert.Equal(expected, result.Length(), 4);
        // A zero result has no direction, and dividing by its length would give NaN.
        if (expected > 0f)
        {
            Assert.Equal(direction.X, result.X / result.Length(), 4);
        }
    }

    [Fact]
    public void TheLastUsedDeviceFollowsActivityAndMouseStandInsAreNotTouches()
    {
        var devices = _host.Devices;
        Assert.Equal(InputDeviceKind.None, InputSystem.LastUsedDevice);
        devices.KeyDown(Key.A);
        _host.Step();
        Assert.Equal(InputDeviceKind.Keyboard, InputSystem.LastUsedDevice);
        devices.GamepadPresent = true;
        // Key A is still held, yet the gamepad takes over, so a key that merely stays down does
        // not count as new activity.
        devices.LeftStick = new System.Numerics.Vector2(0f, 0.9f);
        _host.Step();
        Assert.Equal(InputDeviceKind.Gamepad, InputSystem.LastUsedDevice);
        // The stick is centred so that it does not compete with the mouse press. The touch added
        // below is marked as coming from the mouse, so the device must be reported as Mouse and
        // not Touchscreen.
        devices.LeftStick = default;
        devices.MouseDown(MouseButton.Left);
        devices.TouchDown(0, new System.Numerics.Vector2(5, 5), fromMouse: true);
        _host.Step();
        Assert.Equal(InputDeviceKind.Mouse, InputSystem.LastUsedDevice);
        Assert.False(Touchscreen.Current.PrimaryTouch.IsRealTouch);
        devices.TouchDown(0, new System.Numerics.Vector2(5, 5));
        _host.Step();
        Assert.Equal(InputDeviceKind.Touchscreen, InputSystem.LastUsedDevice);
        Assert.True(Touchscreen.Current.PrimaryTouch.IsRealTouch);
    }
}
