using System.Globalization;
using System.Numerics;
using Ovra.Engine.Hosting;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.App;

/// <summary>
/// Input played into the window's devices, for runs without a player: a key tapped at its frame, or a left click at
/// the middle of a shown interface element found by its object name, at its frame or, when the element is not shown
/// yet, as soon as it is. Clicks run one at a time in the order given. A click goes through the real pointer path,
/// so it lands only where the element can be clicked.
/// </summary>
public sealed class ScriptedInput : IDeviceBackend
{
    private readonly IDeviceBackend _inner;
    private readonly List<Step> _keys;
    private readonly Queue<Step> _clicks;
    private int _frame;
    private Vector2? _clickPosition;

    public ScriptedInput(IDeviceBackend inner, IEnumerable<Step> steps)
    {
        _inner = inner;
        var all = steps.ToList();
        _keys = all.Where(static s => s.Target == null).ToList();
        _clicks = new Queue<Step>(all.Where(static s => s.Target != null));
    }

    /// <summary>A key tap (<see cref="Key"/> set) or a click at the element named <see cref="Target"/>, at a 1-based frame.</summary>
    public readonly record struct Step(int Frame, Key Key, string? Target);

    /// <summary>Reads "KEY@FRAME" for a key tap; false with the reason when it does not parse.</summary>
    public static bool TryParseKey(string text, out Step step, out string? error)
    {
        step = default;
        if (!TrySplit(text, out var name, out var frame, out error))
        {
            return false;
        }

        if (!Enum.TryParse(name, true, out Key key) || key == Key.None)
        {
            error = $"'{name}' is not a key name.";
            return false;
        }

        step = new Step(frame, key, null);
        return true;
    }

    /// <summary>Reads "NAME@FRAME" for a click at the element of that object name.</summary>
    public static bool TryParseClick(string text, out Step step, out string? error)
    {
        step = default;
        if (!TrySplit(text, out var name, out var frame, out error))
        {
            return false;
        }

        step = new Step(frame, Key.None, name);
        return true;
    }

    public void Poll()
    {
        _inner.Poll();
        _frame++;

        // The button goes up one frame after it went down, at the same place.
        if (_clickPosition is { } held)
        {
            Mouse.Current.SetPosition(held);
            Mouse.Current.SetButton(MouseButton.Left, false);
            _clickPosition = null;
        }

        else if (_clicks.TryPeek(out var click) && click.Frame <= _frame && FindShown(click.Target!) is { } rect)
        {
            _clicks.Dequeue();
            PressAt(rect, click.Target!);
        }

        foreach (var step in _keys)
        {
            if (step.Frame == _frame)
            {
                Keyboard.Current.SetKey(step.Key, true);
            }
        }
    }

    /// <summary>Logs every click that never found its element.</summary>
    public void ReportUnplayed()
    {
        foreach (var click in _clicks)
        {
            Log.Error($"Scripted click on '{click.Target}' from frame {click.Frame}: the element was never shown.");
        }
    }

    private void PressAt(RectTransform rect, string target)
    {
        var centre = rect.ScreenBounds.Center;
        Mouse.Current.SetPosition(centre);
        Mouse.Current.SetButton(MouseButton.Left, true);
        _clickPosition = centre;
        Log.Message($"Scripted click at frame {_frame} on '{target}'.");
    }

    private static RectTransform? FindShown(string name)
    {
        var scene = Scene.Active;
        if (scene == null)
        {
            return null;
        }

        foreach (var root in scene.RootObjects)
        {
            if (Find(root.Transform, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static RectTransform? Find(Transform transform, string name)
    {
        var obj = transform.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if (obj.Name == name && obj.GetComponent<RectTransform>() is { IsShown: true } rect)
        {
            return rect;
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            if (Find(transform.GetChild(i), name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static bool TrySplit(string text, out string name, out int frame, out string? error)
    {
        error = null;
        frame = 0;
        var at = text.LastIndexOf('@');
        name = at > 0 ? text[..at] : string.Empty;
        if (at <= 0 || !int.TryParse(text[(at + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out frame) || frame <= 0)
        {
            error = $"'{text}' is not NAME@FRAME with a frame above zero.";
            return false;
        }

        return true;
    }
}
