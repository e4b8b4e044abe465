/*
 * Checks how the camera manager turns scripted keys, mouse and touches into a view: a look point,
 * a distance and a rotation. Each test uses a fresh PresentationRig with a stub island, and the
 * constructor sets the tuning before the managers start. Most tests then call StartView to reach a
 * known view at distance 140 and lift the input block. They script the devices, step frames and
 * read the desired values, which take the input at once, or the current values, which follow
 * smoothly. Menu state and preferences are static, and disposing the rig resets them.
 */
using System.Numerics;
using Ovra.Core.Cameras;
using Ovra.Core.Input;
using Ovra.Core.SaveLoad;
using Ovra.Engine;
using Ovra.Engine.Input;
using Ovra.Engine.Timing;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Presentation.Cameras;

public sealed class CameraManagerTests : IDisposable
{
    /// <summary>
    /// The length of one frame, used to turn speeds per second into the change expected from a
    /// single step.
    /// </summary>
    private const float DT = 1f / 60f;

    private readonly PresentationRig _rig = new();
    private readonly StubIslandLayout _island = new()
    {
        StartPosition = new Vector3(10f, 7f, -20f),
        MapBounds = new Bounds(Vector3.Zero, new Vector3(100f, 10f, 60f)),
    };

    // The tests compute with a tuning of their own, so retuning the game's camera leaves them about the algorithms.
    public CameraManagerTests()
    {
        CameraManagerSettings settings = _rig.CameraSettings;
        settings.DstMinMax = new Vector2(15f, 140f);
        settings.DstMinMaxSpeedFraction = new Vector2(15f, 140f);
        settings.ZoomSpeedRelative = 4f;
        settings.ZoomSpeedDigital = 60f;
        settings.MoveSpeed = 60f;
        settings.DragMoveSpeed = 0.25f;
        settings.FieldOfViewZoomEnabled = false;
        // The island goes in as an extra manager, beside those the rig creates itself.
        _rig.Start(_island);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The manager under test; the engine camera that it moves is _rig.Camera. Null until the rig
    /// has started.
    /// </summary>
    private CameraManager Camera => _rig.CameraManager;

    private TranslationValues View => Camera.Translation;

    [Fact]
    public void TheIslandViewStartsFarOutAtTheStartPointAndPanningStopsAtTheMapBounds()
    {
        // Until the island view is set, the bounds are a wide placeholder range and the held D key
        // does not move the camera. D stays down, so panning begins as soon as FullBlock is
        // lifted.
        Assert.Equal((new Vector2(-999f, 999f), new Vector2(-999f, 999f)), Camera.Bounds);
        Vector3 blocked = _rig.Camera.Transform.Position;
        _rig.Devices.KeyDown(Key.D);
        _rig.Step(5);
        Assert.Equal(blocked, _rig.Camera.Transform.Position);

        Camera.SetIslandStartPosition();
        // X and Z come from the island's start position, but the height is 2, not the 7 given
        // there.
        Assert.Equal(new Vector3(10f, 2f, -20f), View.CurrentLookPosition);
        Assert.Equal(140f, View.CurrentDistance);
        Assert.Equal(new Vector3(45f, 0f, 0f), View.CurrentRotation);
        // The map is 100 by 60 units around the origin, so the look point may go 50 and 30 units
        // to either side.
        Assert.Equal((new Vector2(-50f, 50f), new Vector2(-30f, 30f)), Camera.Bounds);
        // The camera sits 140 units back from the look point along the view direction. At a pitch
        // of 45 degrees that is about 99 up and 99 back.
        Vector3 expected = View.CurrentLookPosition + Vector3.Transform(new Vector3(0f, 0f, -140f), Rotations.Euler(45f, 0f, 0f));
        Assert.True(Vector3.Distance(expected, _rig.Camera.Transform.Position) < 1e-3f);

        Camera.FullBlock = false;
        // Five seconds are far more than the 40 units to the edge need, so landing on exactly 50
        // shows the clamp. The S key does the same for Z at -30.
        _rig.Step(300);
        Assert.Equal(50f, View.DesiredLookPosition.X);
        Assert.Equal(2f, View.DesiredLookPosition.Y);
        _rig.Devices.KeyUp(Key.D);
        _rig.Devices.KeyDown(Key.S);
        _rig.Step(300);
        Assert.Equal(-30f, View.DesiredLookPosition.Z);
    }

    [Fact]
    public void ZoomIsClampedAndSmoothedOnUnscaledTimeWithoutPassingTheTarget()
    {
        StartView();
        // With game time stopped, the zoom can only move if it runs on unscaled time.
        Time.TimeScale = 0f;
        _rig.Devices.ScrollOnce(new Vector2(0f, 5f));
        var distances = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            _rig.Step();
            distances.Add(View.CurrentDistance);
        }

        // 140 less 5 scroll units times the relative zoom speed 4.
        Assert.Equal(120f, View.DesiredDistance);
        Assert.True(distances[0] < 140f);
        Assert.All(distances, d => Assert.True(d >= 120f));
        // Equality with its own descending sort shows that the distance never grows again on its
        // way down to 120.
        Assert.Equal(distances.OrderByDescending(d => d), distances);
        Assert.Equal(120f, distances[^1], 0.01f);

        // A scroll of 100 asks for a change of 400 units, far beyond the range in either
        // direction, so the distance stops at 15 and then at 140.
        _rig.Devices.ScrollOnce(new Vector2(0f, 100f));
        _rig.Step();
        Assert.Equal(15f, View.DesiredDistance);
        _rig.Devices.ScrollOnce(new Vector2(0f, -100f));
        _rig.Step();
        Assert.Equal(140f, View.DesiredDistance);

        // The block holds back the scroll wheel only. The R key still zooms in, by 60 units a
        // second, which is one unit in this frame: 139.
        Camera.ZoomBlock = true;
        _rig.Devices.ScrollOnce(new Vector2(0f, 5f));
        _rig.Step();
        Assert.Equal(140f, View.DesiredDistance);
        _rig.Devices.KeyDown(Key.R);
        _rig.Step();
        Assert.Equal(140f - (DT * 60f), View.DesiredDistance, 1e-3f);
    }

    /// <summary>
    /// Normally the pitch is held between 20 and 80, so 89 becomes 80 and 0 becomes 20. On the
    /// photo page the lower limit is 5 and 89 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(89f, false, 80f)]
    [InlineData(89f, true, 89f)]
    [InlineData(0f, false, 20f)]
    [InlineData(0f, true, 5f)]
    public void PitchKeepsToItsLimitsAndToThePhotoModeLimitsOnThePhotoPage(float pitch, bool photoPage, float expected)
    {
        StartView();
        IMainMenuView.Current = new StubMenuView { OpenPage = photoPage ? MenuPageType.PhotoMode : MenuPageType.Settings };
        // The yaw of 30 must survive while the roll of 99 is dropped to 0.
        Camera.SetLookAt(Vector3.Zero, 50f, new Vector3(pitch, 30f, 99f), false);
        _rig.Step();
        Assert.Equal(new Vector3(expected, 30f, 0f), View.DesiredRotation);
    }

    [Fact]
    public void TwoFingersTwistAndPinchFromTheirSecondFrameAboveTheThresholdsAndDoNotPan()
    {
        StartView();
        Vector3 look = View.DesiredLookPosition;
        // The first frame with two fingers has no earlier pair to compare with, so it may change
        // neither yaw nor distance.
        Fingers(30f, 100f);
        _rig.Step();
        Assert.Equal((0f, 140f), (View.DesiredRotation.Y, View.DesiredDistance));

        // A 20 degree twist is clamped to 10: yaw input 100 times the relative yaw speed 0.1.
        Fingers(50f, 100f);
        _rig.Step();
        Assert.Equal(10f, View.DesiredRotation.Y, 1e-3f);

        // A twist of 2 degrees stays under the threshold and adds no yaw.
        Fingers(52f, 100f);
        _rig.Step();
        Assert.Equal(10f, View.DesiredRotation.Y, 1e-3f);

        // Likewise a spread of 15 pixels is too small to count as a pinch.
        Fingers(52f, 115f);
        _rig.Step();
        Assert.Equal(140f, View.DesiredDistance);

        // Spreading by 30 pixels zooms in by 30 times the relative zoom speed 4.
        Fingers(52f, 145f);
        _rig.Step();
        Assert.Equal(20f, View.DesiredDistance, 1e-3f);
        // The fingers moved throughout, yet the look point is where it began.
        Assert.Equal(look, View.DesiredLookPosition);
    }

    [Fact]
    public void AnOpenMenuZeroesInputWhileTheAutomaticOrbitContinuesAndInversionTurnsIt()
    {
        StartView();
        var menu = new StubMenuView { IsOpen = true };
        IMainMenuView.Current = menu;
        Vector3 look = View.DesiredLookPosition;
        _rig.Devices.KeyDown(Key.D);
        _rig.Devices.ScrollOnce(new Vector2(0f, 5f));
        // The orbit amount comes from code, not from a device, so the open menu does not silence
        // it. One frame turns 40/60, about 0.667 degrees.
        Camera.SetAutoOrbitAmount(1f);
        _rig.Step();
        Assert.Equal(look, View.DesiredLookPosition);
        Assert.Equal(140f, View.DesiredDistance);
        Assert.Equal(DT * 40f, View.DesiredRotation.Y, 1e-4f);

        // Inverted, the second frame turns back by the same amount and the yaw returns to 0.
        PlayerPreferences.SetInt(CameraManager.INVERT_HORIZONTAL_KEY, 1);
        _rig.Step();
        Assert.Equal(0f, View.DesiredRotation.Y, 1e-4f);

        // Taking a photo lets input through although the menu is still open, so the D key held
        // since the start now pans.
        menu.TakingPhoto = true;
        _rig.Step();
        Assert.True(View.DesiredLookPosition.X > look.X);
    }

    [Fact]
    public void RightDragTurnsByTheAxisOnlyAndLeftDragPansAgainstThePointer()
    {
        StartView();
        _rig.Devices.MousePosition = new Vector2(600f, 300f);
        // Gives the pointer a position to measure from. The 40 pixel move that follows has no
        // button down and must not turn the view.
        _rig.Step();
        _rig.Devices.MousePosition = new Vector2(640f, 300f);
        _rig.Step();
        Assert.Equal(0f, View.DesiredRotation.Y);

        // The orbit flag stays off with a mouse, so only the digital axis turns: 40 px x 0.5 x yaw speed 40 per second.
        _rig.Devices.MouseDown(MouseButton.Right);
        _rig.Devices.MousePosition = new Vector2(680f, 300f);
        _rig.Step();
        // 40 pixels times 0.5 give an axis of 20, and 20 times 40 over 60 is about 13.3 degrees.
        Assert.Equal(DT * 20f * 40f, View.DesiredRotation.Y, 1e-3f);
        _rig.Devices.MouseUp(MouseButton.Right);
        _rig.Step();

        Vector3 look = View.DesiredLookPosition;
        // Read before the drag, because the look point moves along the camera's right axis as it
        // was then.
        Vector3 right = _rig.Camera.Transform.Right;
        _rig.Devices.MouseDown(MouseButton.Left);
        _rig.Devices.MousePosition = new Vector2(720f, 300f);
        _rig.Step();
        Assert.True(Camera.IsMoving());

        // The drag delta and the pointer-rotation delta both count.
        Assert.Equal(80f, CameraManager.AccumulateDragAmount(_rig.Input, GameInputActions.PRIMARY_TOUCH_CONTACT, 0f));

        // Fully zoomed out a drag moves the look point by the drag speed 0.25 per pixel.
        Assert.True(Vector3.Distance(look - (right * 10f), View.DesiredLookPosition) < 1e-3f);
    }

    [Fact]
    public void EdgePanFollowsItsPreferenceAndMoveLockCancelsIt()
    {
        StartView();
        Vector3 look = View.DesiredLookPosition;
        // One pixel from the left edge. Nothing happens until the preference is on, and then the
        // view pans towards negative X.
        _rig.Devices.MousePosition = new Vector2(1f, 360f);
        _rig.Step();
        Assert.Equal(look, View.DesiredLookPosition);

        PlayerPreferences.SetInt(CameraManager.SCREEN_EDGE_PAN_KEY, 1);
        _rig.Step();
        Assert.True(View.DesiredLookPosition.X < look.X);

        look = View.DesiredLookPosition;
        Camera.LockMoveInput = true;
        _rig.Step();
        Assert.Equal(look, View.DesiredLookPosition);
    }

    [Fact]
    public void ShakeRunsOnScaledTimeAndStopsWhenThePreferenceIsOff()
    {
        StartView();
        Time.TimeScale = 0f;
        Camera.SetShake(5f, 1f, false);
        // Two seconds of frames are twice the shake's duration, but with the time scale at 0 none
        // of it is used up.
        _rig.Step(120);
        Assert.True(Shaken());

        Time.TimeScale = 1f;
        // One frame more than the one second duration.
        _rig.Step(61);
        Assert.False(Shaken());

        Camera.SetShake(5f, 1f, false);
        _rig.Step();
        Assert.True(Shaken());
        // Only one frame of this second shake has passed, so it is the preference that ends it,
        // not the time.
        PlayerPreferences.SetInt(CameraManager.SHAKE_KEY, 0);
        _rig.Step();
        Assert.False(Shaken());
    }

    [Fact]
    public void ANanTargetIsRefusedAndTheZoomFactorStaysInItsRange()
    {
        StartView();
        // One NaN component is enough to refuse the whole call: the distance stays at 140 instead
        // of going to 50.
        Camera.SetLookAt(new Vector3(float.NaN, 0f, 1f), 50f, Vector3.Zero, false);
        Assert.Contains(_rig.Host.LogLines, l => l.Text.StartsWith("target is nan", StringComparison.Ordinal));
        Assert.Equal(140f, View.DesiredDistance);
        Assert.Equal(0.6f, Camera.ZoomScaleFactorForOnScreenMobileControls());

        Camera.SetLookAt(Vector3.Zero, 15f, new Vector3(45f, 0f, 0f), false);
        Assert.Equal(0.95f, Camera.ZoomScaleFactorForOnScreenMobileControls());
        // The middle of the range: (77.5 - 15) / 125 = 0.5. The scale factor is already down to
        // 0.6 here, the value it also has when fully zoomed out.
        Camera.SetLookAt(Vector3.Zero, 77.5f, new Vector3(45f, 0f, 0f), false);
        Assert.Equal(0.5f, Camera.ZoomValue(), 1e-5f);
        Assert.Equal(0.6f, Camera.ZoomScaleFactorForOnScreenMobileControls());

        // With equal limits the range has no width to divide by; the factor must still come out as
        // at the nearest distance.
        _rig.CameraSettings.DstMinMax = new Vector2(15f, 15f);
        Camera.SetLookAt(Vector3.Zero, 15f, new Vector3(45f, 0f, 0f), false);
        Assert.Equal(0.95f, Camera.ZoomScaleFactorForOnScreenMobileControls());
    }

    /// <summary>
    /// Puts the view at the island's start point at distance 140, then opens it to input. Tests
    /// that expect devices to have an effect need both.
    /// </summary>
    private void StartView()
    {
        Camera.SetIslandStartPosition();
        Camera.FullBlock = false;
    }

    /// <summary>The secondary finger at the screen centre, the primary at an angle and distance from it.</summary>
    private void Fingers(float angleDegrees, float distance)
    {
        var centre = new Vector2(600f, 360f);
        float radians = angleDegrees * Mathf.DEG2RAD;
        // Called again while the fingers are down, this moves them. The secondary finger keeps its
        // place, so only angle and distance change between calls.
        _rig.Devices.TouchDown(1, centre);
        _rig.Devices.TouchDown(0, centre + (new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * distance));
    }

    /// <summary>
    /// Compares the camera's rotation with one that looks straight from its position to the look
    /// point. Without shake the two agree, so a larger angle means shake.
    /// </summary>
    private bool Shaken()
    {
        var transform = _rig.Camera.Transform;
        Quaternion steady = Rotations.LookRotation(View.CurrentLookPosition - transform.Position);
        return Rotations.Angle(steady, transform.Rotation) > 0.01f;
    }
}
