/*
 * Tests the tutorial window and the stamp highlighter on hand-built scene objects, with no
 * tutorial manager running. The constructor gives the window a canvas, labels, a parent and child
 * rectangle and three timed animations, and the tests then call the window directly and step the
 * host. Since no manager places the window, the placement test calls SetPosition itself. Timing
 * checks count frames at 60 per second, so the animation lengths set in the constructor are part
 * of what the tests expect.
 */
using System.Numerics;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Assets;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.UI.Animations;
using Ovra.UI.Tutorial;
using Ovra.UI.General;

namespace Ovra.Game.Tests.Hud.Tutorial;

/// <summary>The tutorial window's placement table, its open, close, hide and attention rules, and the stamp's pulse.</summary>
public sealed class TutorialWindowTests : IDisposable
{
    private const int FRAMES_PER_SECOND = 60;
    /// <summary>
    /// Created by its initializer, so the host already exists when the constructor body builds
    /// scene objects.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly TutorialWindow _window;

    public TutorialWindowTests()
    {
        var obj = new SceneObject("Tutorial Window");
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.Enabled = false;
        var parent = new SceneObject("Parent");
        parent.Transform.SetParent(obj.Transform, false);
        var window = new SceneObject("Window");
        window.Transform.SetParent(parent.Transform, false);
        _window = obj.AddComponent<TutorialWindow>();
        _window._canvas = canvas;
        _window._header = new SceneObject("Header").AddComponent<Label>();
        _window._description = new SceneObject("Description").AddComponent<Label>();
        _window._parentRectTransform = parent.AddComponent<RectTransform>();
        _window._windowRectTransform = window.AddComponent<RectTransform>();
        // Opening takes 1 s or 60 frames, closing and attention 0.5 s or 30 frames each. The frame
        // sums in the tests below depend on these lengths.
        _window._openAnimation = Group(obj, window.Transform, 1f);
        _window._closeAnimation = Group(obj, window.Transform, 0.5f);
        _window._attentionAnimation = Group(obj, window.Transform, 0.5f);
        // One frame lets the new components start before a test uses them.
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each row gives the fraction of width and height, measured from the bottom left, that serves
    /// as both pivot and anchor. TopRight is (1, 1), so the window's top right corner sits on the
    /// target's top right corner.
    /// </summary>
    [Theory]
    [InlineData(TutorialEntry.TutorialWindowAnchorPoint.Middle, 0.5f, 0.5f)]
    [InlineData(TutorialEntry.TutorialWindowAnchorPoint.MiddleTop, 0.5f, 1f)]
    [InlineData(TutorialEntry.TutorialWindowAnchorPoint.MiddleRight, 1f, 0.5f)]
    [InlineData(TutorialEntry.TutorialWindowAnchorPoint.MiddleBottom, 0.5f, 0f)]
    [InlineData(TutorialEntry.TutorialWindowAnchorPoint.MiddleLeft, 0f, 0.5f)]
    [InlineData(TutorialEntry.TutorialWindowAnchorPoint.TopLeft, 0f, 1f)]
    [InlineData(TutorialEntry.TutorialWindowAnchorPoint.TopRight, 1f, 1f)]
    [InlineData(TutorialEntry.TutorialWindowAnchorPoint.BottomRight, 1f, 0f)]
    [InlineData(TutorialEntry.TutorialWindowAnchorPoint.BottomLeft, 0f, 0f)]
    public void Each_anchor_point_hangs_the_window_by_its_own_pivot_and_anchor(TutorialEntry.TutorialWindowAnchorPoint point, float x, float y)
    {
        var targetObject = new SceneObject("Target");
        // The target hangs under the window's own object, so both are laid out in the same canvas
        // space and their screen positions can be compared.
        targetObject.Transform.SetParent(_window.Transform, false);
        var target = targetObject.AddComponent<RectTransform>();
        target.SetAnchor(Vector2.Zero, new Vector2(10f, 10f), new Vector2(300f, 200f));
        TutorialEntry entry = TutorialRig.Entry("placed");
        entry.AnchorPoint = point;
        entry.WindowPosition = new Ovra.Core.GameObjectLinking.ScriptableGameObjectLink { Name = "Target" };
        entry.WindowPosition.RegisterGameObject(target.SceneObject);
        _host.Step();
        _window.Open(entry);

        // The manager places the window every frame, so it follows its element as the layout settles.
        for (int i = 0; i < 3; i++)
        {
            _host.Step();
            _window.SetPosition();
        }

        _host.Step();
        TutorialWindow.WindowAnchor anchor = TutorialWindow.AnchorLookup[point];
        Assert.Equal(new Vector2(x, y), anchor.Pivot);
        // The vector holds the minimum anchor and then the maximum. They are equal, so the anchor
        // is a point and the window does not stretch with its target.
        Assert.Equal(new Vector4(x, y, x, y), anchor.Anchor);
        foreach (RectTransform rect in new[] { _window._parentRectTransform!, _window._windowRectTransform! })
        {
            Assert.Equal(new Vector2(x, y), rect.Pivot);
            Assert.Equal(new Vector2(x, y), rect.AnchorMin);
            Assert.Equal(new Vector2(x, y), rect.AnchorMax);
        }

        // The inner window has no offset from its parent, so placing the parent is enough to place
        // both.
        Assert.Equal(Vector2.Zero, _window._windowRectTransform!.AnchoredPosition);
        // The target keeps its own pivot while the parent takes the anchor's, so the comparison is
        // of their screen positions within a hundredth of a unit.
        Assert.True(Vector2.Distance(target.ScreenPosition, _window._parentRectTransform!.ScreenPosition) < 0.01f);

        // An entry without a position leaves the window where the last one put it.
        Vector2 before = _window._parentRectTransform.ScreenPosition;
        _window.Open(TutorialRig.Entry("unplaced"));
        _host.Step();
        Assert.Equal(before, _window._parentRectTransform.ScreenPosition);
    }

    [Fact]
    public void An_entry_without_a_header_opens_no_window_and_coming_back_from_a_hide_leaves_it_shut()
    {
        // The helper always fills in a header, so it is set back to default to make the entry
        // silent.
        TutorialEntry silent = TutorialRig.Entry(string.Empty);
        silent.HeaderText = default;
        _window.Open(silent);
        // The entry still becomes the active one; only the window stays shut. ShowFromTempHide
        // therefore cannot treat an active entry as a reason to open.
        Assert.Same(silent, _window.ActiveEntry);
        Assert.False(_window.IsShowing);
        _window.TempHide();
        _host.Step(10);
        _window.ShowFromTempHide();
        Assert.False(_window.IsShowing);
        Assert.False(_window._openAnimation!.IsRunning);
    }

    /// <summary>
    /// Close clears the active entry at once, while the window itself stays up until the wait and
    /// the closing animation are over.
    /// </summary>
    [Fact]
    public void A_close_with_a_delay_waits_for_the_open_animation_and_then_the_delay()
    {
        _window.Open(TutorialRig.Entry("closing"));
        _host.Step(10);
        _window.Close(3f);
        Assert.Null(_window.ActiveEntry);

        // The open animation has 50 of its 60 frames to go, then 3 s pass before the close animation starts.
        Seconds(50f / FRAMES_PER_SECOND + 2.9f);
        Assert.False(_window._closeAnimation!.IsRunning);
        Seconds(0.2f);
        Assert.True(_window._closeAnimation.IsRunning);
        // Closing started near frame 230 and lasts 30, so at frame 266 the window is gone.
        Seconds(0.5f);
        Assert.False(_window.IsShowing);

        // A new entry during a close cancels it.
        _window.Open(TutorialRig.Entry("again"));
        _window.Close(1f);
        _window.Open(TutorialRig.Entry("third"));
        // Without the cancel, opening, delay and closing would take 1 + 1 + 0.5 s, so 3 s is long
        // enough to show that the old close did not go through.
        Seconds(3f);
        Assert.True(_window.IsShowing);
    }

    [Fact]
    public void The_attention_animation_waits_for_the_other_animations_and_never_plays_on_a_hidden_window()
    {
        _window.PlayAttentionAnimation();
        Assert.False(_window._attentionAnimation!.IsRunning, "hidden");

        _window.Open(TutorialRig.Entry("attention"));
        _host.Step();
        _window.PlayAttentionAnimation();
        Assert.False(_window._attentionAnimation.IsRunning, "the open animation runs");

        // 66 frames, a little more than the 60 the opening needs.
        Seconds(1.1f);
        _window.PlayAttentionAnimation();
        Assert.True(_window._attentionAnimation.IsRunning);
        _host.Step(10);
        _window._attentionAnimation.Stop();
        // Starts the animation close to its end. If the next call restarted it, the 30-frame
        // animation would still be running after 4 frames, so having stopped shows that the call
        // was ignored.
        _window._attentionAnimation.Play(0f, true, 0.9f);
        _window.PlayAttentionAnimation();
        _host.Step(4);
        Assert.False(_window._attentionAnimation.IsRunning, "a running attention animation is not restarted");
    }

    [Fact]
    public void The_stamp_pulses_with_its_curve_times_the_interface_scale()
    {
        // Preferences are static, so they are reset before the scale is set and again at the end
        // to keep it from other tests.
        PlayerPreferences.Reset();
        // Within what the 1280×720 test window holds of the interface scale.
        PlayerPreferences.SetFloat(UIManager.USER_UI_SCALE_KEY, 1.2f);
        var canvasObject = new SceneObject("Highlighter");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.Enabled = false;
        var stamp = new SceneObject("Stamp");
        stamp.Transform.SetParent(canvasObject.Transform, false);
        stamp.AddComponent<RectTransform>();
        // Starts inactive, so finding it active at the end shows that the highlighter switched it
        // on.
        stamp.SetActive(false);
        var highlighter = canvasObject.AddComponent<TutorialHighlighter>();
        highlighter._canvas = canvas;
        highlighter._canvasGroup = canvasObject.AddComponent<CanvasGroup>();
        highlighter._allStamps = [stamp];
        highlighter._pulseDuration = 1f;
        // Rises from 1 to 1.2 at the middle of the pulse and falls back to 1, with flat tangents
        // at each key.
        highlighter._pulseCurve = new Curve(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(0.5f, 1.2f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        var target = new SceneObject("Target").AddComponent<RectTransform>();
        TutorialEntry entry = TutorialRig.Entry("stamped");
        entry.StampLink = new Ovra.Core.GameObjectLinking.ScriptableGameObjectLink { Name = "Stamp" };
        entry.StampLink.RegisterGameObject(stamp);
        entry.StampPositionLink = new Ovra.Core.GameObjectLinking.ScriptableGameObjectLink { Name = "Target" };
        entry.StampPositionLink.RegisterGameObject(target.SceneObject);
        // Longer than the one second measured below, so the stamp is still showing when it is
        // checked.
        entry.StampDisplayTime = 5f;
        _host.Step();

        highlighter.Show(entry);
        float peak = 0f;
        // 60 frames cover one whole 1 s pulse, so the highest point is passed whatever frame the
        // pulse starts on.
        for (int i = 0; i < FRAMES_PER_SECOND; i++)
        {
            _host.Step();
            peak = MathF.Max(peak, stamp.Transform.LocalScale.X);
        }

        Assert.True(highlighter.IsShowing);
        Assert.True(stamp.ActiveSelf);
        // The curve's 1.2 times the interface scale of 1.2 is 1.44. The lower bound leaves room
        // for frames that miss the exact peak, the upper one for float rounding.
        Assert.InRange(peak, 1.43f, 1.441f);
        PlayerPreferences.Reset();
    }

    private void Seconds(float seconds) => _host.Step((int)MathF.Round(seconds * FRAMES_PER_SECOND));

    /// <summary>
    /// The groups sit on the window's object but animate the inner window. The tests read only
    /// whether a group is running, so the duration is the value that matters.
    /// </summary>
    private static AnimationGroup Group(SceneObject owner, Transform animated, float duration)
    {
        AnimationGroup group = owner.AddComponent<AnimationGroup>();
        group.AnimationEntries = [new AnimationGroupEntry { TransformToAnimate = animated, CustomCurve = Curve.Linear(0f, 1f, 1f, 1f), Duration = duration, InitializationScale = 1f }];
        return group;
    }
}
