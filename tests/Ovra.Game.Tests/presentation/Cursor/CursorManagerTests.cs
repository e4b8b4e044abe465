/*
 * Checks that the cursor manager keeps the hardware cursor and an on-screen image in step. The
 * constructor links a test image and fills the cursor settings before the rig starts, since
 * starting already applies the default cursor. The tests then set cursors and compare the engine's
 * static cursor state with the image's texture, position and visibility. One test pushes a gamepad
 * stick to see the image switched off through the input manager.
 */
using System.Numerics;
using Ovra.Core.GameObjectLinking;
using Ovra.Core.Input;
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.Presentation.Cameras;
using EngineCursor = Ovra.Engine.Input.Cursor;

namespace Ovra.Game.Tests.Presentation.Cursors;

public sealed class CursorManagerTests : IDisposable
{
    private const string DEMOLISH = "Cursors/Demolish";

    private readonly PresentationRig _rig = new();
    private readonly TestCursorImage _image;

    public CursorManagerTests()
    {
        var imageObject = new SceneObject("Gamepad Cursor");
        _image = imageObject.AddComponent<TestCursorImage>();
        // Visible and off its anchor on purpose, so that the starting test can tell that the
        // manager changed both.
        _image.Enabled = true;
        _image.AnchoredPosition = new Vector2(30f, 40f);
        var link = new ScriptableGameObjectLink();
        link.RegisterGameObject(imageObject);
        _rig.CursorSettings.GamepadCursorLink = link;
        _rig.CursorSettings.DefaultCursor = "Cursors/Default";
        _rig.CursorSettings.HotSpot = new Vector2(3f, 4f);
        _rig.CursorSettings.Mode = CursorMode.ForceSoftware;
        _rig.Start();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// This property takes the name Cursor inside the class, so the engine's static type is reached
    /// through the EngineCursor alias.
    /// </summary>
    private CursorManager Cursor => _rig.Cursor;

    [Fact]
    public void StartingSetsTheDefaultAndHidesTheDoubledImageAtItsAnchor()
    {
        Assert.Same(_image, Cursor.GamepadCursor);
        Assert.Equal(new Vector3(2f, 2f, 2f), _image.LocalScale);
        AssertHardware("Cursors/Default");
        Assert.False(_image.Enabled);
        Assert.Equal(Vector2.Zero, _image.AnchoredPosition);
        Assert.True(Cursor.IsDefault);
    }

    [Fact]
    public void AToolCursorShowsTheImageOnlyWhenForcedAndTheDefaultHidesItAgain()
    {
        // Without the force flag the image still receives the texture but stays hidden.
        Cursor.SetCursor("Cursors/Spirit", false);
        AssertHardware("Cursors/Spirit");
        Assert.Equal("Cursors/Spirit", _image.Texture);
        Assert.False(_image.Enabled);

        Cursor.SetCursor(DEMOLISH, true);
        Assert.True(_image.Enabled);
        Assert.Equal((DEMOLISH, Vector2.Zero), (_image.Texture, _image.AnchoredPosition));

        // A null cursor means the default, and the default hides the image even though the flag is
        // true.
        Cursor.SetCursor(null, true);
        AssertHardware("Cursors/Default");
        Assert.False(_image.Enabled);
        Assert.True(Cursor.IsDefault);
    }

    [Fact]
    public void GamepadActivityDuringTheDemolishToolSwitchesTheImageOffUntilDestroyed()
    {
        Cursor.SetCursor(DEMOLISH, true);
        EngineCursor.Visible = false;
        _rig.Devices.GamepadPresent = true;
        // A fully pushed stick counts as gamepad activity on the next frame. The image goes off
        // and the pointer shows again, but the demolish cursor stays selected.
        _rig.Devices.LeftStick = new Vector2(1f, 0f);
        _rig.Step();
        Assert.False(_image.Enabled);
        Assert.True(EngineCursor.Visible);
        Assert.False(Cursor.IsDefault);

        Cursor.SetCursor(DEMOLISH, true);
        // The stick is still held, so the next frame brings the same activity. The image staying
        // on shows that a destroyed manager no longer reacts.
        Assert.Null(Cursor.Destroy());
        _rig.Step();
        Assert.True(_image.Enabled);
    }

    [Fact]
    public void WithoutALinkedImageOnlyTheHardwareCursorChanges()
    {
        // An empty link gives the new manager no image. Setting cursors must still work, and the
        // image position reads as zero.
        _rig.CursorSettings.GamepadCursorLink = new ScriptableGameObjectLink();
        var manager = new CursorManager(_rig.CursorSettings);
        Assert.Null(manager.GamepadCursor);
        manager.SetCursor(DEMOLISH, true);
        AssertHardware(DEMOLISH);
        manager.SetDefault();
        Assert.Equal(Vector2.Zero, manager.GamepadCursorPosition);
    }

    /// <summary>
    /// The hot spot and mode from the settings must accompany whichever image is set, so all three
    /// are compared together.
    /// </summary>
    private static void AssertHardware(string image) =>
        Assert.Equal((image, new Vector2(3f, 4f), CursorMode.ForceSoftware), (EngineCursor.ImageId, EngineCursor.HotSpot, EngineCursor.Mode));
}
