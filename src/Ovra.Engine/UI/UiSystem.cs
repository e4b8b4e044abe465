using System.Numerics;
using Ovra.Engine.Input;
using Ovra.Engine.UI.Immediate;

namespace Ovra.Engine.UI;

/// <summary>
/// The interface's per-frame work. The frame loop calls <see cref="Update"/> after input actions and before scene
/// updates (layout, then pointer and keyboard events); the renderer calls <see cref="BuildDrawList"/> to draw.
/// </summary>
public static class UiSystem
{
    private static readonly List<Canvas> Canvases = new();
    private static readonly CanvasPass Pass = new();
    private static readonly UiDrawList DrawList = new();

    public static EventSystem EventSystem { get; private set; } = new();

    public static IReadOnlyList<Canvas> ActiveCanvases => Canvases;

    /// <summary>
    /// Whether a visible graphic was drawn with <see cref="Rendering.DefaultShaders.UI_BACKDROP"/> in the last
    /// interface pass; the frame step runs that pass before rendering, so the blur it reads is made the same frame.
    /// </summary>
    public static bool BackdropShown => Pass.BackdropShown;

    /// <summary>Elements laid out by the last pass (for tests and statistics).</summary>
    public static int ElementCount => Pass.NodeCount;

    /// <summary>Frame step: lays out every canvas, finds what the pointer is over and delivers interface events.</summary>
    public static void Update()
    {
        ImmediateOverlay.Current.BeginFrame();
        UpdateLayout();
        Pass.Draw(null);
        EventSystem.Process();
    }

    /// <summary>Lays out every canvas now and refreshes the pointer targets.</summary>
    public static void UpdateLayout() => Pass.Layout(Canvases);

    /// <summary>Lays out and draws every canvas in sort order, then the software cursor; the list is reused by the next call.</summary>
    public static UiDrawList BuildDrawList()
    {
        DrawList.Clear();
        Pass.Layout(Canvases);
        Pass.Draw(DrawList);
        ImmediateOverlay.Current.Flush(DrawList);
        SoftwareCursor.AddTo(DrawList, Mouse.Current.Position);
        return DrawList;
    }

    /// <summary>Fills the list with the graphics under a screen point, front first.</summary>
    public static void Raycast(Vector2 screenPoint, List<Graphic> results)
    {
        results.Clear();
        var targets = Pass.Targets;
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            if (Hits(targets[i], screenPoint))
            {
                results.Add(targets[i].Graphic);
            }
        }
    }

    /// <summary>Whether any graphic that takes the pointer lies under a screen point: there the interface has a press, not the world.</summary>
    public static bool IsOverInterface(Vector2 screenPoint)
    {
        var targets = Pass.Targets;
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            if (Hits(targets[i], screenPoint))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Starts over with no canvases and a fresh event system (a new engine loop).</summary>
    public static void Reset()
    {
        Canvases.Clear();
        EventSystem = new EventSystem();
    }

    private static bool Hits(in RaycastTarget target, Vector2 screenPoint) =>
        target.Graphic.IsAlive && (!target.HasClip || target.Clip.Contains(screenPoint)) && target.Graphic.RectTransform.ContainsScreenPoint(screenPoint);

    internal static void Register(Canvas canvas)
    {
        if (!Canvases.Contains(canvas))
        {
            Canvases.Add(canvas);
        }
    }

    internal static void Unregister(Canvas canvas) => Canvases.Remove(canvas);
}
