using System.Numerics;

namespace Ovra.Engine.UI;

/// <summary>
/// Interface sprites drawn by code at start-up, packed onto atlas pages: rounded panels, circles, rings and icons.
/// Sprites are found by name (also by the inline sprite tag of labels).
/// </summary>
public sealed class SpriteAtlas
{
    public const int PAGE_SIZE = 1024;
    private const int PADDING = 2;

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly List<UiTexture> _pages = new();
    private int _cursorX = PADDING;
    private int _cursorY = PADDING;
    private int _rowHeight;

    /// <summary>The atlas that labels and code look sprites up in.</summary>
    public static SpriteAtlas Default { get; set; } = new();

    public IReadOnlyList<UiTexture> Pages => _pages;

    public int Count => _sprites.Count;

    /// <summary>A white pixel block for plain filled quads.</summary>
    public Sprite White => _sprites.TryGetValue("White", out var w) ? w : AddPainted("White", 4, 4, static (_, _) => 1f);

    public bool TryGet(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);

    public Sprite? Get(string name) => _sprites.GetValueOrDefault(name);

    /// <summary>Adds a sprite whose pixels a function gives (colour of each pixel; x from the left, y from the top).</summary>
    public Sprite Add(string name, int width, int height, Func<int, int, Color32> pixel, Vector4 border = default)
    {
        if (width <= 0 || height <= 0 || width > PAGE_SIZE - (2 * PADDING) || height > PAGE_SIZE - (2 * PADDING))
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Sprite '{name}' must be between 1 and {PAGE_SIZE - (2 * PADDING)} pixels on each side.");
        }

        if (_sprites.ContainsKey(name))
        {
            throw new ArgumentException($"The atlas already holds a sprite named '{name}'.", nameof(name));
        }

        var (page, x, y) = Allocate(width, height);
        if (page.IsReleased)
        {
            // The page lives in the backend alone: the sprite goes there as a block of its own.
            var block = new Color32[width * height];
            for (var py = 0; py < height; py++)
            {
                for (var px = 0; px < width; px++)
                {
                    block[(py * width) + px] = pixel(px, py);
                }
            }

            page.Patch(x, y, width, height, block);
        }
        else
        {
            for (var py = 0; py < height; py++)
            {
                for (var px = 0; px < width; px++)
                {
                    page.SetPixel(x + px, y + py, pixel(px, py));
                }
            }

            page.MarkChanged();
        }

        var sprite = new Sprite(name, page, new Rect(x, y, width, height), border);
        _sprites.Add(name, sprite);
        return sprite;
    }

    /// <summary>Adds a white sprite whose coverage (0 to 1) a function gives; tint it with the image colour.</summary>
    public Sprite AddPainted(string name, int width, int height, Func<float, float, float> coverage, Vector4 border = default) =>
        Add(name, width, height, (x, y) => White32(coverage(x + 0.5f, y + 0.5f)), border);

    /// <summary>A rounded rectangle with anti-aliased corners; nine-sliced at the radius.</summary>
    public Sprite AddRoundedRect(string name, int size, float radius)
    {
        var r = Math.Clamp(radius, 0f, size / 2f);
        return AddPainted(name, size, size, (x, y) => RoundedCoverage(x, y, size, size, r), new Vector4(MathF.Ceiling(r)));
    }

    public Sprite AddCircle(string name, int diameter)
    {
        var c = diameter / 2f;
        return AddPainted(name, diameter, diameter, (x, y) => Mathf.Clamp01(c - Vector2.Distance(new Vector2(x, y), new Vector2(c, c)) + 0.5f));
    }

    public Sprite AddRing(string name, int diameter, float thickness)
    {
        var c = diameter / 2f;
        return AddPainted(name, diameter, diameter, (x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x, y), new Vector2(c, c));
            return Mathf.Clamp01(c - d + 0.5f) * Mathf.Clamp01(d - (c - thickness) + 0.5f);
        });
    }

    public static float RoundedCoverage(float x, float y, float width, float height, float radius)
    {
        var dx = MathF.Max(MathF.Max(radius - x, x - (width - radius)), 0f);
        var dy = MathF.Max(MathF.Max(radius - y, y - (height - radius)), 0f);
        if (dx == 0f || dy == 0f || radius <= 0f)
        {
            return 1f;
        }

        return Mathf.Clamp01(radius - MathF.Sqrt((dx * dx) + (dy * dy)) + 0.5f);
    }

    private static Color32 White32(float coverage) => new(255, 255, 255, (byte)MathF.Round(Mathf.Clamp01(coverage) * 255f));

    private (UiTexture Page, int X, int Y) Allocate(int width, int height)
    {
        if (_pages.Count == 0)
        {
            _pages.Add(new UiTexture(PAGE_SIZE, PAGE_SIZE, "Atlas 0") { TakesPatches = true });
        }

        if (_cursorX + width + PADDING > PAGE_SIZE)
        {
            _cursorX = PADDING;
            _cursorY += _rowHeight + PADDING;
            _rowHeight = 0;
        }

        if (_cursorY + height + PADDING > PAGE_SIZE)
        {
            // A full page is never written again, so a backend may take it at once.
            _pages[^1].Seal();
            _pages.Add(new UiTexture(PAGE_SIZE, PAGE_SIZE, "Atlas " + _pages.Count) { TakesPatches = true });
            _cursorX = PADDING;
            _cursorY = PADDING;
            _rowHeight = 0;
        }

        var at = (_pages[^1], _cursorX, _cursorY);
        _cursorX += width + PADDING;
        _rowHeight = Math.Max(_rowHeight, height);
        return at;
    }
}
