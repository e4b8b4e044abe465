using System.Numerics;
using Ovra.Benchmarks.Core;
using Ovra.Buildings;
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
using Ovra.Engine;
using Ovra.Engine.Scenes;

namespace Ovra.Benchmarks.Tools;

/// <summary>
/// A town of the content's own buildings (their art, renderers and colliders) for the frame benchmarks: rows of
/// player-placed types on a grid, with a clearing of free ground round the origin where a preview can be placed.
/// </summary>
internal static class ContentTown
{
    /// <summary>Town types from the content: houses, workplaces and a tree, each fitting a cell.</summary>
    public static readonly string[] TYPE_NAMES = ["Cottage", "Farm", "Market", "Windmill", "Lumberjack", "Brewery", "Workshop", "Temple", "Tree"];

    /// <summary>Side of a grid cell; the widest footprint of these types is about 3.2 m.</summary>
    public const float SPACING = 5f;

    /// <summary>Buildings per row of the town in view.</summary>
    public const int COLUMNS = 50;

    /// <summary>Where the buildings beyond those in view stand: far behind the camera, outside every view.</summary>
    public static readonly Vector3 OffScreenOrigin = new(0f, 0f, -3000f);

    public static AssetDatabase Database()
    {
        if (!GameContent.IsLoaded)
        {
            GameContent.Load(BootedHost.FindContent());
        }

        return GameContent.Database;
    }

    public static BuildingSetting[] Types() =>
        TYPE_NAMES.Select(static n => Database().Find<BuildingSetting>(n) ?? throw new InvalidOperationException("The content has no building type named '" + n + "'.")).ToArray();

    /// <summary>
    /// Cells for a count of buildings: rows of <see cref="COLUMNS"/> centred on <paramref name="origin"/> in x,
    /// alternating in front of and behind it in z so the town grows round it, skipping cells within
    /// <paramref name="clearing"/> of the origin.
    /// </summary>
    public static IEnumerable<Vector3> Cells(int count, Vector3 origin, float clearing)
    {
        int placed = 0;
        for (int cell = 0; placed < count; cell++)
        {
            int column = cell % COLUMNS;
            int row = cell / COLUMNS;
            float z = (row % 2 == 0 ? row / 2 : -(row / 2) - 1) * SPACING;
            var offset = new Vector3((column - (COLUMNS / 2) + 0.5f) * SPACING, 0f, z + (SPACING / 2f));
            if (offset.Length() < clearing)
            {
                continue;
            }

            placed++;
            yield return origin + offset;
        }
    }

    /// <summary>Creates <paramref name="count"/> buildings through the registry, types in turn, a quarter turn apart.</summary>
    public static void Build(BuildingManager registry, BuildingSetting[] types, int count, Vector3 origin, float clearing)
    {
        int i = 0;
        foreach (Vector3 position in Cells(count, origin, clearing))
        {
            registry.Create(types[i % types.Length], 0, 0, default, true, -1, position, Vector3.One, new Vector3(0f, 90f * (i % 4), 0f));
            i++;
        }
    }

    /// <summary>Copies of the types' first art, switched on, with no manager behind them: only their renderers and colliders.</summary>
    public static void Instantiate(BuildingSetting[] types, int count, Vector3 origin, float clearing)
    {
        Template[] art = types.Select(static t => new Template(t.ArtPrefabs[0])).ToArray();
        int i = 0;
        foreach (Vector3 position in Cells(count, origin, clearing))
        {
            art[i % art.Length].Instantiate(position, Rotations.Euler(new Vector3(0f, 90f * (i % 4), 0f))).SetActive(true);
            i++;
        }
    }
}
