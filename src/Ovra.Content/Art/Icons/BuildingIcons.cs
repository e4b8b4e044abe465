using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Loading;
using Ovra.Content.Templates;
using Ovra.Core.AssetManagement;
using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.Content.Art.Icons;

/// <summary>
/// The interface icons of the building types, drawn into the atlas from each type's default art in its palette's
/// colours: the icon with a dark rim, a lighter highlight icon with a rim in the palette's accent, and for each a white
/// mask of its shape that the interface tints.
/// </summary>
public static class BuildingIcons
{
    public const int ICON_SIZE = 96;
    public const string ICON_PREFIX = "BuildingIcon_";
    public const string ICON_MASK_PREFIX = "BuildingIconMask_";
    public const string HIGHLIGHT_PREFIX = "BuildingIconHighlight_";
    public const string HIGHLIGHT_MASK_PREFIX = "BuildingIconHighlightMask_";

    private const float MARGIN = 6f;
    private const float RIM_WIDTH = 2f;
    private const float HIGHLIGHT_RIM_WIDTH = 3.5f;
    private const float HIGHLIGHT_LIGHTEN = 0.3f;

    private static readonly Color FallbackRim = new(0.22f, 0.19f, 0.17f);
    private static readonly Color FallbackLight = new(0.95f, 0.93f, 0.88f);
    private static readonly Color FallbackAccent = new(0.9f, 0.75f, 0.35f);
    private static readonly Color FallbackBody = new(0.7f, 0.68f, 0.64f);

    /// <summary>Draws the icons of every building type of the content and sets them on the types.</summary>
    public static void Apply(AssetDatabase content, SpriteAtlas atlas) => Apply(Draw(content), atlas);

    /// <summary>
    /// Draws the icons of every building type, several types at once: drawing is the slow part of a start. Touches
    /// neither the atlas nor the types, so it may run on a worker while the window opens.
    /// </summary>
    public static BuildingIconImages Draw(AssetDatabase content) => Draw(Prepare(content));

    /// <summary>
    /// The icons kept in <paramref name="cacheFile"/> when it holds those of exactly this content, else drawn and kept
    /// there for the next start. Like <see cref="Draw(AssetDatabase)"/> it may run on a worker.
    /// </summary>
    public static BuildingIconImages LoadOrDraw(AssetDatabase content, string cacheFile)
    {
        var (kept, drawing) = LoadOrPrepare(content, cacheFile);
        return kept ?? drawing!.Finish();
    }

    /// <summary>
    /// The icons kept in <paramref name="cacheFile"/> when it holds those of exactly this content, else a drawing of
    /// them not yet begun that keeps them there once done. May run on a worker.
    /// </summary>
    internal static (BuildingIconImages? Kept, BuildingIconDrawing? Drawing) LoadOrPrepare(AssetDatabase content, string cacheFile)
    {
        var sources = Prepare(content);
        var key = BuildingIconCache.KeyOf(sources);
        return BuildingIconCache.TryRead(cacheFile, key, sources.Types, out var kept) ? (kept, null) : (null, new BuildingIconDrawing(sources, key, cacheFile));
    }

    internal static BuildingIconSources Prepare(AssetDatabase content)
    {
        var types = content.GetAll<BuildingSetting>();
        var shapes = new List<(Mesh, Matrix4x4)>[types.Count];
        var looks = new (Color Rim, Color Light, Color Accent)[types.Count];

        // Read in order on one thread: a transform works out its placement when first asked.
        for (var i = 0; i < types.Count; i++)
        {
            shapes[i] = ShapeOf(types[i]);
            looks[i] = LookOf(PaletteOf(content, types[i]));
        }

        return new BuildingIconSources(types, shapes, looks);
    }

    internal static BuildingIconImages Draw(BuildingIconSources sources)
    {
        var count = sources.Types.Count;
        var icons = new Color32[count][];
        var highlights = new Color32[count][];
        Parallel.For(0, count, () => new IconRenderer(ICON_SIZE), (i, _, renderer) =>
        {
            (icons[i], highlights[i]) = DrawOne(sources, i, renderer);
            return renderer;
        }, static _ => { });
        return new BuildingIconImages(sources.Types, icons, highlights);
    }

    /// <summary>The icon and highlight icon of the <paramref name="i"/>th type; touches nothing shared.</summary>
    internal static (Color32[] Icon, Color32[] Highlight) DrawOne(BuildingIconSources sources, int i, IconRenderer renderer)
    {
        var shape = RenderShape(sources.Shapes[i], renderer);
        var (rim, light, accent) = sources.Looks[i];
        return (ToPixels(WithRim(shape, rim, RIM_WIDTH, 0f, light)), ToPixels(WithRim(shape, accent, HIGHLIGHT_RIM_WIDTH, HIGHLIGHT_LIGHTEN, light)));
    }

    /// <summary>Puts drawn icons into the atlas and sets them on their types. Sprites the atlas already holds under those names (content loaded once more into the same atlas) are reused.</summary>
    public static void Apply(BuildingIconImages images, SpriteAtlas atlas)
    {
        for (var i = 0; i < images.Types.Count; i++)
        {
            Apply(images.Types[i], images.Icons[i], images.Highlights[i], atlas);
        }
    }

    /// <summary>Puts one type's drawn icons into the atlas and sets them on the type, as <see cref="Apply(BuildingIconImages, SpriteAtlas)"/> does.</summary>
    internal static void Apply(BuildingSetting type, Color32[] icon, Color32[] highlight, SpriteAtlas atlas) => Set(type, atlas, () => icon, () => highlight);

    /// <summary>
    /// Draws one type's icons, named after its asset name. Sprites the atlas already holds under those names (content
    /// loaded once more into the same atlas) are reused.
    /// </summary>
    public static void Apply(BuildingSetting type, Palette? palette, SpriteAtlas atlas)
    {
        var (rim, light, accent) = LookOf(palette);
        var renderer = new IconRenderer(ICON_SIZE);
        Color[]? shape = null;
        Color32[]? icon = null;
        Color32[]? highlight = null;
        Set(type, atlas,
            () => icon ??= ToPixels(WithRim(shape ??= RenderShape(ShapeOf(type), renderer), rim, RIM_WIDTH, 0f, light)),
            () => highlight ??= ToPixels(WithRim(shape ??= RenderShape(ShapeOf(type), renderer), accent, HIGHLIGHT_RIM_WIDTH, HIGHLIGHT_LIGHTEN, light)));
    }

    private static void Set(BuildingSetting type, SpriteAtlas atlas, Func<Color32[]> icon, Func<Color32[]> highlight)
    {
        var name = type.AssetName;
        type.Icon = GetOrAdd(atlas, ICON_PREFIX + name, icon, mask: false);
        type.IconMask = GetOrAdd(atlas, ICON_MASK_PREFIX + name, icon, mask: true);
        type.HighlightIcon = GetOrAdd(atlas, HIGHLIGHT_PREFIX + name, highlight, mask: false);
        type.HighlightMask = GetOrAdd(atlas, HIGHLIGHT_MASK_PREFIX + name, highlight, mask: true);
    }

    private static (Color Rim, Color Light, Color Accent) LookOf(Palette? palette) =>
        (Darken(ColorOf(palette, "trim", FallbackRim), 0.6f), ColorOf(palette, "snow", FallbackLight), ColorOf(palette, "accent", FallbackAccent));

    private static Palette? PaletteOf(AssetDatabase content, BuildingSetting type)
    {
        if (type.ArtPrefabs.Length == 0 || !type.ArtPrefabs[0].TryGetComponent<PrefabWithGuid>(out var id))
        {
            return null;
        }

        return content.Get<TemplateRecipe>(id.Guid)?.Palette;
    }

    /// <summary>The default art's meshes, placed in the art's space; a facade is left out.</summary>
    private static List<(Mesh, Matrix4x4)> ShapeOf(BuildingSetting type)
    {
        var meshes = new List<(Mesh, Matrix4x4)>();
        if (type.ArtPrefabs.Length > 0)
        {
            var art = type.ArtPrefabs[0];
            var facade = art.TryGetComponent<ArtVariant>(out var variant) && variant.Variants.Count > 1 ? variant.Variants[1].Transform : null;
            var renderers = new List<MeshRenderer>();
            art.GetComponentsInChildren(renderers, includeInactive: true);
            var toRoot = art.Transform.WorldToLocalMatrix;
            foreach (var meshRenderer in renderers)
            {
                if (meshRenderer.Mesh != null && (facade == null || !IsUnder(meshRenderer.Transform, facade)))
                {
                    meshes.Add((meshRenderer.Mesh, meshRenderer.Transform.LocalToWorldMatrix * toRoot));
                }
            }
        }

        return meshes;
    }

    /// <summary>The shape of the meshes; no meshes give a plain disc.</summary>
    private static Color[] RenderShape(List<(Mesh, Matrix4x4)> meshes, IconRenderer renderer)
    {
        var image = renderer.Render(meshes, MARGIN + HIGHLIGHT_RIM_WIDTH);
        if (meshes.Count == 0)
        {
            var c = ICON_SIZE / 2f;
            var radius = c - MARGIN - HIGHLIGHT_RIM_WIDTH;
            for (var y = 0; y < ICON_SIZE; y++)
            {
                for (var x = 0; x < ICON_SIZE; x++)
                {
                    var coverage = Mathf.Clamp01(radius - Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(c, c)) + 0.5f);
                    image[(y * ICON_SIZE) + x] = FallbackBody.WithAlpha(coverage);
                }
            }
        }

        return image;
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var current = t; current != null; current = current.Parent)
        {
            if (current == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The shape, lightened toward <paramref name="light"/>, over a rim of <paramref name="width"/> pixels around it.</summary>
    private static Color[] WithRim(Color[] shape, Color rim, float width, float lighten, Color light)
    {
        var result = new Color[shape.Length];
        var reach = (int)MathF.Ceiling(width);
        for (var y = 0; y < ICON_SIZE; y++)
        {
            for (var x = 0; x < ICON_SIZE; x++)
            {
                var rimAlpha = 0f;
                for (var dy = -reach; dy <= reach; dy++)
                {
                    for (var dx = -reach; dx <= reach; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= ICON_SIZE || ny >= ICON_SIZE)
                        {
                            continue;
                        }

                        var falloff = Mathf.Clamp01(width + 0.5f - MathF.Sqrt((dx * dx) + (dy * dy)));
                        rimAlpha = MathF.Max(rimAlpha, shape[(ny * ICON_SIZE) + nx].A * falloff);
                    }
                }

                var s = shape[(y * ICON_SIZE) + x];
                var body = Color.Lerp(s, light, lighten);
                var alpha = s.A + (rimAlpha * (1f - s.A));
                result[(y * ICON_SIZE) + x] = alpha <= 0f
                    ? default
                    : new Color(
                        ((body.R * s.A) + (rim.R * rimAlpha * (1f - s.A))) / alpha,
                        ((body.G * s.A) + (rim.G * rimAlpha * (1f - s.A))) / alpha,
                        ((body.B * s.A) + (rim.B * rimAlpha * (1f - s.A))) / alpha,
                        alpha);
            }
        }

        return result;
    }

    private static Sprite GetOrAdd(SpriteAtlas atlas, string name, Func<Color32[]> draw, bool mask)
    {
        if (atlas.TryGet(name, out var existing))
        {
            return existing;
        }

        var image = draw();
        return atlas.Add(name, ICON_SIZE, ICON_SIZE, (x, y) =>
        {
            var c = image[(y * ICON_SIZE) + x];
            return mask ? new Color32(255, 255, 255, c.A) : c;
        });
    }

    private static Color32[] ToPixels(Color[] image)
    {
        var pixels = new Color32[image.Length];
        for (var i = 0; i < image.Length; i++)
        {
            var c = image[i];
            pixels[i] = new Color32(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        }

        return pixels;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);

    private static Color ColorOf(Palette? palette, string key, Color fallback) =>
        palette != null && palette.TryGetColor(key, out var color) ? color : fallback;

    private static Color Darken(Color c, float factor) => new(c.R * factor, c.G * factor, c.B * factor, c.A);
}
