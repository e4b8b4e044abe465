/*
 * Builds the world that the wall tests share: a tool island, a wall rule and a wall building type.
 * The constructor sets up the rule first and then the type that uses it. Tests call Start, then
 * either drive the tool through Island or use Place to put a finished wall directly into the
 * registry. The static helpers convert between arrays and the path list and fetch a building's
 * wall art.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.AssetManagement;
using Ovra.Core.Spatial;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Tools;
using Ovra.Tools.BuildingToolValidators;

namespace Ovra.Game.Tests.Tools.Walls;

/// <summary>
/// The tool island with a wall type: art whose towers and gate carry three renderers and a box, whose segment carries
/// one, on the building layer; a wall rule tuned for the flat ground and the wall spawner.
/// </summary>
public sealed class WallIsland : IDisposable
{
    /// <summary>
    /// Shared by building types and art templates, so that the ids handed out by this island
    /// differ. The first type takes 900 and its art root 901.
    /// </summary>
    private long _nextId = 900;

    public WallIsland()
    {
        Rule = new ValidateWall
        {
            RaycastLayers = 1 << ToolIsland.GROUND_LAYER,
            ValidateLayers = 1 << BuildingManager.BUILDING_LAYER,
            StartLength = 8f,
            MaxTotalLength = 30f,
            MaxCenterDistance = 15f,
            MaxHeightDifference = 2f,
            MaxAngle = 0.6f,
            EdgePadding = 0.3f,
            CornerPadding = 0.3f,
            SnapDistance = 1f,
            StepSize = 0.25f,
            TerrainMinDifference = 0.3f,
            TerrainMaxDifference = 3f,
            TerrainMinTowerDistance = 1.5f,
            PathfindMaxHeightDifference = 3f,
            CellSize = new Vector2(4f, 4f),
            GridSize = new Vector2Int(64, 64),
        };
        // Has to follow the rule's assignment, because WallType puts Rule into the type's
        // placement rules.
        Wall = WallType("Wall", withArt: true);
    }

    public ToolIsland Island { get; } = new();

    public ValidateWall Rule { get; }

    public BuildingSetting Wall { get; }

    /// <summary>
    /// Read from the island on each access, so nothing is held here that could go stale.
    /// </summary>
    public BuildingManager Registry => Island.Registry;

    public void Start() => Island.Start();

    /// <summary>A wall type with the rule and the wall spawner; without art its art is a plain box.</summary>
    public BuildingSetting WallType(string name, bool withArt, bool withRule = true, int baseScore = 5)
    {
        var type = new BuildingSetting
        {
            Guid = new AssetGuid(_nextId++, 3),
            BaseScore = baseScore,
            RotationSteps = 4,
            SkipSnapping = true,
            CanBePlayerPlaced = true,
            OverrideSpawner = new WallPlacement(),
            PlacementRules = withRule ? [Rule] : [],
            ArtPrefabs = [withArt ? ArtTemplate(name) : PlainTemplate(name)],
        };
        ((Ovra.Engine.Assets.DataAsset)type).Name = name;
        Island.GuidSettings.ScriptableObjectsWithGuids.Add(type);
        return type;
    }

    /// <summary>A placed wall along the path, made as the spawner makes one.</summary>
    public Building Place(params Vector3[] path) => Place(Wall, path);

    public Building Place(BuildingSetting type, params Vector3[] path)
    {
        // Only the two end points count, so a bend does not shift the centre. A path from z = 0 to
        // z = 7 is centred at 3.5.
        Vector3 centre = (path[0] + path[^1]) * 0.5f;
        Building building = Registry.Create(type, 0, 0, default, false, -1, centre, Vector3.One, Vector3.Zero);
        WallArt art = Art(building);
        // The path is set before binding, so that the building receives the colliders of the
        // pieces made for it. The created event comes last, when listeners can already find a
        // complete wall, and the sync lets later physics queries see it.
        art.SetPath(Path(path));
        art.BindToBuilding();
        Registry.RaiseBuildingCreated(building, false);
        Physics.SyncTransforms();
        return building;
    }

    public static WallArt Art(Building building) => building.ArtInstance.GetComponent<WallArt>()!;

    public static ArrayList<Vector3> Path(params Vector3[] points)
    {
        // The list is a value type whose default is a usable empty list, so it needs no
        // constructor call.
        ArrayList<Vector3> path = default;
        foreach (Vector3 point in points)
        {
            path.Add(point);
        }

        return path;
    }

    public static Vector3[] Points(ArrayList<Vector3> path)
    {
        var points = new Vector3[path.Count];
        for (int i = 0; i < path.Count; i++)
        {
            points[i] = path[i];
        }

        return points;
    }

    public void Dispose() => Island.Dispose();

    /// <summary>
    /// The renderer counts and box sizes are relied on by tests that count renderers. The segment
    /// is 1 unit long in Z, which lets its Z scale be read as a length.
    /// </summary>
    private SceneObject ArtTemplate(string name)
    {
        SceneObject root = Root(name);
        var art = root.AddComponent<WallArt>();
        art.ArtParent = root.Transform;
        art.OuterTowerPrefab = Piece(root, "OuterTower", 3, new Vector3(1.2f, 3f, 1.2f));
        art.InnerTowerPrefab = Piece(root, "InnerTower", 3, new Vector3(1f, 2.6f, 1f));
        art.SegmentPrefab = Piece(root, "Segment", 1, new Vector3(0.6f, 2f, 1f));
        art.GatePrefab = Piece(root, "Gate", 3, new Vector3(1f, 2.5f, 1.8f));
        return root;
    }

    private SceneObject PlainTemplate(string name)
    {
        SceneObject root = Root(name);
        Piece(root, "Body", 1, new Vector3(1f, 2f, 1f));
        return root;
    }

    private SceneObject Root(string name)
    {
        SceneObject root = SceneObject.CreateDetached(name + "_01");
        // Kept inactive because it serves as a template; a copy made from it has to be activated
        // by whoever instantiates it.
        root.SetActive(false);
        root.Layer = BuildingManager.BUILDING_LAYER;
        root.AddComponent<PrefabWithGuid>().Guid = new AssetGuid(_nextId++, 7);
        return root;
    }

    private static SceneObject Piece(SceneObject root, string name, int renderers, Vector3 size)
    {
        SceneObject piece = SceneObject.CreateDetached(name);
        piece.Layer = BuildingManager.BUILDING_LAYER;
        piece.Transform.SetParent(root.Transform, false);
        var box = piece.AddComponent<BoxCollider>();
        box.Size = size;
        // Raises the box by half its height so that it stands on the piece's origin: a tower 3
        // high gets its centre at 1.5 and spans 0 to 3.
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        for (int i = 0; i < renderers; i++)
        {
            // Renderers go on child objects, so one piece can carry several of them next to its
            // single box.
            SceneObject part = SceneObject.CreateDetached(name + " part " + i);
            part.Layer = BuildingManager.BUILDING_LAYER;
            part.Transform.SetParent(piece.Transform, false);
            part.AddComponent<MeshRenderer>().Mesh = new Mesh(name);
        }

        return piece;
    }
}
