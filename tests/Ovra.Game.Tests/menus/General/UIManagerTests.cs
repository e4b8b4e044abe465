/*
 * Checks the interface manager's window registration, gameplay blocking, cancel input, idle fade,
 * neighbour search and scale on a headless rig. Input is set on the rig's devices and takes effect
 * with the next step, and sixty steps make one second. The menu, the loading screen and the
 * interface scale are reached through static members, so tests swap in stubs there or reset the
 * value. A fresh rig for each test keeps the manager's own state apart.
 */
using System.Numerics;
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Game.Tests.Presentation.Cameras;
using Ovra.UI.General;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Menus.General;

public sealed class UIManagerTests : IDisposable
{
    /// <summary>
    /// One second of idling, or 60 steps, starts the fade.
    /// </summary>
    private readonly UiRig _rig = new(settings => settings.StartFadeTime = 1f);

    public void Dispose() => _rig.Dispose();

    private UIManager Manager => _rig.Manager;

    /// <summary>
    /// Registration and visibility are separate: Close gives up the registration at once, while
    /// IsOpen lasts until the half-second hide animation is over. After second.Close the window is
    /// still open at step 10 and closed by step 40.
    /// </summary>
    [Fact]
    public void A_second_window_replaces_the_registration_and_a_closing_window_stays_open_until_hidden()
    {
        var first = TestWindow.Create(_rig, "First");
        var second = TestWindow.Create(_rig, "Second");

        first.Open();
        Assert.Same(first, Manager.OpenSingletonWindow);
        Assert.True(Manager.AnyGameplayBlockerOpen);
        second.Open();
        Assert.Same(second, Manager.OpenSingletonWindow);

        // The first window no longer holds the registration, so closing it must not clear the
        // second one's.
        first.Close(false);
        Assert.Same(second, Manager.OpenSingletonWindow);
        Assert.True(first.IsOpen);

        second.Close(false);
        Assert.Null(Manager.OpenSingletonWindow);
        Assert.False(Manager.AnySingletonWindowOpen);
        Assert.False(Manager.AnyGameplayBlockerOpen);
        _rig.Step(10);
        Assert.True(second.IsOpen);
        _rig.Step(30);
        Assert.False(first.IsOpen);
        Assert.False(second.IsOpen);

        // Opening while the hide animation runs stops the pending close.
        second.Open();
        second.Close(false);
        _rig.Step(5);
        second.Open();
        // Sixty steps are twice the hide time, so a close left pending would have taken effect by
        // now.
        _rig.Step(60);
        Assert.True(second.IsOpen);
        Assert.Same(second, Manager.OpenSingletonWindow);
    }

    /// <summary>
    /// AnyGameplayBlockerOpen looks at the current state, while the frame flag keeps what the last
    /// update saw. After the menu closes the two disagree until the next step.
    /// </summary>
    [Fact]
    public void The_main_menu_and_the_loading_screen_block_gameplay_and_the_frame_flag_lags_one_update()
    {
        var menu = new StubMenuView { IsOpen = true };
        IMainMenuView.Current = menu;
        Assert.True(Manager.AnyGameplayBlockerOpen);
        _rig.Step();
        menu.IsOpen = false;
        Assert.False(Manager.AnyGameplayBlockerOpen);
        Assert.True(Manager.AnyGameplayBlockersWasOpenThisFrame);
        _rig.Step();
        Assert.False(Manager.AnyGameplayBlockersWasOpenThisFrame);

        // The menu stub is still set but closed, so the loading screen alone does the blocking
        // here.
        ILoadingScreenView.Current = new StubLoadingScreen { IsActive = true };
        Assert.True(Manager.AnyGameplayBlockerOpen);
    }

    /// <summary>
    /// Each case makes one press and release and asks whether the window wanted to cancel. Left
    /// presses fail through dragging, not through time; right presses fail through either. Hovering
    /// the window's own button holds back the left click alone.
    /// </summary>
    [Fact]
    public void Only_a_short_release_beside_the_window_cancels_it()
    {
        var window = TestWindow.Create(_rig, "Window");
        window.Open();
        _rig.Devices.MousePosition = new Vector2(400, 300);
        _rig.Step();

        Assert.True(Release(MouseButton.Left, frames: 1), "a click beside the window");
        Assert.True(Release(MouseButton.Left, frames: 60), "a long left press still counts: confirm never goes stale");
        Assert.False(Release(MouseButton.Left, frames: 3, drag: 100f), "a left press that dragged the camera");
        Assert.True(Release(MouseButton.Left, frames: 3, drag: 30f), "a small drag (the drag and the rotate axis both count it)");
        Assert.True(Release(MouseButton.Right, frames: 3), "a short right click");
        Assert.False(Release(MouseButton.Right, frames: 30), "a right press held past the cancel limit");
        Assert.False(Release(MouseButton.Right, frames: 3, drag: 100f), "a right press that orbited the camera");

        window.PointerOverOwnButton = true;
        Assert.False(Release(MouseButton.Left, frames: 1), "a click on the window's own button");
        Assert.True(Release(MouseButton.Right, frames: 1), "a right click over its button");
        window.PointerOverOwnButton = false;

        window.CancelAnswers.Clear();
        _rig.Devices.KeyDown(Key.Escape);
        _rig.Step();
        _rig.Devices.KeyUp(Key.Escape);
        Assert.True(window.CancelAnswers[^1], "the menu key");

        // Presses for one step, applies the drag in a single jump, holds for the given frames and
        // releases. The list is cleared first and searched for any true answer, so it does not
        // matter in which of these frames the cancel came. The last step lets the restored pointer
        // position settle before the next case.
        bool Release(MouseButton button, int frames, float drag = 0f)
        {
            window.CancelAnswers.Clear();
            _rig.Devices.MouseDown(button);
            _rig.Step();
            _rig.Devices.MousePosition += new Vector2(drag, 0f);
            _rig.Step(frames);
            _rig.Devices.MouseUp(button);
            _rig.Step();
            _rig.Devices.MousePosition = new Vector2(400, 300);
            var answered = window.CancelAnswers.Contains(true);
            _rig.Step();
            return answered;
        }
    }

    /// <summary>
    /// The fade moves by 5 per second, or 1/12 per step, so it takes 12 steps in full.
    /// </summary>
    [Fact]
    public void Idle_fades_the_interface_to_the_logo_and_activity_brings_it_back()
    {
        var (group, logo) = FadeGroups();

        _rig.Step(50);
        Assert.True(Manager.IsShown);
        Assert.Equal(1f, group.Alpha);
        // Fifty of the 60 idle steps have passed, so 20 more are enough to cross the limit without
        // tying the test to the exact frame.
        _rig.Host.RunUntil(() => !Manager.IsShown, 20, "idle");

        // Down to 0.6 it fades; below that it drops out while the logo keeps fading in.
        _rig.Step(3);
        // Three steps give 0.75. The step on which IsShown turned false has not faded anything
        // yet.
        Assert.Equal(1f - (3f * 5f / 60f), Manager.FadeAlpha, 4);
        Assert.Equal(Manager.FadeAlpha, group.Alpha, 4);
        // Five steps give about 0.583, just below the 0.6 cut-off.
        _rig.Step(2);
        Assert.True(Manager.FadeAlpha < 0.6f);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1f - Manager.FadeAlpha, logo.Alpha, 4);
        _rig.Step(10);
        Assert.Equal(0f, Manager.FadeAlpha);
        Assert.Equal(1f, logo.Alpha);

        _rig.Devices.MousePosition += new Vector2(10f, 0f);
        _rig.Step();
        Assert.True(Manager.IsShown);
        _rig.Step(12);
        Assert.Equal(1f, Manager.FadeAlpha);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(0f, logo.Alpha);
    }

    /// <summary>
    /// Each holder keeps the interface shown for 300 steps, five times the idle limit. Holding does
    /// not stop the idle clock, so the fade begins soon after the holder is gone.
    /// </summary>
    [Theory]
    [InlineData("window")]
    [InlineData("settings page")]
    [InlineData("photo")]
    [InlineData("camera blocked")]
    public void Nothing_fades_while_a_window_the_settings_page_a_photo_or_a_blocked_camera_holds_it(string holder)
    {
        var (group, _) = FadeGroups();
        switch (holder)
        {
            case "window":
                TestWindow.Create(_rig, "Window").Open();
                break;
            case "settings page":
                IMainMenuView.Current = new StubMenuView { OpenPage = MenuPageType.Settings };
                break;
            case "photo":
                IMainMenuView.Current = new StubMenuView { TakingPhoto = true };
                break;
            default:
                _rig.Camera.EnableInput(false);
                break;
        }

        _rig.Step(300);
        Assert.True(Manager.IsShown);
        Assert.Equal(1f, group.Alpha);

        // The releases run for every holder, since undoing one that was not in use changes nothing
        // here. The root page takes the place of the settings page and does not hold the fade.
        IMainMenuView.Current = new StubMenuView { OpenPage = MenuPageType.RootPage };
        _rig.Camera.EnableInput(true);
        if (Manager.OpenSingletonWindow is { } window)
        {
            window.Close(false);
        }

        // Ten steps are far short of the 60 a restarted idle clock would need. They are also
        // shorter than the window's hide animation, so it is the cleared registration that lets
        // the fade go on.
        _rig.Step(10);
        Assert.False(Manager.IsShown, "the idle time already counted while held");
    }

    /// <summary>
    /// The search passes over inactive and locked buttons by following their own neighbour in the
    /// same direction. With no neighbour it returns null.
    /// </summary>
    [Fact]
    public void A_neighbour_chain_of_unusable_buttons_ends_with_the_logged_error()
    {
        _rig.ExpectedErrors.Add(UIManager.NEIGHBOUR_SEARCH_ERROR);
        var start = _rig.Create<StationButtonColorTint>("Start");
        var usable = _rig.Create<StationButtonColorTint>("Usable");
        var hidden = _rig.Create<StationButtonColorTint>("Hidden");
        var locked = _rig.Create<StationButtonColorTint>("Locked", b => b.StartInteractible = false);
        hidden.SceneObject.SetActive(false);

        start.RightNeighbour = hidden;
        hidden.RightNeighbour = locked;
        locked.RightNeighbour = usable;
        Assert.Same(usable, Manager.FindNeighbourInDirection(start, NeigbourDirection.Right));
        Assert.Null(Manager.FindNeighbourInDirection(start, NeigbourDirection.Left));

        // Now hidden and locked point at each other. The search must give up on this loop, return
        // null and log its error once, instead of running forever.
        locked.RightNeighbour = hidden;
        Assert.Null(Manager.FindNeighbourInDirection(start, NeigbourDirection.Right));
        Assert.Equal(1, _rig.Host.Errors.Count(e => e == UIManager.NEIGHBOUR_SEARCH_ERROR));
    }

    /// <summary>
    /// A change reaches existing listeners at once, without a step, and one created afterwards
    /// takes up the stored scale when it starts.
    /// </summary>
    [Fact]
    public void The_interface_scale_is_stored_and_applied_unless_an_element_ignores_it()
    {
        var scaled = _rig.Create<UIScalingListener>("Scaled");
        var fixedScale = _rig.Create<UIScalingListener>("Fixed", l => l.IgnoreScaleChanges = true);
        _rig.Step();
        Assert.Equal(Vector3.One, scaled.Transform.LocalScale);

        UIManager.ChangeUIScale(1.25f);
        Assert.Equal(new Vector3(1.25f), scaled.Transform.LocalScale);
        Assert.Equal(Vector3.One, fixedScale.Transform.LocalScale);
        Assert.Equal(1.25f, Ovra.Core.SaveLoad.PlayerPreferences.GetFloat(UIManager.USER_UI_SCALE_KEY, 1f));

        var later = _rig.Create<UIScalingListener>("Later");
        _rig.Step();
        Assert.Equal(new Vector3(1.25f), later.Transform.LocalScale);
        // The scale is static and stored in the preferences, so it would carry over into other
        // tests.
        UIManager.ChangeUIScale(UIManager.DEFAULT_UI_SCALE);
    }

    /// <summary>
    /// Builds the two sides of the fade: a canvas group that fades away and a logo that starts
    /// invisible and fades in. They need to be handed to the rig before the first step.
    /// </summary>
    private (CanvasGroup Group, CanvasGroup Logo) FadeGroups()
    {
        var group = new SceneObject("Hud").AddComponent<CanvasGroup>();
        var logo = new SceneObject("Logo").AddComponent<CanvasGroup>();
        logo.Alpha = 0f;
        _rig.Fade.FadeAwayCanvas = [group];
        _rig.Fade.LogoCanvas = logo;
        return (group, logo);
    }

    private sealed class StubLoadingScreen : ILoadingScreenView
    {
        public bool IsActive { get; set; }
    }
}
