using Ovra.Core.Input;
using Ovra.Engine;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.UI.General;

namespace Ovra.UI.MainMenus;

/// <summary>
/// Sizes a settings-style window to the width of its two columns and its authored height, animated, and moves its
/// highlight bar to the hovered widget with the label in the hover style. The settings page and photo mode share it.
/// </summary>
public sealed class SettingsWindowSizer
{
    public const string NORMAL_STYLE = "Bold";
    public const string HOVER_STYLE = "Black";

    private MainMenuSettingsPage.WindowResizeAnimation _widthAnimation = new() { Fraction = 1f };
    private MainMenuSettingsPage.WindowResizeAnimation _heightAnimation = new() { Fraction = 1f };

    public float ColumnSpacing { get; set; }

    public float AnimationTime { get; set; }

    public bool ShowHighlightBarWithMouse { get; set; }

    /// <summary>The window being sized.</summary>
    public MainMenuSettingsPage.SettingsTab? Tab { get; set; }

    /// <summary>Gives each widget of the window hover and exit listeners that move the one highlighter.</summary>
    public void Bind(MainMenuSettingsPage.SettingsTab tab)
    {
        tab.TargetHeight = tab.Window?.SizeDelta.Y ?? 0f;
        for (int i = 0; i < tab.AllInteractables.Length; i++)
        {
            StationButton widget = tab.AllInteractables[i];
            Label? label = i < tab.AllTexts.Length ? tab.AllTexts[i] : null;
            widget.OnHover.AddListener(() => Highlight(tab, widget, label));
            widget.OnExit.AddListener(() => Unhighlight(tab, label));
        }
    }

    /// <summary>The window's current size becomes where the next animation starts.</summary>
    public void RecordStart()
    {
        if (Tab?.Window is { } window)
        {
            _widthAnimation.Start = window.SizeDelta.X;
            _heightAnimation.Start = window.SizeDelta.Y;
        }
    }

    /// <summary>The next animations start from nothing (a page left grows its window again when entered).</summary>
    public void ForgetStart()
    {
        _widthAnimation.Start = 0f;
        _heightAnimation.Start = 0f;
    }

    public void MeasureWidth(bool animate)
    {
        if (Tab == null)
        {
            return;
        }

        float target = WidestOf(Tab.LeftLayoutObjects) + WidestOf(Tab.RightLayoutObjects) + ColumnSpacing;
        _widthAnimation.Target = target;
        if (animate)
        {
            _widthAnimation.Fraction = 0f;
        }
        else
        {
            _widthAnimation.Fraction = 1f;
            SetWidth(target);
        }
    }

    public void MeasureHeight(bool animate)
    {
        if (Tab == null)
        {
            return;
        }

        _heightAnimation.Target = Tab.TargetHeight;
        if (animate)
        {
            _heightAnimation.Fraction = 0f;
        }
        else
        {
            _heightAnimation.Fraction = 1f;
            SetHeight(_heightAnimation.Target);
        }
    }

    /// <summary>One frame of the running size animations.</summary>
    public void Advance()
    {
        float step = AnimationTime > 0f ? Time.UnscaledDeltaTime / AnimationTime : 1f;
        if (_widthAnimation.Fraction < 1f)
        {
            _widthAnimation.Fraction += step;
            SetWidth(_widthAnimation.Current);
        }

        if (_heightAnimation.Fraction < 1f)
        {
            _heightAnimation.Fraction += step;
            SetHeight(_heightAnimation.Current);
        }
    }

    private static float WidestOf(RectTransform[] elements)
    {
        float widest = 0f;
        foreach (RectTransform element in elements)
        {
            widest = MathF.Max(widest, element.SizeDelta.X);
        }

        return widest;
    }

    private static void Unhighlight(MainMenuSettingsPage.SettingsTab tab, Label? label)
    {
        tab.Highlighter?.SetActive(false);
        if (label != null)
        {
            label.TextStyle = NORMAL_STYLE;
        }
    }

    private void Highlight(MainMenuSettingsPage.SettingsTab tab, StationButton widget, Label? label)
    {
        if (!InputManager.UsingController() && !ShowHighlightBarWithMouse)
        {
            return;
        }

        if (tab.Highlighter != null)
        {
            tab.Highlighter.SetActive(true);
            var at = tab.Highlighter.Transform.Position;
            tab.Highlighter.Transform.Position = at with { Y = widget.Transform.Position.Y };
        }

        if (label != null)
        {
            label.TextStyle = HOVER_STYLE;
        }
    }

    private void SetWidth(float width)
    {
        if (Tab?.Window is not { } window)
        {
            return;
        }

        window.SizeDelta = window.SizeDelta with { X = width };
        if (Tab.Content is { } content && Tab.Viewport is { } viewport)
        {
            content.SizeDelta = new System.Numerics.Vector2(viewport.Width, content.SizeDelta.Y);
        }
    }

    private void SetHeight(float height)
    {
        if (Tab?.Window is { } window)
        {
            window.SizeDelta = window.SizeDelta with { Y = height };
        }
    }
}
