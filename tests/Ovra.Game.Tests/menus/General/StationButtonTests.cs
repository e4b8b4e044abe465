/*
 * Runs the four button variants through the same pointer, selection and lock changes and compares
 * the look they show. Create builds a variant and returns it with a function that reads the
 * current look back as a state name, so one test body serves them all. Some tests call the pointer
 * handlers directly, which takes effect at once; others move the rig's mouse and must step a frame
 * before the button reacts. Sixty steps make one second.
 */
using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.UI.General;

namespace Ovra.Game.Tests.Menus.General;

public sealed class StationButtonTests : IDisposable
{
    /// <summary>
    /// The order matters: Create hands out colours and sprites by index in this order, and the
    /// colour variant turns the index back into a name. The names also serve as the animator's bool
    /// parameters.
    /// </summary>
    private static readonly string[] States = { "Normal", "Disabled", "Hover", "HoverSelected", "Selected" };

    private readonly UiRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// These strings select the case in Create; a name it does not know ends up as the sprite swap
    /// variant.
    /// </summary>
    public static TheoryData<string> Variants => new() { "Animated", "ColorTint", "GameObjectToggle", "SpriteSwap" };

    /// <summary>
    /// Walks through the looks in sequence, each step building on the one before. Unselected, the
    /// button goes Normal, Hover, Selected while pressed, and Hover again on release. Once
    /// selected, it rests at Selected and shows HoverSelected under the pointer.
    /// </summary>
    [Theory]
    [MemberData(nameof(Variants))]
    public void Each_variant_shows_the_state_table_and_applies_its_start_state(string variant)
    {
        var (button, look) = Create(variant, startInteractible: false);
        Assert.False(button.Interactable);
        Assert.Equal("Disabled", look());

        button.Interactable = true;
        Assert.Equal("Normal", look());
        button.OnPointerEnter(null);
        Assert.Equal("Hover", look());
        button.OnPointerDown(null);
        Assert.Equal("Selected", look());
        button.OnButtonUp();
        Assert.Equal("Hover", look());
        button.OnPointerExit(null);
        Assert.Equal("Normal", look());

        button.SetSelectedState(true);
        Assert.Equal("Selected", look());
        button.OnPointerEnter(null);
        Assert.Equal("HoverSelected", look());
        button.OnButtonUp();
        Assert.Equal("HoverSelected", look());
        button.OnPointerExit(null);
        Assert.Equal("Selected", look());

        // Only the animated variant keeps a selected button's look when it is locked.
        button.Interactable = false;
        Assert.Equal(variant == "Animated" ? "Selected" : "Disabled", look());
        // Pointer events on a locked button must leave the look alone.
        button.OnPointerEnter(null);
        button.OnPointerDown(null);
        Assert.Equal(variant == "Animated" ? "Selected" : "Disabled", look());

        // Enabling again re-shows Disabled, then Selected.
        button.SceneObject.SetActive(false);
        button.SceneObject.SetActive(true);
        Assert.Equal("Selected", look());
        // Interactable has not been set back to true at this point, yet clearing the selection is
        // expected to show Normal.
        button.SetSelectedState(false);
        Assert.Equal("Normal", look());
    }

    /// <summary>
    /// Just Normal and Hover get an object here. Disabled then shows nothing at all, while the
    /// selected looks fall back to Hover.
    /// </summary>
    [Fact]
    public void The_object_toggle_falls_back_to_hover_and_normal_when_a_state_has_no_object()
    {
        var button = _rig.Create<StationButtonGameObjectToggle>("Toggle", b =>
        {
            b.Normal = Child(b, "Normal");
            b.Hover = Child(b, "Hover");
            b.StartInteractible = false;
        });
        Assert.False(button.Normal!.ActiveSelf || button.Hover!.ActiveSelf);
        button.Interactable = true;
        Assert.True(button.Normal.ActiveSelf);
        button.SetSelectedState(true);
        button.OnButtonUp();
        Assert.True(button.Hover!.ActiveSelf);
        Assert.False(button.Normal.ActiveSelf);
    }

    /// <summary>
    /// A change enables the animator and lists the button as active; a further change restarts the
    /// second. The exit comes at step 55, so at step 110 just 55 steps have passed since the last
    /// change and the animator still runs. Ten steps later it is off.
    /// </summary>
    [Fact]
    public void Animated_buttons_run_their_animator_for_one_second_after_a_change()
    {
        var (button, _) = Create("Animated", startInteractible: true);
        var animated = (StationButtonAnimated)button;
        Assert.Contains(animated, StationButtonAnimated.ActiveButtons);
        animated.OnPointerEnter(null);
        // The button was already listed from its creation, so this checks that another change does
        // not add it twice.
        Assert.Single(StationButtonAnimated.ActiveButtons, animated);
        Assert.True(animated.Animator!.Enabled);

        _rig.Step(55);
        animated.OnPointerExit(null);
        _rig.Step(55);
        Assert.True(animated.Animator.Enabled);
        _rig.Step(10);
        Assert.False(animated.Animator.Enabled);
        Assert.DoesNotContain(animated, StationButtonAnimated.ActiveButtonsLookup);

        // The change puts the button back on the static list, so the check after Destroy proves
        // that destruction removes it. An entry left behind would outlive this test.
        animated.SetSelectedState(true);
        SceneObject.Destroy(animated.SceneObject);
        _rig.Step(2);
        Assert.Empty(StationButtonAnimated.ActiveButtons);
    }

    /// <summary>
    /// Goes through real mouse input: the button sits at (100, 100) and the pointer at (120, 120)
    /// is over it. Sounds are stopped between phases so that each check hears the latest action
    /// alone.
    /// </summary>
    [Fact]
    public void Pointer_clicks_sound_and_raise_only_for_the_left_button_and_hover_only_never_clicks()
    {
        var (button, look) = Create("ColorTint", startInteractible: true, position: new Vector2(100, 100));
        var clicks = 0;
        var ups = 0;
        button.OnClick.AddListener(() => clicks++);
        button.PointerUp += () => ups++;
        _rig.Step();

        _rig.Devices.MousePosition = new Vector2(120, 120);
        _rig.Step();
        Assert.Equal(new[] { "MenuSelect" }, _rig.PlayingSounds());
        Assert.Equal("Hover", look());
        _rig.StopSounds();

        _rig.Devices.MouseDown(MouseButton.Right);
        _rig.Step();
        Assert.Equal("Hover", look());
        _rig.Devices.MouseUp(MouseButton.Right);
        // Three steps leave room for a late PointerUp, so the zero counts are not just a matter of
        // checking too early.
        _rig.Step(3);
        Assert.Equal((0, 0), (clicks, ups));
        Assert.Empty(_rig.PlayingSounds());

        _rig.Devices.MouseDown(MouseButton.Left);
        _rig.Step();
        Assert.Equal("Selected", look());
        _rig.Devices.MouseUp(MouseButton.Left);
        _rig.Step();
        Assert.Equal(new[] { "MenuClick" }, _rig.PlayingSounds());
        Assert.Equal(1, clicks);
        // The click and its sound are there one step after the release; the look and PointerUp are
        // checked two steps later, since they may trail behind.
        _rig.Step(2);
        Assert.Equal("Hover", look());
        Assert.Equal(1, ups);

        _rig.StopSounds();
        // Null event data still counts as a click elsewhere, as in the carousel tests, so it is
        // HoverableOnly that stops these calls.
        button.HoverableOnly = true;
        button.OnPointerClick(null);
        button.OnPointerDown(null);
        Assert.Equal(1, clicks);
        Assert.Equal("Hover", look());
        Assert.Empty(_rig.PlayingSounds());
    }

    /// <summary>
    /// The press starts over the button and ends at (600, 600), away from it. PointerUp must still
    /// be raised, or whoever waits for the end of the press would never hear of it.
    /// </summary>
    [Fact]
    public void A_release_after_the_pointer_left_raises_pointer_up_without_the_released_look()
    {
        var (button, look) = Create("ColorTint", startInteractible: true, position: new Vector2(100, 100));
        var ups = 0;
        button.PointerUp += () => ups++;
        _rig.Devices.MousePosition = new Vector2(120, 120);
        _rig.Step();
        _rig.Devices.MouseDown(MouseButton.Left);
        _rig.Step();
        _rig.Devices.MousePosition = new Vector2(600, 600);
        _rig.Step();
        Assert.Equal("Normal", look());
        button.SetSelectedState(false);
        // Shows the pressed look again by hand, so that any look applied by the release would be
        // noticed.
        button.OnButtonDown(null);
        Assert.Equal("Selected", look());

        _rig.Devices.MouseUp(MouseButton.Left);
        _rig.Step(3);
        Assert.Equal(1, ups);
        Assert.Equal("Selected", look());
    }

    /// <summary>
    /// Passing false for the second argument of SetParent follows the usual engine convention of
    /// keeping local values; the child is found later by its name.
    /// </summary>
    private static SceneObject Child(Component parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>
    /// The callback wires up the parts and StartInteractible before the start state is applied, so
    /// the look can be read as soon as this returns. The position is used by the ColorTint variant
    /// alone.
    /// </summary>
    private (StationButton Button, Func<string> Look) Create(string variant, bool startInteractible, Vector2? position = null)
    {
        switch (variant)
        {
            case "Animated":
            {
                var b = _rig.Create<StationButtonAnimated>(variant, b =>
                {
                    b.Animator = b.SceneObject.AddComponent<UiAnimator>();
                    b.StartInteractible = startInteractible;
                });
                return (b, () => Single(States.Where(s => b.Animator!.GetBool(s))));
            }

            case "ColorTint":
            {
                // Red runs from 0 to 0.4 in steps of 0.1, which gives each state a colour of its
                // own.
                var colors = States.Select((s, i) => new Color(i / 10f, 0f, 0f, 1f)).ToArray();
                var b = _rig.Create<StationButtonColorTint>(variant, b =>
                {
                    b.Image = b.SceneObject.AddComponent<Image>();
                    (b.Normal, b.Disabled, b.Hover, b.HoverSelected, b.Selected) = (colors[0], colors[1], colors[2], colors[3], colors[4]);
                    b.StartInteractible = startInteractible;
                }, position);
                // The colour must match exactly. A blend between two states gives index -1, and
                // the array access then throws and fails the test.
                return (b, () => States[Array.IndexOf(colors, b.Image!.Color)]);
            }

            case "GameObjectToggle":
            {
                var b = _rig.Create<StationButtonGameObjectToggle>(variant, b =>
                {
                    (b.Normal, b.Disabled, b.Hover, b.HoverSelected, b.Selected) =
                        (Child(b, "Normal"), Child(b, "Disabled"), Child(b, "Hover"), Child(b, "HoverSelected"), Child(b, "Selected"));
                    b.StartInteractible = startInteractible;
                });
                var objects = new[] { b.Normal!, b.Disabled!, b.Hover!, b.HoverSelected!, b.Selected! };
                return (b, () => Single(objects.Where(o => o.ActiveSelf).Select(o => o.Name)));
            }

            default:
            {
                // The sprites share one texture and area, so their names are what tells them
                // apart.
                var texture = new UiTexture(8, 8, "buttons");
                var sprites = States.Select(s => new Sprite(s, texture, new Rect(0, 0, 8, 8))).ToArray();
                var b = _rig.Create<StationButtonSpriteSwap>(variant, b =>
                {
                    b.Image = b.SceneObject.AddComponent<Image>();
                    (b.Normal, b.Disabled, b.Hover, b.HoverSelected, b.Selected) = (sprites[0], sprites[1], sprites[2], sprites[3], sprites[4]);
                    b.StartInteractible = startInteractible;
                });
                return (b, () => b.Image!.Sprite!.Name);
            }
        }
    }

    /// <summary>
    /// Demands exactly one shown state, because the animator bools and the toggled objects could be
    /// on two at a time or not at all. On failure the message lists what was shown.
    /// </summary>
    private static string Single(IEnumerable<string> shown)
    {
        var list = shown.ToList();
        Assert.True(list.Count == 1, "shown: " + string.Join(", ", list));
        return list[0];
    }
}
