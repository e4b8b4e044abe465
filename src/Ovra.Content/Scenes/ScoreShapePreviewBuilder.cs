using System.Numerics;
using Ovra.Content.Art;
using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Scores;

namespace Ovra.Content.Scenes;

/// <summary>
/// The look of the score-area previews: a flat disc with a bright rim for radius areas, see-through boxes and
/// capsules for shape colliders, and dashed rays in one colour per ray style.
/// </summary>
public static class ScoreShapePreviewBuilder
{
    /// <summary>Longest ray the line mesh's bounds cover, so a long ray is not culled by its start alone.</summary>
    public const float MAX_RAY_LENGTH = 400f;

    private const int DISC_SEGMENTS = 48;
    private const float RIM_WIDTH = 0.025f;
    private const float RIM_HEIGHT = 0.012f;
    private const float RAY_WIDTH = 0.18f;

    // World units the areas are drawn above where they lie: well above the depth buffer's step at play distance,
    // well below what the eye sees.
    public const string SURFACE_LIFT = "_SurfaceLift";
    public const float AREA_LIFT = 0.04f;

    private static readonly Color32 Fill = new(255, 255, 255, 46);
    private static readonly Color32 Rim = new(255, 255, 255, 220);
    private static readonly Color32 Volume = new(255, 255, 255, 56);
    private static readonly Color32 RayColor = new(255, 255, 255, 230);

    public static Color AreaColor => new(1f, 0.96f, 0.82f, 1f);

    public static Color AreaModifiedColor => new(1f, 0.72f, 0.25f, 1f);

    public static Color ShamanRayColor => new(0.78f, 0.55f, 1f, 1f);

    public static Color PyreRayColor => new(1f, 0.55f, 0.25f, 1f);

    public static Color LightHouseRayColor => new(1f, 0.92f, 0.4f, 1f);

    public static Color MillRayColor => new(0.55f, 0.85f, 1f, 1f);

    /// <summary>Fills the settings' templates, meshes and materials once; later game scenes reuse them.</summary>
    public static ScoreShapePreviewManagerSettings Build(ScoreShapePreviewManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.PreviewPrefab != null)
        {
            return settings;
        }

        settings.RadiusMesh = DiscMesh();
        settings.BoxMesh = BoxMesh();
        settings.CapsuleMesh = CapsuleMesh();
        settings.Area = AreaMaterial("Score Area", AreaColor);
        settings.AreaModified = AreaMaterial("Score Area Modified", AreaModifiedColor);
        settings.PreviewPrefab = AreaTemplate();
        settings.PreviewPrefabLine = LineTemplate();
        return settings;
    }

    /// <summary>One unit across, lying at height 0, with a raised rim that shows where the ground rises over the disc.</summary>
    public static Mesh DiscMesh()
    {
        var b = new MeshBuilder();
        const float outer = 0.5f;
        const float inner = outer - RIM_WIDTH;
        for (int i = 0; i < DISC_SEGMENTS; i++)
        {
            Vector3 a0 = RingPoint(i, inner, 0f);
            Vector3 a1 = RingPoint(i + 1, inner, 0f);
            Vector3 o0 = RingPoint(i, outer, 0f);
            Vector3 o1 = RingPoint(i + 1, outer, 0f);
            b.AddTriangleFacing(Vector3.Zero, a0, a1, Vector3.UnitY, Fill);
            b.AddQuadFacing(a0, o0, o1, a1, Vector3.UnitY, Rim);
            Vector3 low0 = RingPoint(i, outer, -RIM_HEIGHT);
            Vector3 low1 = RingPoint(i + 1, outer, -RIM_HEIGHT);
            Vector3 high0 = RingPoint(i, outer, RIM_HEIGHT);
            Vector3 high1 = RingPoint(i + 1, outer, RIM_HEIGHT);
            Vector3 outward = RingPoint(i, 1f, 0f) + RingPoint(i + 1, 1f, 0f);
            b.AddQuadFacing(low0, low1, high1, high0, outward, Rim);
            b.AddQuadFacing(low0, low1, high1, high0, -outward, Rim);
        }

        return b.ToMesh("Score Area Disc");
    }

    /// <summary>A unit cube around the origin.</summary>
    public static Mesh BoxMesh()
    {
        var b = new MeshBuilder();
        Shapes.Box(b, new Vector3(0f, -0.5f, 0f), Vector3.One, Volume);
        return b.ToMesh("Score Area Box");
    }

    /// <summary>Two units tall along y (caps included) and one unit across, around the origin.</summary>
    public static Mesh CapsuleMesh()
    {
        var b = new MeshBuilder();
        Shapes.Cylinder(b, new Vector3(0f, -0.5f, 0f), 0.5f, 1f, 24, Volume);
        Shapes.Sphere(b, new Vector3(0f, 0.5f, 0f), 0.5f, 24, 12, Volume);
        Shapes.Sphere(b, new Vector3(0f, -0.5f, 0f), 0.5f, 24, 12, Volume);
        return b.ToMesh("Score Area Capsule");
    }

    /// <summary>A crossed pair of ribbons one unit along +z, which the ray shader stretches to the ray's length.</summary>
    public static Mesh RayMesh()
    {
        var b = new MeshBuilder();
        const float h = RAY_WIDTH / 2f;
        b.AddQuadFacing(new Vector3(-h, 0f, 0f), new Vector3(h, 0f, 0f), new Vector3(h, 0f, 1f), new Vector3(-h, 0f, 1f), Vector3.UnitY, RayColor);
        b.AddQuadFacing(new Vector3(0f, -h, 0f), new Vector3(0f, h, 0f), new Vector3(0f, h, 1f), new Vector3(0f, -h, 1f), Vector3.UnitX, RayColor);
        Mesh mesh = b.ToMesh("Score Ray");
        mesh.Bounds = Bounds.FromMinMax(new Vector3(-h, -h, 0f), new Vector3(h, h, MAX_RAY_LENGTH));
        return mesh;
    }

    private static Template AreaTemplate()
    {
        SceneObject root = SceneObject.CreateDetached("ScoreShapePreview");
        root.SetActive(false);
        root.AddComponent<MeshRenderer>();
        root.AddComponent<ScoreShapePreview>();
        return new Template(root);
    }

    private static Template LineTemplate()
    {
        SceneObject root = SceneObject.CreateDetached("ScoreShapeLinePreview");
        root.SetActive(false);
        Mesh ray = RayMesh();
        root.AddComponent<ScoreShapeLinePreview>().SetRenderers(
            Style(root, "Shaman", ray, ShamanRayColor),
            Style(root, "Pyre", ray, PyreRayColor),
            Style(root, "LightHouse", ray, LightHouseRayColor),
            Style(root, "Mill", ray, MillRayColor));
        return new Template(root);
    }

    private static MeshRenderer Style(SceneObject root, string name, Mesh mesh, Color color)
    {
        SceneObject style = SceneObject.CreateDetached(name);
        style.Transform.SetParent(root.Transform, false);
        style.SetActive(false);
        MeshRenderer renderer = style.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = Transparent(DefaultShaders.VIEW_RAY, "Score Ray " + name, color);
        return renderer;
    }

    /// <summary>The areas' material: the disc lies on the ground at the building's foot, so it is drawn a little above it.</summary>
    public static Material AreaMaterial(string name, Color color)
    {
        Material material = Transparent(DefaultShaders.UNLIT, name, color);
        material.SetFloat(SURFACE_LIFT, AREA_LIFT);
        return material;
    }

    private static Material Transparent(string shader, string name, Color color) =>
        new(shader, name) { RenderQueue = Material.TRANSPARENT_QUEUE, Color = color };

    private static Vector3 RingPoint(int index, float radius, float y)
    {
        float angle = index * MathF.Tau / DISC_SEGMENTS;
        return new Vector3(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius);
    }
}
