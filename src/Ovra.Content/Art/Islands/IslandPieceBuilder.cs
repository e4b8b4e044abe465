using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Island;
using Ovra.Island.Generation;

namespace Ovra.Content.Art.Islands;

/// <summary>
/// Builds a terrain piece from its recipe: a height field cut into one child per surface layer (grass, sand, rock),
/// each with its own mesh and mesh collider, under a root that carries the scatter marker.
/// </summary>
public static class IslandPieceBuilder
{
    /// <summary>Faces steeper than this are rock.</summary>
    public const float ROCK_SLOPE_DEGREES = 35f;

    /// <summary>No grid point sits nearer the water line than this, so no surface lies at height 0.</summary>
    public const float WATER_CLEARANCE = 0.05f;

    private const float BOTTOM_DEPTH = -4f;
    private const float SHORE_DROP_PER_UNIT = 0.8f;

    public static Template Build(string name, IslandPieceRecipe recipe, Palette palette, Material material) =>
        Build(name, Shape(recipe, palette), material);

    /// <summary>The piece's root with one child per surface layer that has faces.</summary>
    public static Template Build(string name, IslandPieceSurfaces surfaces, Material material)
    {
        ArgumentNullException.ThrowIfNull(surfaces);
        var root = SceneObject.CreateDetached(name);
        root.SetActive(false);
        root.Layer = IslandLayers.GRASS_LAYER;
        root.AddComponent<EnviromentReference>();
        AddLayer(root, "Grass", IslandLayers.GRASS_LAYER, surfaces.Grass, material);
        AddLayer(root, "Sand", IslandLayers.SAND_LAYER, surfaces.Sand, material);
        AddLayer(root, "Rock", IslandLayers.ROCK_LAYER, surfaces.Rock, material);
        return new Template(root);
    }

    /// <summary>
    /// The piece's surfaces cut from its recipe. It touches no scene object, so the pieces of a content load are shaped
    /// side by side on worker threads.
    /// </summary>
    public static IslandPieceSurfaces Shape(IslandPieceRecipe recipe, Palette palette)
    {
        HeightField field = BuildField(recipe);
        var coast = new CoastShape(recipe);
        var grass = new MeshBuilder();
        var sand = new MeshBuilder();
        var rock = new MeshBuilder();
        Color32 grassColor = Color(palette, "grass");
        Color32 sandColor = Color(palette, "sand");
        Color32 rockColor = Color(palette, "rock");
        float cell = recipe.CellSize;
        var offset = new Vector3((field.Width - 1) * cell * 0.5f, 0f, (field.Depth - 1) * cell * 0.5f);
        for (int z = 0; z + 1 < field.Depth; z++)
        {
            for (int x = 0; x + 1 < field.Width; x++)
            {
                Vector3 p00 = Point(field, x, z, cell, offset);
                Vector3 p10 = Point(field, x + 1, z, cell, offset);
                Vector3 p01 = Point(field, x, z + 1, cell, offset);
                Vector3 p11 = Point(field, x + 1, z + 1, cell, offset);
                if (((x + z) & 1) == 0)
                {
                    AddFace(p00, p01, p11);
                    AddFace(p00, p11, p10);
                }
                else
                {
                    AddFace(p00, p01, p10);
                    AddFace(p10, p01, p11);
                }
            }
        }

        return new IslandPieceSurfaces(grass, sand, rock);

        // The water line, the beach line and the plateau's rim are cut along their contours, so the shore, the colour
        // bands and the surface layers follow the coast smoothly instead of the grid's stair steps. The coast's cut
        // stands just above the water, and everything past it just under, so the water meets the land on that cut.
        void AddFace(Vector3 a, Vector3 b, Vector3 c)
        {
            if (Straddles(a, b, c, Coast))
            {
                Split(a, b, c, Coast, AddLand, AddLand, static _ => WATER_CLEARANCE);
            }
            else
            {
                AddLand(a, b, c);
            }
        }

        void AddLand(Vector3 a, Vector3 b, Vector3 c)
        {
            if (Straddles(a, b, c, Beach))
            {
                Split(a, b, c, Beach, (x, y, z) => sand.AddTriangleFacing(x, y, z, Vector3.UnitY, sandColor), AddAboveBeach);
            }
            else if (Beach(Centre(a, b, c)) > 0f)
            {
                AddAboveBeach(a, b, c);
            }
            else if (IsSteep(a, b, c))
            {
                rock.AddTriangleFacing(a, b, c, Vector3.UnitY, rockColor);
            }
            else
            {
                sand.AddTriangleFacing(a, b, c, Vector3.UnitY, sandColor);
            }
        }

        void AddAboveBeach(Vector3 a, Vector3 b, Vector3 c)
        {
            if (Straddles(a, b, c, Rim))
            {
                Split(a, b, c, Rim, (x, y, z) => rock.AddTriangleFacing(x, y, z, Vector3.UnitY, rockColor), (x, y, z) => grass.AddTriangleFacing(x, y, z, Vector3.UnitY, grassColor), Top);
                return;
            }

            if (IsSteep(a, b, c) || Rim(Centre(a, b, c)) < 0f)
            {
                rock.AddTriangleFacing(a, b, c, Vector3.UnitY, rockColor);
            }
            else
            {
                grass.AddTriangleFacing(a, b, c, Vector3.UnitY, grassColor);
            }
        }

        float Coast(Vector3 p) => 1f - coast.Distance(p.X, p.Z);

        float Beach(Vector3 p) => p.Y - recipe.BeachHeight;

        // Above zero inside the plateau's rim, which is cut at the height of the plateau's top there.
        float Rim(Vector3 p) => recipe.PlateauFraction - coast.Distance(p.X, p.Z);

        float Top(Vector3 p) => recipe.PlateauHeight + (recipe.PlateauTilt * p.X);
    }

    /// <summary>
    /// Cuts a triangle where <paramref name="level"/>, taken as linear over it, is zero: the part below goes to
    /// <paramref name="below"/>, the part above to <paramref name="above"/>. A triangle wholly on one side is not cut.
    /// The cut's points lie on the triangle unless <paramref name="cutHeight"/> gives them a height of their own.
    /// </summary>
    private static void Split(Vector3 a, Vector3 b, Vector3 c, Func<Vector3, float> level, Action<Vector3, Vector3, Vector3> below, Action<Vector3, Vector3, Vector3> above, Func<Vector3, float>? cutHeight = null)
    {
        float la = level(a), lb = level(b), lc = level(c);
        if (la <= 0f && lb <= 0f && lc <= 0f)
        {
            below(a, b, c);
            return;
        }

        if (la >= 0f && lb >= 0f && lc >= 0f)
        {
            above(a, b, c);
            return;
        }

        // Turn the triangle (keeping its winding) so that a is the corner alone on its side.
        if ((lb < 0f) != (la < 0f) && (lb < 0f) != (lc < 0f))
        {
            (a, b, c, la, lb, lc) = (b, c, a, lb, lc, la);
        }
        else if ((lc < 0f) != (la < 0f) && (lc < 0f) != (lb < 0f))
        {
            (a, b, c, la, lb, lc) = (c, a, b, lc, la, lb);
        }

        Vector3 ab = Vector3.Lerp(a, b, la / (la - lb));
        Vector3 ac = Vector3.Lerp(a, c, la / (la - lc));
        if (cutHeight != null)
        {
            ab.Y = cutHeight(ab);
            ac.Y = cutHeight(ac);
        }

        if (la < 0f)
        {
            below(a, ab, ac);
            above(ab, b, c);
            above(ab, c, ac);
        }
        else
        {
            above(a, ab, ac);
            below(ab, b, c);
            below(ab, c, ac);
        }
    }

    private static bool Straddles(Vector3 a, Vector3 b, Vector3 c, Func<Vector3, float> level)
    {
        float la = level(a), lb = level(b), lc = level(c);
        return MathF.Min(la, MathF.Min(lb, lc)) < 0f && MathF.Max(la, MathF.Max(lb, lc)) > 0f;
    }

    private static Vector3 Centre(Vector3 a, Vector3 b, Vector3 c) => (a + b + c) / 3f;

    private static bool IsSteep(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        return MathF.Acos(MathF.Min(1f, MathF.Abs(normal.Y))) * Mathf.RAD2DEG > ROCK_SLOPE_DEGREES;
    }

    /// <summary>The piece's heights: plateau, cliff, beach and bottom by distance from the centre, with a wobbling coast.</summary>
    public static HeightField BuildField(IslandPieceRecipe recipe)
    {
        if (recipe.Radius <= 0f || recipe.CellSize <= 0f || recipe.PlateauFraction is <= 0f or >= 1f)
        {
            throw new ArgumentException("An island piece needs a positive radius and cell size and a plateau fraction between 0 and 1.");
        }

        var coast = new CoastShape(recipe);
        float extent = recipe.Radius * (1f + recipe.CoastNoise) * 1.15f;
        int points = (int)MathF.Ceiling(extent * 2f / recipe.CellSize) + 1;
        var field = new HeightField(points, points);
        float half = (points - 1) * recipe.CellSize * 0.5f;
        for (int z = 0; z < points; z++)
        {
            for (int x = 0; x < points; x++)
            {
                float wx = (x * recipe.CellSize) - half;
                float wz = (z * recipe.CellSize) - half;
                float d = coast.Distance(wx, wz);
                field[x, z] = KeepOffWaterLine(Height(recipe, d, wx));
            }
        }

        return field;
    }

    private static float Height(IslandPieceRecipe recipe, float d, float x)
    {
        float plateau = recipe.PlateauFraction;
        float cliffEnd = plateau + ((1f - plateau) * 0.35f);
        float top = recipe.PlateauHeight + (recipe.PlateauTilt * x);
        if (d <= plateau)
        {
            return top;
        }

        if (d <= cliffEnd)
        {
            float t = (d - plateau) / (cliffEnd - plateau);
            return Mathf.Lerp(top, recipe.BeachHeight, t);
        }

        if (d <= 1f)
        {
            float t = (d - cliffEnd) / (1f - cliffEnd);
            return Mathf.Lerp(recipe.BeachHeight, WATER_CLEARANCE * 2f, t);
        }

        // Past the coast the shore starts under the water and goes down at a set drop per unit, steep enough that no
        // building stands in the shallows.
        return MathF.Max(BOTTOM_DEPTH, -WATER_CLEARANCE - ((d - 1f) * recipe.Radius * SHORE_DROP_PER_UNIT));
    }

    private static float KeepOffWaterLine(float h) => MathF.Abs(h) < WATER_CLEARANCE ? (h < 0f ? -WATER_CLEARANCE : WATER_CLEARANCE) : h;

    private static Vector3 Point(HeightField field, int x, int z, float cellSize, Vector3 offset) =>
        new Vector3(x * cellSize, field[x, z], z * cellSize) - offset;

    private static Color32 Color(Palette palette, string key) =>
        palette.TryGetColor(key, out Color color) ? color.ToColor32() : throw new ArgumentException($"The palette '{palette.Name}' has no colour '{key}'.");

    private static void AddLayer(SceneObject root, string name, int layer, MeshBuilder builder, Material material)
    {
        if (builder.TriangleCount == 0)
        {
            return;
        }

        var part = SceneObject.CreateDetached(name);
        part.Layer = layer;
        part.Transform.SetParent(root.Transform, false);
        Mesh mesh = builder.ToMesh(root.Name + "/" + name);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        part.AddComponent<MeshCollider>().SharedMesh = mesh;
    }
}
