/*
 * Drives a three-entry carousel through its arrow buttons, its lock and direct value changes, and
 * records the raised index changes in a list. The arrows are real buttons made first, so the
 * carousel can be wired to them while it is created. The steps of the test build on one another,
 * and the list is compared as a whole to catch extra events as well as missing ones.
 */
using Ovra.Engine.UI;
using Ovra.UI.General;

namespace Ovra.Game.Tests.Menus.General;

public sealed class StationCarouselTests : IDisposable
{
    private readonly UiRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Arrows_wrap_around_and_a_locked_carousel_ignores_them_but_still_takes_a_value()
    {
        StationButtonColorTint left = _rig.Create<StationButtonColorTint>("Left");
        StationButtonColorTint right = _rig.Create<StationButtonColorTint>("Right");
        var changes = new List<int>();
        var carousel = _rig.Create<StationCarousel>("Carousel", c =>
        {
            c.Text = c.SceneObject.AddComponent<Label>();
            c.CanvasGroup = c.SceneObject.AddComponent<CanvasGroup>();
            c.LeftArrow = left;
            c.RightArrow = right;
            c.Entries = ["Low", "Medium", "High"];
            c.DefaultIndex = 0;
            c.LockedString = new Ovra.Localization.LocalizedString("carousel_test_locked");
            c.LockedTransparancy = 0.4f;
        });
        // Attached before the first step, so the exact list further down also shows that this step
        // raises no change.
        carousel.OnIndexChanged.AddListener(changes.Add);
        _rig.Step();
        Assert.Equal("Low", carousel.Text!.Text);

        // Left from index 0 wraps to 2, and right from 2 wraps back to 0.
        left.OnPointerClick(null);
        Assert.Equal((2, "High"), (carousel.Index, carousel.Text.Text));
        right.OnPointerClick(null);
        Assert.Equal((0, "Low"), (carousel.Index, carousel.Text.Text));
        Assert.Equal(new[] { 2, 0 }, changes);

        carousel.SetLockedState(true);
        Assert.Equal(new Ovra.Localization.LocalizedString("carousel_test_locked").Value, carousel.Text.Text);
        Assert.Equal(0.4f, carousel.CanvasGroup!.Alpha);
        Assert.False(left.Interactable || right.Interactable);
        right.OnPointerClick(null);
        Assert.Equal(0, carousel.Index);

        // Setting a value works while locked and replaces the locked text with the entry's own,
        // without raising an event.
        carousel.SetValue(1, triggerCallback: false);
        Assert.Equal((1, "Medium"), (carousel.Index, carousel.Text.Text));
        Assert.Equal(2, changes.Count);
        carousel.SetLockedState(false);
        Assert.Equal(1f, carousel.CanvasGroup.Alpha);
        Assert.True(right.Interactable);
        carousel.SetValue(2, triggerCallback: true);
        Assert.Equal(new[] { 2, 0, 2 }, changes);
    }
}
