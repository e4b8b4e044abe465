/*
 * Plays the building tool through simulated mouse, touch and keyboard input and checks where the
 * preview goes, when a building is placed and when the tool closes. A test finds a ground point,
 * starts a tool through StartTool, feeds the devices and runs frames so the game can react before
 * anything is asserted. The game comes from a class fixture and is shared by the tests, so each
 * one closes its tool and resets the touchscreen flag before it ends. The tests finish by
 * requiring that the game logged no errors.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.UI;
using Ovra.Game.Tests.TestGame;
using Ovra.Scores;
using Ovra.Tools;
using Ovra.UI.General;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Tools;

/// <summary>The held building under the mouse and under a finger, in the booted game scene.</summary>
public sealed class MousePlacementSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const string HOUSE = "Cottage";
    private const int FRAMES = 30;

    // The slide search may carry the preview this far from the pointer's pick.
    private const float SLIDE = 1.6f;

    private readonly TestGame.TestGame _game = fixture.Game;

    /// <summary>
    /// Includes the buffered points, so a click that only filled a buffer would still show up as a
    /// change.
    /// </summary>
    private static int Score => RootManager.GetManager<ScoreManager>().GetCurrentScoreIncludingBuffers();

    [GameFact]
    public void A_finger_moves_the_held_building_only_once_it_grabbed_it_and_the_mouse_carries_it_with_no_button_held()
    {
        Vector3 ground = _game.FindGroundPoint();
        BuildingTool tool = StartTool();
        _game.MoveMouseTo(_game.ScreenOf(ground));
        AssertOver(ground, tool, "the preview follows the mouse, no button held");

        // A finger takes the pointer: landing beside the preview it drags the view; the building stays where it stood.
        _game.Devices.TouchscreenPresent = true;
        Vector3 held = Preview(tool);
        Vector2 beside = new(Screen.Width * 0.2f, Screen.Height * 0.7f);
        // The finger creeps one pixel per frame, 29 in all, so this is a moving touch and not just
        // a resting one.
        for (int i = 0; i < FRAMES; i++)
        {
            _game.Devices.TouchDown(0, beside + new Vector2(i, 0f));
            _game.Run(1);
        }

        _game.Devices.TouchUp(0);
        _game.Run(2);
        // Compared exactly, without the slide tolerance: a touch that did not grab the preview
        // must not shift it at all.
        Assert.Equal(held, Preview(tool));
        Assert.Same(tool, _game.Tools.GetActiveTool());

        // Grabbed, it follows the finger's pick, which is lifted above the finger.
        Vector2 finger = _game.PreviewGrabPoint(tool);
        _game.Devices.TouchDown(0, finger);
        _game.Run(1);
        Assert.True(tool.IsMovingBuilding);
        Vector2 to = _game.ScreenOf(ground) + new Vector2(0f, 120f);
        for (int i = 1; i <= FRAMES; i++)
        {
            // Counting from 1 to FRAMES makes the last step a factor of exactly 1, so the finger
            // ends on the target.
            _game.Devices.TouchDown(0, Vector2.Lerp(finger, to, i / (float)FRAMES));
            _game.Run(1);
        }

        // The finger now rests while the preview catches up, so the comparison below does not
        // measure a lag.
        _game.Run(FRAMES);
        AssertOver(Pick, tool, "the grabbed preview follows the finger");
        Assert.True(Vector3.Distance(Preview(tool), held) > 3f, "the finger carried the preview away");
        _game.Devices.TouchUp(0);
        _game.Run(2);
        Assert.False(tool.IsMovingBuilding);

        // A move of the mouse takes the pointer back, and the preview follows it again.
        _game.MoveMouseTo(_game.ScreenOf(ground) + new Vector2(60f, 0f));
        _game.MoveMouseTo(_game.ScreenOf(ground));
        AssertOver(ground, tool, "the preview follows the mouse again");
        _game.Devices.TouchscreenPresent = false;
        Close();
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void A_finger_tap_on_the_interface_lifted_in_its_own_frame_leaves_the_next_touch_its_release()
    {
        Vector3 ground = _game.FindGroundPoint();
        BuildingTool tool = StartTool();
        _game.MoveMouseTo(_game.ScreenOf(ground));
        _game.Devices.TouchscreenPresent = true;
        // The finally block matters because the fixture outlives this test: a failed assertion
        // would otherwise leave the touchscreen present and the tool active for the next one.
        try
        {
            // A held touch hands the pointer to the finger; then a tap lifts within the frame it landed in.
            Vector2 onBar = InterfaceThatDoesNothing();
            _game.Devices.TouchDown(0, onBar);
            _game.Run(1);
            _game.Devices.TouchUp(0);
            _game.Run(1);
            _game.Devices.TouchTapOnce(0, onBar);
            _game.Run(2);
            // Counted just before the placing touch, so the increase of one checked below belongs
            // to that touch.
            int buildings = _game.Buildings.Buildings.Count;
            Assert.Same(tool, _game.Tools.GetActiveTool());
            Assert.True(tool.State!.IsValid, "the preview stands on free grass");

            // The next touch grabs the preview and lifts at once: a tap on it places the building.
            _game.Devices.TouchDown(0, _game.PreviewGrabPoint(tool));
            _game.Run(1);
            Assert.True(tool.IsMovingBuilding, "the touch grabbed the preview");
            _game.Devices.TouchUp(0);
            _game.Run(FRAMES);
            Assert.Equal(buildings + 1, _game.Buildings.Buildings.Count);
        }
        finally
        {
            _game.Devices.TouchscreenPresent = false;
            Close();
        }

        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// The cases vary duration and distance separately. Two seconds without movement still places,
    /// as does a 45 pixel excursion that returns or a release 40 pixels away, while 90 pixels turns
    /// the press into a view drag. A change to the fifty pixel limit has to keep 45 and 90 on their
    /// present sides.
    /// </summary>
    [GameFact]
    public void A_mouse_press_released_within_fifty_pixels_places_however_long_it_lasts_and_a_longer_drag_moves_the_view_instead()
    {
        (string Name, Action Press, bool Places)[] cases =
        [
            ("a click inside one frame", () => _game.Devices.ClickOnce(MouseButton.Left), true),
            ("a press held for two seconds", () => Press(120, Vector2.Zero), true),
            ("a press that wanders 45 pixels and comes back", () => Press(FRAMES, new Vector2(45f, 0f)), true),
            ("a press released 40 pixels away", () => Press(FRAMES, new Vector2(0f, 40f), back: false), true),
            ("a press dragged 90 pixels", () => Press(FRAMES, new Vector2(90f, 0f), back: false), false),
        ];

        // Ground point, building count and camera position are read anew for each case, because
        // the case before may have added a building or moved the view.
        foreach ((string name, Action press, bool places) in cases)
        {
            Vector3 ground = _game.FindGroundPoint();
            BuildingTool tool = StartTool();
            _game.MoveMouseTo(_game.ScreenOf(ground));
            Assert.True(tool.State!.IsValid, name + ": the preview stands on free grass");
            int buildings = _game.Buildings.Buildings.Count;
            Vector3 look = _game.Camera.LookPosition;

            press();
            _game.Run(FRAMES);

            Assert.True(places == (_game.Buildings.Buildings.Count == buildings + 1), name + (places ? " placed nothing" : " placed a building"));
            float moved = Vector3.Distance(look, _game.Camera.LookPosition);
            // Checks the other half of the rule: a placing press must leave the view within 0.01
            // of where it was, and a drag must move it by more than 0.5, so a press never does
            // both.
            Assert.True(places ? moved < 0.01f : moved > 0.5f, $"{name}: the view moved by {moved}");
            Close();
        }

        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void An_invalid_click_changes_nothing_the_wheel_turns_the_preview_and_the_right_button_or_escape_put_it_back()
    {
        Vector3 ground = _game.FindGroundPoint();
        Assert.True(_game.Place(HOUSE, ground));
        BuildingTool tool = StartTool();

        // Jumped onto the house from afar, the preview stands there refused.
        _game.MoveMouseTo(_game.ScreenOf(ground + new Vector3(8f, 0f, 0f)));
        // Assigned in one go, so the pointer passes no spots between the free ground and the house
        // on which the preview could come to rest.
        _game.Devices.MousePosition = _game.ScreenOf(ground);
        _game.Run(FRAMES);
        Assert.False(tool.State!.IsValid);
        // Count and score are taken after the preview has settled and before the click, so the
        // comparison isolates what the refused click does.
        int buildings = _game.Buildings.Buildings.Count;
        int score = Score;
        _game.Devices.ClickOnce(MouseButton.Left);
        _game.Run(FRAMES);
        Assert.Equal(buildings, _game.Buildings.Buildings.Count);
        Assert.Equal(score, Score);
        Assert.Same(tool, _game.Tools.GetActiveTool());

        // The rotation step is static and may carry a value from an earlier tool, so the test
        // compares it with its value before the scroll, not with a fixed number.
        int step = BuildingTool.RotationStep;
        _game.Devices.ScrollOnce(new Vector2(0f, 1f));
        _game.Run(2);
        Assert.NotEqual(step, BuildingTool.RotationStep);

        (string Name, Action Put)[] backs =
        [
            ("the right button", () =>
            {
                _game.Devices.MouseDown(MouseButton.Right);
                _game.Run(2);
                _game.Devices.MouseUp(MouseButton.Right);
            }),
            ("Escape", () => _game.Devices.TapKeyOnce(Key.Escape)),
        ];
        foreach ((string name, Action put) in backs)
        {
            // The first pass puts back the tool already in hand. That closes it, so the second
            // pass finds none active and starts a new one.
            BuildingTool held = _game.Tools.GetActiveTool() as BuildingTool ?? StartTool();
            put();
            _game.Run(2);
            Assert.False(_game.Tools.HaveActiveTool, name + " closed the tool");
            // The local reference is needed here: the manager no longer has the tool, yet its
            // state must be gone too.
            Assert.Null(held.State);
            Assert.False(MainMenu.IsOpen, name + " opened the menu too");
        }

        Assert.Equal(buildings, _game.Buildings.Buildings.Count);
        Assert.Empty(_game.Errors);
    }

    /// <summary>A point of the shown interface that takes a touch but is no button, so a tap there only lands on it.</summary>
    private static Vector2 InterfaceThatDoesNothing()
    {
        var hits = new List<Graphic>();
        // Scans the screen in steps of two percent of its size, row by row, and returns the first
        // point that fits. On a screen 1000 pixels wide the points lie 20 pixels apart.
        for (float y = 0.02f; y < 1f; y += 0.02f)
        {
            for (float x = 0.02f; x < 1f; x += 0.02f)
            {
                var point = new Vector2(Screen.Width * x, Screen.Height * y);
                hits.Clear();
                UiSystem.Raycast(point, hits);
                // The count is tested first because TrueForAll is true for an empty list, which
                // would accept a point with no interface under it. Parents are searched as well,
                // so a label or icon inside a button counts as that button.
                if (hits.Count > 0 && hits.TrueForAll(static g => g.SceneObject.GetComponentInParent<StationButton>() == null))
                {
                    return point;
                }
            }
        }

        throw new InvalidOperationException("No interface element that is no button takes a touch.");
    }

    private BuildingTool StartTool()
    {
        BuildingSetting type = GameContent.Database.Find<BuildingSetting>(HOUSE)!;
        var tool = new BuildingTool(GameContent.Database.GetSingle<BuildingToolSettings>(), type);
        _game.OnMainLoop(() => _game.Tools.ActivateTool(tool, this));
        // The frames let the tool take hold and build its state, which callers read right after
        // this returns.
        _game.Run(2);
        return tool;
    }

    /// <summary>The left button goes down where the pointer rests, the pointer travels by the offset and, unless told not to, back, then the button comes up.</summary>
    private void Press(int frames, Vector2 offset, bool back = true)
    {
        Vector2 start = _game.Devices.MousePosition;
        _game.Devices.MouseDown(MouseButton.Left);
        for (int i = 1; i <= frames; i++)
        {
            float t = i / (float)frames;
            // With back set, the factor rises from 0 to 1 at half time and falls to 0 again. For
            // 30 frames and a 45 pixel offset, frame 1 is 3 pixels out, frame 15 is 45 and frame
            // 30 is at the start. Without it the factor grows evenly and the pointer stays at the
            // full offset.
            float along = back ? 1f - MathF.Abs((2f * t) - 1f) : t;
            _game.Devices.MousePosition = start + (offset * along);
            _game.Run(1);
        }

        _game.Devices.MouseUp(MouseButton.Left);
        _game.Run(1);
    }

    private static Vector3 Pick => RootManager.GetManager<Ovra.Core.Input.MousePositionManager>().WorldPosition;

    private static Vector3 Preview(BuildingTool tool) => tool.State!.Transform!.Position;

    private static void AssertOver(Vector3 point, BuildingTool tool, string what)
    {
        Vector3 p = Preview(tool);
        // Measures across the ground only, so a difference in height between the point and the
        // preview does not count.
        float off = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(point.X, point.Z));
        Assert.True(off < SLIDE, $"{what}: the preview at {p} is {off} from {point}");
    }

    private void Close()
    {
        // Callable whether or not the test has already ended its tool. The frames below run in
        // both cases, so the next test or case starts from a settled scene.
        if (_game.Tools.HaveActiveTool)
        {
            _game.OnMainLoop(_game.Tools.DeactivateCurrentTool);
        }

        _game.Run(2);
    }
}
