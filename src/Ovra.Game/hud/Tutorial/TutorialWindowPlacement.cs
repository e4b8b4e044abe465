using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.UI;

namespace Ovra.UI.Tutorial;

/// <summary>
/// Where the tutorial window may hang: as near as it can to the spot its entry names, wholly inside the screen and
/// clear of the interface the player is working with (the toolbar with its count badges, the tooltips, the score
/// bar, the ring). Each guarded element counts with every shown part of it, so a badge standing out of its button
/// or a tooltip grown tall moves the window too.
/// </summary>
public sealed class TutorialWindowPlacement
{
    private readonly List<RectTransform> _parts = new();
    private readonly List<Rect> _blockers = new();
    private readonly List<float> _xs = new();
    private readonly List<float> _ys = new();

    /// <summary>The guarded areas found by the last <see cref="Place"/>, in screen pixels.</summary>
    public IReadOnlyList<Rect> Blockers => _blockers;

    /// <summary>
    /// The screen position for the window's pivot: the wanted one when the window fits there, else the nearest
    /// spot beside a guarded area that is clear and inside the screen; when no spot is clear, the one covering least.
    /// </summary>
    public Vector2 Place(Vector2 wantedPivot, Vector2 size, Vector2 pivot, Rect screen, IReadOnlyList<RectTransform> keepClear, float gap, out float covered)
    {
        ArgumentNullException.ThrowIfNull(keepClear);
        CollectBlockers(keepClear);
        Vector2 toMin = pivot * size;
        Vector2 wanted = wantedPivot - toMin;

        Vector2 best = Inside(wanted, size, screen, gap);
        float bestCover = Cover(best, size);
        float bestDistance = Vector2.DistanceSquared(best, wanted);
        if (bestCover > 0f)
        {
            // Every mix of a left edge and a bottom edge that lines the window up with the wanted spot, a screen
            // edge, or a side of a guarded area.
            _xs.Clear();
            _ys.Clear();
            _xs.Add(wanted.X);
            _xs.Add(screen.XMin + gap);
            _xs.Add(screen.XMax - gap - size.X);
            _ys.Add(wanted.Y);
            _ys.Add(screen.YMin + gap);
            _ys.Add(screen.YMax - gap - size.Y);
            for (int i = 0; i < _blockers.Count; i++)
            {
                Rect blocker = _blockers[i];
                _xs.Add(blocker.XMin - gap - size.X);
                _xs.Add(blocker.XMax + gap);
                _ys.Add(blocker.YMax + gap);
                _ys.Add(blocker.YMin - gap - size.Y);
            }

            for (int i = 0; i < _xs.Count; i++)
            {
                for (int j = 0; j < _ys.Count; j++)
                {
                    Consider(new Vector2(_xs[i], _ys[j]), wanted, size, screen, gap, ref best, ref bestCover, ref bestDistance);
                }
            }
        }

        covered = bestCover;
        return best + toMin;
    }

    private void Consider(Vector2 min, Vector2 wanted, Vector2 size, Rect screen, float gap, ref Vector2 best, ref float bestCover, ref float bestDistance)
    {
        Vector2 candidate = Inside(min, size, screen, gap);
        float cover = Cover(candidate, size);
        float distance = Vector2.DistanceSquared(candidate, wanted);
        if (cover < bestCover || (cover == bestCover && distance < bestDistance))
        {
            best = candidate;
            bestCover = cover;
            bestDistance = distance;
        }
    }

    /// <summary>The window moved the least to sit inside the screen with a margin; one wider than the screen is centred.</summary>
    private static Vector2 Inside(Vector2 min, Vector2 size, Rect screen, float gap) =>
        new(Fit(min.X, size.X, screen.XMin, screen.XMax, gap), Fit(min.Y, size.Y, screen.YMin, screen.YMax, gap));

    private static float Fit(float start, float length, float low, float high, float gap)
    {
        if (length + (2f * gap) > high - low)
        {
            return ((low + high) / 2f) - (length / 2f);
        }

        return Math.Clamp(start, low + gap, high - gap - length);
    }

    private float Cover(Vector2 min, Vector2 size)
    {
        float cover = 0f;
        for (int i = 0; i < _blockers.Count; i++)
        {
            Rect b = _blockers[i];
            float w = MathF.Min(min.X + size.X, b.XMax) - MathF.Max(min.X, b.XMin);
            float h = MathF.Min(min.Y + size.Y, b.YMax) - MathF.Max(min.Y, b.YMin);
            if (w > 0f && h > 0f)
            {
                cover += w * h;
            }
        }

        return cover;
    }

    private void CollectBlockers(IReadOnlyList<RectTransform> keepClear)
    {
        _blockers.Clear();
        for (int i = 0; i < keepClear.Count; i++)
        {
            RectTransform element = keepClear[i];
            if (element == null || !element.IsAlive || !element.IsShown)
            {
                continue;
            }

            bool any = false;
            Rect area = default;
            _parts.Clear();
            element.SceneObject.GetComponentsInChildren(_parts);
            for (int j = 0; j < _parts.Count; j++)
            {
                RectTransform part = _parts[j];
                Rect bounds = part.ScreenBounds;
                if (!part.IsShown || bounds.Width < 1f || bounds.Height < 1f)
                {
                    continue;
                }

                area = any ? Rect.FromMinMax(Vector2.Min(area.Min, bounds.Min), Vector2.Max(area.Max, bounds.Max)) : bounds;
                any = true;
            }

            if (any)
            {
                _blockers.Add(area);
            }
        }

        _parts.Clear();
    }
}
