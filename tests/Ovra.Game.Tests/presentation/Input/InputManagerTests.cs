/*
 * Checks the input manager against the game's real action asset and scripted devices. The
 * constructor resets static state, builds the manager and initializes it by hand, without a root.
 * Each test scripts key, mouse, touch or gamepad state, calls the local Step and queries actions
 * by name. They cover the asset's completeness, press durations, desktop and touch bindings,
 * gamepad activity and cursor visibility. Since much of this state is static, Dispose resets it
 * again.
 */
using System.Numerics;
using System.Reflection;
using Ovra.Core.Input;
using Ovra.Engine.Hosting;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Game.Tests.Presentation;

namespace Ovra.Game.Tests.Presentation.Input;

public sealed class InputManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly InputActionAsset _asset = GameInputAsset.Load();
    private readonly InputManager _input;

    public InputManagerTests()
    {
        // Comes before Initialize, which depends on static state: a second manager does not enable
        // the asset again.
        InputManager.ResetProcessState();
        _input = new InputManager(_asset, 0.2f, 1e10f);
        Assert.Null(_input.Initialize());
    }

    public void Dispose()
    {
        InputManager.ResetProcessState();
        _host.Dispose();
    }

    private ScriptedDevices Devices => _host.Devices;

    [Fact]
    public void TheAuthoredAssetHoldsEveryActionNameAndMarksMouseButtonsUnbindable()
    {
        // Reads the names by reflection from the public static fields, so a newly added name is
        // checked against the asset without a change here.
        var names = typeof(GameInputActions).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetValue(null)!).ToList();
        // A fixed count, so adding or removing an action name means changing this number too.
        Assert.Equal(56, names.Count);
        Assert.All(names, n => Assert.NotNull(_asset.FindAction(n)));
        Assert.Empty(_host.Errors);
        foreach (var action in _asset.AllActions)
        {
            foreach (var binding in action.Bindings)
            {
                // Picks out the mouse buttons by the ends of the path; mouse position and scroll
                // bindings pass without the mark.
                if (binding.EffectivePath.StartsWith("<Mouse>/", StringComparison.Ordinal) && binding.EffectivePath.EndsWith("Button", StringComparison.Ordinal))
                {
                    Assert.True(binding.HasProcessor(Unbindable.NAME), $"{action.Name}: {binding.EffectivePath}");
                }
            }
        }
    }

    [Fact]
    public void CancelIsAShortPressOnlyBelowItsLimitAndConfirmNeverGoesStale()
    {
        // Both are valid before anything has been pressed.
        Assert.True(_input.ValidCancelTime);
        Assert.True(_input.ValidConfirmTime);

        Devices.KeyDown(Key.Escape);
        Devices.KeyDown(Key.Enter);
        // Six frames are 0.1 seconds, below the 0.2 given to the constructor, so the release still
        // counts as a short press.
        Step(6);
        Devices.KeyUp(Key.Escape);
        Step();
        Assert.True(_input.GetButtonUp(GameInputActions.CANCEL));
        Assert.True(_input.ValidCancelTime);

        Devices.KeyDown(Key.Escape);
        // Half a second is over the limit. Releasing does not restore validity; only the next
        // press starts the time afresh.
        Step(30);
        Assert.False(_input.ValidCancelTime);
        Devices.KeyUp(Key.Escape);
        Step(5);
        Assert.False(_input.ValidCancelTime);
        Devices.KeyDown(Key.Escape);
        Step();
        Assert.True(_input.ValidCancelTime);

        // Enter has been held since the start, now for more than ten seconds, yet it stays valid
        // under its limit of 1e10.
        Step(600);
        Assert.True(_input.ValidConfirmTime);
    }

    [Fact]
    public void DesktopBindingsReachTheCameraActions()
    {
        Devices.MousePosition = new Vector2(100, 100);
        // Sets the position to measure from, so the next frame sees a move of 40 to the right and
        // 10 down. Those give the positive and negative axes below.
        Step();
        Devices.MouseDown(MouseButton.Right);
        Devices.MousePosition = new Vector2(140, 90);
        Devices.ScrollOnce(new Vector2(0, 1));
        Devices.KeyDown(Key.W);
        Step();
        Assert.True(_input.GetButton(GameInputActions.ENABLE_CAMERA_DRAG_ORBIT));
        Assert.True(_input.GetAxis(GameInputActions.ROTATE_HORIZONTAL) > 0f);
        Assert.True(_input.GetAxis(GameInputActions.ROTATE_VERTICAL) < 0f);
        Assert.Equal(1f, _input.GetAxis(GameInputActions.ZOOM_RELATIVE));
        Assert.Equal(1f, _input.GetAxis(GameInputActions.MOVE_VERTICAL));
        Assert.Equal(new Vector2(140, 90), _input.GetAxis2D(GameInputActions.PRIMARY_FINGER_POSITION));
        Assert.False(_input.IsRealTouch(GameInputActions.PRIMARY_FINGER_POSITION));

        Devices.MouseUp(MouseButton.Right);
        Step();
        Assert.True(_input.GetButtonUp(GameInputActions.ENABLE_CAMERA_DRAG_ORBIT));
        Assert.Equal(0f, _input.GetAxis(GameInputActions.ROTATE_HORIZONTAL));

        // The same position action answered to the mouse above as no real touch. A finger must now
        // take it over.
        Devices.TouchDown(0, new Vector2(5, 6));
        Step();
        Assert.True(_input.GetButton(GameInputActions.PRIMARY_TOUCH_CONTACT));
        Assert.True(_input.IsRealTouch(GameInputActions.PRIMARY_FINGER_POSITION));
    }

    [Fact]
    public void GamepadActivityKeepsPointerModeAndRaisesTheSwitchEveryFrame()
    {
        var raised = new List<InputSourceChanged>();
        InputManager.OnInputSourceChanged += raised.Add;
        Cursor.Visible = false;
        // A frame without gamepad activity raises nothing.
        Step();
        Assert.Empty(raised);

        Devices.GamepadPresent = true;
        Devices.LeftStick = new Vector2(0.8f, 0f);
        // Three frames with the stick held give three events, not one for the change. Each reports
        // no gamepad, and the hidden pointer is shown again.
        Step(3);
        Assert.Equal(3, raised.Count);
        Assert.All(raised, r => Assert.False(r.Gamepad));
        Assert.False(InputManager.UsingController());
        Assert.True(Cursor.Visible);
        Assert.Equal(CursorLockMode.Confined, Cursor.LockState);
    }

    [Fact]
    public void LookupsFailForUnknownNamesAndASecondGameDoesNotEnableAgain()
    {
        // An unknown name is an error, whereas a known but idle action simply returns false.
        Assert.Throws<ArgumentException>(() => _input.GetButton("No Such Action"));
        Assert.False(_input.GetButtonUp(GameInputActions.CONFIRM));

        // Disabled by hand, so that the asset would show it if the second manager's Initialize
        // enabled it again.
        _asset.Disable();
        var second = new InputManager(_asset);
        second.Initialize();
        Assert.False(_asset.Enabled);
        // With this screen mode, showing the mouse leaves it unlocked; without the setting, the
        // gamepad test sees it confined. Hiding locks it.
        EnginePrefs.SetInt(InputManager.SCREEN_MODE_KEY, 1);
        InputManager.HideMouse(true);
        Assert.Equal((false, CursorLockMode.Locked), (Cursor.Visible, Cursor.LockState));
        InputManager.HideMouse(false);
        Assert.Equal((true, CursorLockMode.None), (Cursor.Visible, Cursor.LockState));
    }

    /// <summary>
    /// No root runs the manager here, so it is updated by hand. The host steps first, so that the
    /// update sees that frame's device state.
    /// </summary>
    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _host.Step();
            _input.Update();
        }
    }
}
