/*
 * Checks how pointer input reaches UI elements: which graphics a raycast hits and in what order,
 * which events a press, drag or wheel turn sends, and how a scroll view answers. Each test builds
 * its own fixture, places boxes by position and size, queues input on the host's devices and steps
 * a frame to have it processed. Recorder components log the events they receive, so whole
 * sequences can be compared. Changes to the hierarchy are likewise followed by a step before the
 * next raycast.
 */
using System.Numerics;
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.Engine.Tests.UI;

public class EventTests
{
    [Fact]
    public void Hit_order_respects_siblings_groups_blockers_clipping_and_canvas_sorting()
    {
        using var ui = new UiFixture();
        var back = Graphic(UiFixture.Box("Back", ui.Root.Transform, 0, 0, 200, 200));
        // Back covers 0 to 200 and Front 50 to 150 on both axes, so the point (60, 60) lies in
        // both. The later sibling is on top and is listed first.
        var front = Graphic(UiFixture.Box("Front", ui.Root.Transform, 50, 50, 100, 100));
        var hits = new List<Graphic>();
        ui.Host.Step();
        // The same list is passed to each raycast without being cleared, and the exact comparisons
        // below rely on it holding the latest hits only.
        UiSystem.Raycast(new Vector2(60, 60), hits);
        Assert.Equal(new Graphic[] { front, back }, hits);

        back.Transform.SetAsLastSibling();
        ui.Host.Step();
        UiSystem.Raycast(new Vector2(60, 60), hits);
        Assert.Same(back, hits[0]);

        var group = back.SceneObject.AddComponent<CanvasGroup>();
        // Back is still the topmost sibling, but its group takes it out of the result altogether
        // and the hit falls through to Front.
        group.BlocksRaycasts = false;
        ui.Host.Step();
        UiSystem.Raycast(new Vector2(60, 60), hits);
        Assert.Equal(new Graphic[] { front }, hits);

        // A masked parent clips its child's hit area; an overriding sub-canvas sorts above later siblings.
        var mask = UiFixture.Box("Mask", ui.Root.Transform, 300, 0, 50, 50);
        mask.SceneObject.AddComponent<RectMask>();
        // The child reaches from x = 300 to 500 while its mask ends at 350. So x = 320 hits it,
        // and x = 400 hits nothing although it lies inside the child's own box.
        var clipped = Graphic(UiFixture.Box("Clipped", mask.Transform, 0, 0, 200, 50));
        ui.Host.Step();
        UiSystem.Raycast(new Vector2(320, 10), hits);
        Assert.Same(clipped, hits[0]);
        UiSystem.Raycast(new Vector2(400, 10), hits);
        Assert.Empty(hits);

        var popupRect = UiFixture.Box("Popup", front.Transform, 0, 0, 100, 100);
        var popup = Graphic(popupRect);
        var sub = popupRect.SceneObject.AddComponent<Canvas>();
        sub.OverrideSorting = true;
        sub.SortOrder = 5;
        ui.Host.Step();
        UiSystem.Raycast(new Vector2(60, 60), hits);
        Assert.Same(popup, hits[0]);
    }

    [Fact]
    public void Click_drag_and_hover_out_while_pressed_send_the_expected_sequences()
    {
        using var ui = new UiFixture();
        var buttonRect = UiFixture.Box("Button", ui.Root.Transform, 100, 100, 100, 50);
        Graphic(buttonRect);
        var recorder = buttonRect.SceneObject.AddComponent<Recorder>();
        // The icon has no handlers of its own. The pointer at (115, 115) is over it, yet the
        // events arrive at the button above it in the hierarchy, and both objects are listed as
        // hovered.
        var icon = Graphic(UiFixture.Box("Icon", buttonRect.Transform, 10, 10, 20, 20));

        ui.Pointer(115, 115);
        ui.Host.Step();
        ui.Host.Devices.MouseDown(MouseButton.Left);
        ui.Host.Step();
        ui.Host.Devices.MouseUp(MouseButton.Left);
        ui.Host.Step();
        Assert.Equal(new[] { "enter", "down", "up", "click" }, recorder.Events);
        Assert.True(recorder.LastHovered!.Contains(icon.SceneObject) && recorder.LastHovered.Contains(buttonRect.SceneObject));

        recorder.Events.Clear();
        ui.Host.Devices.MouseDown(MouseButton.Left);
        ui.Host.Step();
        // The pointer leaves while the button is held, so exit comes before the release. The
        // pressed element still gets its up event, but no click, because the release happens
        // elsewhere.
        ui.Pointer(500, 500);
        ui.Host.Step();
        ui.Host.Devices.MouseUp(MouseButton.Left);
        ui.Host.Step();
        Assert.Equal(new[] { "down", "exit", "up" }, recorder.Events);

        recorder.Events.Clear();
        // Move and press fall in one frame here, and enter is still delivered before down.
        ui.Pointer(110, 110);
        ui.Host.Devices.MouseDown(MouseButton.Right);
        ui.Host.Step();
        ui.Host.Devices.MouseUp(MouseButton.Right);
        ui.Host.Step();
        Assert.Equal(new[] { "enter", "down:Right", "up:Right", "click:Right" }, recorder.Events);

        var dragRect = UiFixture.Box("Handle", ui.Root.Transform, 300, 100, 100, 50);
        Graphic(dragRect);
        var dragger = dragRect.SceneObject.AddComponent<DragRecorder>();
        ui.Pointer(310, 110);
        ui.Host.Step();
        ui.Host.Devices.MouseDown(MouseButton.Left);
        ui.Host.Step();
        // The first move, from 310 to 330, sends both begin and drag in one frame, and the next
        // move sends a second drag. The release happens over the handle, so a click is still sent,
        // between up and end.
        ui.Pointer(330, 110);
        ui.Host.Step();
        ui.Pointer(340, 110);
        ui.Host.Step();
        ui.Host.Devices.MouseUp(MouseButton.Left);
        ui.Host.Step();
        // The drag recorder logs into the list it inherits, so pointer and drag events appear in
        // one sequence.
        recorder = dragger;
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "drag", "up", "click", "end" }, recorder.Events);
    }

    [Fact]
    public void A_click_inside_one_frame_and_a_release_and_new_press_inside_one_frame_are_delivered_in_that_frame_in_order()
    {
        using var ui = new UiFixture();
        var buttonRect = UiFixture.Box("Button", ui.Root.Transform, 100, 100, 100, 50);
        Graphic(buttonRect);
        var recorder = buttonRect.SceneObject.AddComponent<Recorder>();

        // The pointer lands on the button and clicks in the same frame: enter, down, up and click all arrive in it.
        ui.Pointer(115, 115);
        ui.Host.Devices.ClickOnce(MouseButton.Left);
        ui.Host.Step();
        Assert.Equal(new[] { "enter", "down", "up", "click" }, recorder.Events);
        // A further frame adds nothing: the queued click is used up once.
        ui.Host.Step();
        Assert.Equal(4, recorder.Events.Count);

        // Held, then let go and pressed again between two polls: the first press ends with its click before the next begins.
        recorder.Events.Clear();
        ui.Host.Devices.MouseDown(MouseButton.Left);
        ui.Host.Step();
        // The button is down again after this frame, so the second press stays open until the
        // release below gives it its own up and click.
        ui.Host.Devices.RepressOnce(MouseButton.Left);
        ui.Host.Step();
        Assert.Equal(new[] { "down", "up", "click", "down" }, recorder.Events);
        ui.Host.Devices.MouseUp(MouseButton.Left);
        ui.Host.Step();
        Assert.Equal(new[] { "down", "up", "click", "down", "up", "click" }, recorder.Events);
    }

    [Fact]
    public void Scroll_view_clamps_wheel_and_drag_and_reports_to_its_bar()
    {
        using var ui = new UiFixture();
        var viewport = UiFixture.Box("Viewport", ui.Root.Transform, 0, 0, 100, 100);
        Graphic(viewport);
        viewport.SceneObject.AddComponent<RectMask>();
        // Content of height 300 in a viewport of 100 leaves a scroll range of 200, on which the
        // numbers below are based.
        var content = UiFixture.Box("Content", viewport.Transform, 0, 0, 100, 300);
        var bar = UiFixture.Box("Bar", ui.Root.Transform, 100, 0, 10, 100).SceneObject.AddComponent<Scrollbar>();
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.VerticalScrollbar = bar;
        var values = new List<Vector2>();
        scroll.OnValueChanged.AddListener(values.Add);
        ui.Pointer(50, 50);
        ui.Host.Step(2);
        // A normalized position of 1 means the top of the content and 0 the bottom.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        // Two wheel units move the content by 80, so the position becomes 1 - 80 / 200 = 0.6,
        // which the bar repeats. The content's top edge now lies 80 above the viewport's top edge
        // at 100, hence 180.
        ui.Host.Devices.ScrollOnce(new Vector2(0, -2));
        ui.Host.Step(2);
        Assert.Equal(80f, content.AnchoredPosition.Y);
        Assert.Equal(0.6f, bar.Value, 3);
        Assert.Equal(180f, content.ScreenBounds.YMax, 3);

        // At the same rate this would move the content by another 800, but it stops at the end of
        // the range.
        ui.Host.Devices.ScrollOnce(new Vector2(0, -20));
        ui.Host.Step(2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
        // The bar's size is the visible share of the content, 100 / 300.
        Assert.Equal(1f / 3f, bar.Size, 3);
        // One report came for each wheel turn and none for the initial layout, although the
        // listener was added before the first frame.
        Assert.Equal(2, values.Count);

        // The link works in both directions: setting the bar to 1 brings the content back to the
        // top on the next frame.
        bar.Value = 1f;
        ui.Host.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y);
    }

    private static Image Graphic(RectTransform rect) => rect.SceneObject.AddComponent<Image>();

    /// <summary>
    /// Implements the pointer handler interfaces and writes one entry per event, in order of
    /// arrival.
    /// </summary>
    private class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Events { get; } = new();

        public List<SceneObject>? LastHovered { get; private set; }

        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");

        public void OnPointerExit(PointerEventData e) => Events.Add("exit");

        public void OnPointerDown(PointerEventData e) => Events.Add(Label("down", e));

        public void OnPointerUp(PointerEventData e) => Events.Add(Label("up", e));

        public void OnPointerClick(PointerEventData e)
        {
            Events.Add(Label("click", e));
            // ToList takes a snapshot at the click, which later changes to the event's own list
            // cannot alter.
            LastHovered = e.Hovered.ToList();
        }

        /// <summary>
        /// The left button gives the bare word and other buttons add their name, such as
        /// "down:Right".
        /// </summary>
        private static string Label(string what, PointerEventData e) => e.Button == MouseButton.Left ? what : what + ":" + e.Button;
    }

    /// <summary>
    /// Adds the drag handlers in a separate class, so the plain recorder on the button takes no
    /// part in drags.
    /// </summary>
    private sealed class DragRecorder : Recorder, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");

        public void OnDrag(PointerEventData e) => Events.Add("drag");

        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }
}
