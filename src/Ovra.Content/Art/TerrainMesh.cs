using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Rendering;

namespace Ovra.Content.Art;

/// <summary>Flat-shaded terrain from a height field: two triangles per cell, coloured by height bands.</summary>
public static class TerrainMesh
{
    /// <summary>
    /// The grid is centred on the origin with <paramref name="cellSize"/> between points. Bands are checked in order;
    /// a face above every band takes the last band's colour.
    /// </summary>
    public static Mesh Build(string name, HeightField field, float cellSize, IReadOnlyList<TerrainBand> bands)
    {
        if (bands.Count == 0)
        {
            throw new ArgumentException("Terrain needs at least one colour band.", nameof(bands));
        }

        var builder = new MeshBuilder();
        var offset = new Vector3((field.Width - 1) * cellSize * 0.5f, 0f, (field.Depth - 1) * cellSize * 0.5f);
        for (var z = 0; z + 1 < field.Depth; z++)
        {
            for (var x = 0; x + 1 < field.Width; x++)
            {
                var p00 = Point(field, x, z, cellSize, offset);
                var p10 = Point(field, x + 1, z, cellSize, offset);
                var p01 = Point(field, x, z + 1, cellSize, offset);
                var p11 = Point(field, x + 1, z + 1, cellSize, offset);

                // Alternate the diagonal so slopes do not all crease the same way.
                if (((x + z) & 1) == 0)
                {
                    AddFace(builder, p00, p01, p11, bands);
                    AddFace(builder, p00, p11, p10, bands);
                }
                else
                {
                    AddFace(builder, p00, p01, p10, bands);
                    AddFace(builder, p10, p01, p11, bands);
                }
            }
        }

        return builder.ToMesh(name);
    }

    private static Vector3 Point(HeightField field, int x, int z, float cellSize, Vector3 offset) =>
        new Vector3(x * cellSize, field[x, z], z * cellSize) - offset;

    private static void AddFace(MeshBuilder builder, Vector3 a, Vector3 b, Vector3 c, IReadOnlyList<TerrainBand> bands)
    {
        var height = (a.Y + b.Y + c.Y) / 3f;
        var color = bands[^1].Color;
        foreach (var band in bands)
        {
            if (height <= band.MaxHeight)
            {
                color = band.Color;
                break;
            }
        }

        builder.AddTriangleFacing(a, b, c, Vector3.UnitY, color);
    }
}
