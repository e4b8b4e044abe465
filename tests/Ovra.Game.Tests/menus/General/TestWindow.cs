/*
 * Provides a window whose cancel decision tests can read back frame by frame. Create builds it
 * closed, with a child panel that both animation groups scale, and the inherited open and close
 * logic plays them. While the window is open, Update stores one answer per frame in CancelAnswers,
 * and tests clear that list before the input they want to judge.
 */
using System.Numerics;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.UI.Animations;
using Ovra.UI.General;

namespace Ovra.Game.Tests.Menus.General;

/// <summary>A modal window that asks every frame whether the player cancels it, with a half-second hide animation.</summary>
internal sealed class TestWindow : SingletonWindow
{
    public List<bool> CancelAnswers { get; } = new();

    /// <summary>
    /// Lets a test pretend that the pointer is over one of the window's buttons, without building a
    /// button.
    /// </summary>
    public bool PointerOverOwnButton
    {
        set => AnyHovered = value;
    }

    public static TestWindow Create(UiRig rig, string name) => rig.Create<TestWindow>(name, window =>
    {
        window.Canvas = window.SceneObject.AddComponent<Canvas>();
        window.Canvas.Enabled = false;
        var panel = new SceneObject(name + " Panel");
        panel.Transform.SetParent(window.Transform, false);
        window.HideGroup = window.SceneObject.AddComponent<AnimationGroup>();
        // Half a second is 30 steps; tests count on the window staying open that long after Close.
        window.HideGroup.AnimationEntries =
        [
            new AnimationGroupEntry { TransformToAnimate = panel.Transform, CustomCurve = Curve.Linear(0f, 1f, 1f, 0f), Duration = 0.5f, InitializationScale = 1f },
        ];
        window.AppearGroup = window.SceneObject.AddComponent<AnimationGroup>();
        window.AppearGroup.AnimationEntries =
        [
            new AnimationGroupEntry { TransformToAnimate = panel.Transform, CustomCurve = Curve.Linear(0f, 0f, 1f, 1f), Duration = 0.2f },
        ];
        panel.Transform.LocalScale = Vector3.One;
    });

    protected override void Update()
    {
        // IsOpen stays true until the hide animation has ended, so a closing window goes on
        // recording answers.
        if (IsOpen)
        {
            CancelAnswers.Add(ShouldCancelOut());
        }
    }
}
