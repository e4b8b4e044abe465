/*
 * Sets up a world in which placement scoring can run without the full game, and records what
 * scoring reports. Building types made here share one tracking list and write their events as
 * short strings into one log. A test makes its types, starts the island, places buildings and
 * blocks, positions the preview and then asks for a total. The preview fills the tool state that
 * scoring reads, so it has to be set before the first total. Fake spirit and sacred-rock managers
 * join the world's own managers and let a test choose their answers.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Assets;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Scores;
using Ovra.Tools;

namespace Ovra.Game.Tests.Buildings.Scoring;

/// <summary>
/// A small island for placement scoring: flat ground a little below the buildings' centres, building types with
/// box art (2 x 3 x 2), a preview with its own collider, and stand-in spirit and sacred-rock managers.
/// </summary>
public sealed class ScoringIsland : IDisposable
{
    public const int SCENERY_LAYER = 0;
    /// <summary>
    /// Layers are bit positions: tests build masks from them with 1 &lt;&lt; layer.
    /// </summary>
    public const int WATER_LAYER = 8;
    public const int GROUND_LAYER = 27;
    public const int ROCK_LAYER = 28;

    private SceneObject? _preview;

    public ScoringIsland()
    {
        // The world's factory is kept in a local first. Reading World.Root.Factory inside the new
        // lambda would find the lambda itself and recurse without end.
        Func<IEnumerable<IManager>?> registered = World.Root.Factory;
        World.Root.Factory = () => new IManager[] { Spirits, Rocks }.Concat(registered()!);
        // Centred at -2 and 1 thick, so the surface lies at y -1.5, level with the underside of
        // art 3 high that is centred at y 0.
        Block("Ground", new Vector3(0f, -2f, 0f), new Vector3(400f, 1f, 400f), GROUND_LAYER);
    }

    public BuildingWorld World { get; } = new();

    public FakeSpirits Spirits { get; } = new();

    public FakeSacredRocks Rocks { get; } = new();

    public BuildingToolState State { get; } = new();

    /// <summary>The tool's tracking list, handed to every type made here.</summary>
    public List<(Building Building, int Score)> Tracking { get; } = new();

    public List<string> Events { get; } = new();

    public static ScriptableCurve Linear(float start, float end) => new() { Curve = Curve.Linear(0f, start, 1f, end) };

    public static ScoreArea Radius(float radius) => new() { Type = ScoreAreaType.Radius, Radius = radius };

    public BuildingSetting Type(string name, int baseScore = 0, Vector3? artSize = null)
    {
        BuildingSetting type = World.Type(name);
        type.BaseScore = baseScore;
        // Resizes the collider on the first child of the first art prefab, so it affects buildings
        // placed afterwards. Null keeps the size the world gave the type.
        if (artSize is { } size)
        {
            type.ArtPrefabs[0].Transform.GetChild(0).SceneObject.GetComponent<BoxCollider>()!.Size = size;
        }

        type.SetScoreTrackingList(Tracking);
        // Each handler puts the type's name first, so tests can filter one type's events by prefix
        // or compare a whole entry such as "Fisher reach 3".
        type.OnScoreInReach += e => Events.Add($"{name} reach {e.Score}{(e.ShowSpiritIcon ? " spirit" : "")}");
        type.OnScoreLineCheck += e => Events.Add($"{name} line {(e.IsGood ? "good" : "bad")}");
        type.OnScoreModifierInReach += e => Events.Add($"{name} modifier {e.Modifier}");
        type.OnSpecialScorePreview += e => Events.Add($"{name} special {e.Score}");
        type.OnNewTotalScore += (total, _) => Events.Add($"{name} total {total}");
        type.OnPreviewUIScore += score => Events.Add($"{name} ui {score}");
        return type;
    }

    public void Start()
    {
        World.Start();
        // Blocks and types may have been positioned before the start; syncing makes physics
        // queries see them where they are now.
        Physics.SyncTransforms();
    }

    public Building Place(BuildingSetting type, float x, float z, float y = 0f) => World.Place(type, new Vector3(x, y, z));

    public SceneObject Block(string name, Vector3 centre, Vector3 size, int layer)
    {
        var block = new SceneObject(name) { Layer = layer };
        block.Transform.Position = centre;
        block.AddComponent<BoxCollider>().Size = size;
        return block;
    }

    /// <summary>Moves the preview (made on first use, with a collider on the building layer) to a spot.</summary>
    public BuildingToolState Preview(float x, float z, float y = 0f)
    {
        // The preview is created once and reused. Later calls write only its position, so a
        // rotation set by a test stays until the test resets it.
        if (_preview == null)
        {
            _preview = new SceneObject("Preview") { Layer = BuildingManager.BUILDING_LAYER };
            State.Building = _preview;
            State.Transform = _preview.Transform;
            // The collider is on the building layer, where a search for neighbours can meet it,
            // and is listed in the state as the preview's own.
            State.Colliders.Add(_preview.AddComponent<BoxCollider>());
        }

        _preview.Transform.Position = new Vector3(x, y, z);
        return State;
    }

    public int Total(BuildingSetting type)
    {
        // Objects placed, moved or turned since the last query must reach physics first, or
        // overlaps and rays would use their old places.
        Physics.SyncTransforms();
        // Cleared before scoring so that the log describes this pass only. Events a test still
        // needs must be read before the next total.
        Events.Clear();
        return PlacementScoring.ComputeTotal(type, State);
    }

    /// <summary>Each tracked neighbour as type name and score, sorted, so the order of overlap hits does not matter.</summary>
    public string[] Shares() => Tracking.Select(t => t.Building.Setting.AssetName + " " + t.Score).Order().ToArray();

    public void Dispose() => World.Dispose();

    public sealed class FakeSpirits : IManager, ISpiritScoring
    {
        public HashSet<Building> WithSpirit { get; } = new();

        public int SpiritScore { get; set; } = 4;

        /// <summary>
        /// A building has a spirit only if the test added that same building to the set.
        /// </summary>
        public bool HaveSpirit(Building building) => WithSpirit.Contains(building);

        /// <summary>
        /// Null stands in for a sequence of start-up steps, since this fake has nothing to load.
        /// </summary>
        public IEnumerator<string?>? Initialize() => null;

        public IEnumerator<string?>? Destroy() => null;

        public void Update()
        {
        }
    }

    public sealed class FakeSacredRocks : IManager, ISacredRockScoring
    {
        public Building? Rock { get; set; }

        /// <summary>The bonus that completes the rock.</summary>
        public int Needed { get; set; } = 3;

        public List<int> Asked { get; } = new();

        public int SacredRockScoreReward { get; set; } = 10;

        public bool BuildingIsSacredRockAndWillExplode(Building building, int score)
        {
            // Questions about other buildings are answered with no and are not logged, so Asked
            // lists only the scores offered to the chosen rock.
            if (!ReferenceEquals(building, Rock))
            {
                return false;
            }

            // Logged before the comparison, so bonuses that fall short are recorded too. With
            // Needed at 3, a score of 2 is logged and answers false, while 3 is logged and answers
            // true.
            Asked.Add(score);
            return score >= Needed;
        }

        public IEnumerator<string?>? Initialize() => null;

        public IEnumerator<string?>? Destroy() => null;

        public void Update()
        {
        }
    }
}
