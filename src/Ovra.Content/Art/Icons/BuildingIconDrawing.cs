using Ovra.Buildings;
using Ovra.Engine;
using Ovra.Engine.Platform;
using Ovra.Engine.UI;

namespace Ovra.Content.Art.Icons;

/// <summary>
/// The building icons of a start that found none kept, drawn one type at a time: by background workers once the game
/// has started, and on the spot for a type shown before then, so nothing ever shows a missing icon. The one that draws
/// the last icon keeps them all in the data folder for the next start.
/// </summary>
internal sealed class BuildingIconDrawing
{
    private const int PENDING = 0;
    private const int DRAWING = 1;
    private const int DRAWN = 2;

    private readonly BuildingIconSources _sources;
    private readonly byte[] _key;
    private readonly string _cacheFile;
    private readonly Color32[][] _icons;
    private readonly Color32[][] _highlights;
    private readonly int[] _states;
    private readonly Dictionary<BuildingSetting, int> _indexOf = new(ReferenceEqualityComparer.Instance);
    private readonly TaskCompletionSource _kept = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _left;

    public BuildingIconDrawing(BuildingIconSources sources, byte[] key, string cacheFile)
    {
        _sources = sources;
        _key = key;
        _cacheFile = cacheFile;
        var count = sources.Types.Count;
        _icons = new Color32[count][];
        _highlights = new Color32[count][];
        _states = new int[count];
        _left = count;
        for (var i = 0; i < count; i++)
        {
            _indexOf[sources.Types[i]] = i;
        }
    }

    /// <summary>The types whose icons are still to be drawn.</summary>
    public int Left => Volatile.Read(ref _left);

    /// <summary>Done once every icon is drawn and the kept file written (or its writing given up).</summary>
    public Task Kept => _kept.Task;

    /// <summary>Draws the icons not drawn yet on background workers, half the processors, so the game keeps its pace.</summary>
    public void Start()
    {
        var workers = Math.Max(1, System.Environment.ProcessorCount / 2);
        for (var w = 0; w < workers; w++)
        {
            _ = Task.Run(DrawRest);
        }
    }

    /// <summary>On the main thread: sets <paramref name="type"/>'s icons, drawing them first unless they are.</summary>
    public void Show(BuildingSetting type, SpriteAtlas atlas)
    {
        if (_indexOf.TryGetValue(type, out var i))
        {
            Claim(i, null);
            BuildingIcons.Apply(type, _icons[i], _highlights[i], atlas);
        }
    }

    /// <summary>Draws every icon not drawn yet on this thread and waits for those being drawn.</summary>
    public BuildingIconImages Finish()
    {
        var renderer = new IconRenderer(BuildingIcons.ICON_SIZE);
        for (var i = 0; i < _states.Length; i++)
        {
            Claim(i, renderer);
        }

        return Images();
    }

    private BuildingIconImages Images() => new(_sources.Types, _icons, _highlights);

    /// <summary>Returns once the <paramref name="i"/>th type is drawn: by this thread when no one else draws it.</summary>
    private void Claim(int i, IconRenderer? renderer)
    {
        var spin = default(SpinWait);
        while (true)
        {
            var state = Interlocked.CompareExchange(ref _states[i], DRAWING, PENDING);
            if (state == PENDING)
            {
                Draw(i, renderer ?? new IconRenderer(BuildingIcons.ICON_SIZE));
                return;
            }

            if (state == DRAWN)
            {
                return;
            }

            spin.SpinOnce();
        }
    }

    private void DrawRest()
    {
        var renderer = new IconRenderer(BuildingIcons.ICON_SIZE);
        for (var i = 0; i < _states.Length; i++)
        {
            if (Interlocked.CompareExchange(ref _states[i], DRAWING, PENDING) != PENDING)
            {
                continue;
            }

            try
            {
                Draw(i, renderer);
            }
            catch (Exception e)
            {
                // Left to be drawn where it is shown, where the failure reaches its caller.
                Log.Exception(e, "Drawing the building icons");
                return;
            }
        }
    }

    private void Draw(int i, IconRenderer renderer)
    {
        try
        {
            (_icons[i], _highlights[i]) = BuildingIcons.DrawOne(_sources, i, renderer);
        }
        catch
        {
            Volatile.Write(ref _states[i], PENDING);
            throw;
        }

        Volatile.Write(ref _states[i], DRAWN);
        if (Interlocked.Decrement(ref _left) == 0)
        {
            try
            {
                BuildingIconCache.TryWrite(_cacheFile, _key, Images());
            }
            finally
            {
                _kept.SetResult();
            }
        }
    }
}
