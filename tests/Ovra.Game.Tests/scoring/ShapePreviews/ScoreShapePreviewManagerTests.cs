/*
 * Checks which discs, shapes and sight lines ScoreShapePreviewManager puts in the scene and when
 * it takes them down. The constructor adds the manager to the tool island's own managers and
 * starts the island; a test then either passes areas straight to SetUpAreas or activates a
 * building tool and steps the host so the manager reacts to it. Expected objects are recognised by
 * reference, since the settings hold a separate mesh per shape and separate materials for normal
 * and enlarged areas. Helpers at the end build collider trees and read back what was drawn.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine;
using Ovra.Engine.Hosting;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.Tools;
using Ovra.Scores;
using Ovra.Tools;

namespace Ovra.Game.Tests.Scoring.ShapePreviews;

/// <summary>The score-area previews on the tool island, with the manager registered after the tool manager.</summary>
public sealed class ScoreShapePreviewManagerTests : IDisposable
{
    private readonly ToolIsland _island = new();
    private readonly ScoreShapePreviewManagerSettings _settings = new()
    {
        RadiusMesh = new Mesh("Radius"),
        BoxMesh = new Mesh("Box"),
        CapsuleMesh = new Mesh("Capsule"),
        Area = new Material(DefaultShaders.UNLIT, "Area"),
        AreaModified = new Material(DefaultShaders.UNLIT, "Area Modified"),
    };

    public ScoreShapePreviewManagerTests()
    {
        // Held in a local because the lambda takes the property's place; reading Root.Factory
        // inside it would call itself without end.
        Func<IEnumerable<IManager>?> tools = _island.Root.Factory;
        _island.Root.Factory = () => tools()!.Append(new ScoreShapePreviewManager(_settings));
        _island.Start();
    }

    private ScoreShapePreviewManager Previews => RootManager.GetManager<ScoreShapePreviewManager>();

    public void Dispose() => _island.Dispose();

    /// <summary>
    /// The preview scale is 2 x radius x modifier and the copy leaves the modifier out: radius 6 at
    /// 1.5 gives 18 and 12. A zero radius and the two other kinds draw nothing.
    /// </summary>
    public static IEnumerable<object[]> RadiusCases => new object[][]
    {
        // kind, radius, area modifier, expected preview scale (0: none drawn), expected normal-size copy scale (0: none)
        new object[] { ScoreAreaType.Radius, 6f, 1f, 12f, 0f },
        new object[] { ScoreAreaType.Radius, 6f, 1.5f, 18f, 12f },
        new object[] { ScoreAreaType.Radius, 0f, 1f, 0f, 0f },
        new object[] { ScoreAreaType.ViewPreferFree, 6f, 1f, 0f, 0f },
        new object[] { ScoreAreaType.HeightPreferSky, 6f, 1.5f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(RadiusCases))]
    public void A_radius_area_is_a_disc_twice_its_radius_and_an_enlarged_one_keeps_a_copy_at_normal_size(ScoreAreaType kind, float radius, float modifier, float scale, float copy)
    {
        Previews.SetUpAreas([new ScoreArea { Type = kind, Radius = radius }], modifier, [], 1f);

        if (scale == 0f)
        {
            Assert.Empty(Previews.ActivePreviews);
            Assert.Empty(Previews.ModifiedSizePreviews);
            return;
        }

        ScoreShapePreview preview = Assert.Single(Previews.ActivePreviews).Preview;
        Assert.Equal(new Vector3(scale), preview.Transform.LocalScale);
        Assert.Same(_settings.RadiusMesh, preview.Renderer.Mesh);
        // The material tells the sizes apart: a disc at normal size uses Area, an enlarged one
        // AreaModified with its normal copy in Area.
        Assert.Same(copy == 0f ? _settings.Area : _settings.AreaModified, preview.Renderer.SharedMaterial);
        Assert.Null(preview.Transform.Parent);
        if (copy == 0f)
        {
            Assert.Empty(Previews.ModifiedSizePreviews);
            return;
        }

        ScoreShapePreview normal = Assert.Single(Previews.ModifiedSizePreviews);
        Assert.Equal(new Vector3(copy), normal.Transform.LocalScale);
        Assert.Same(_settings.Area, normal.Renderer.SharedMaterial);
    }

    [Fact]
    public void Every_collider_kind_of_a_shape_is_drawn_where_it_lies_and_enlarged_ones_keep_normal_copies()
    {
        var mesh = new Mesh("Shape Mesh");
        SceneObject root = SceneObject.CreateDetached("Shape");
        // The 1.5 stands on the root, so the followed parent is expected to carry it while the
        // children keep their own unscaled values.
        root.Transform.LocalScale = new Vector3(1.5f);
        BoxCollider box = Child(root, "Box", new Vector3(1f, 0f, 0f), new Vector3(1f, 2f, 1f)).AddComponent<BoxCollider>();
        // Size times the part's scale (1, 2, 1) gives the drawn (2, 2, 4). The centre is added to
        // the part's position unscaled: (1, 0, 0) + (0, 0.5, 0) = (1, 0.5, 0).
        box.Size = new Vector3(2f, 1f, 4f);
        box.Center = new Vector3(0f, 0.5f, 0f);
        SphereCollider sphere = Child(root, "Sphere", new Vector3(0f, 2f, 0f), Vector3.One).AddComponent<SphereCollider>();
        sphere.Radius = 1.5f;
        CapsuleCollider capsule = Child(root, "Capsule", Vector3.Zero, new Vector3(1f, 1f, 2f)).AddComponent<CapsuleCollider>();
        capsule.Height = 4f;
        capsule.Radius = 1f;
        // 1 is the y axis. Half of height 4 and the diameter 2 give (2, 2, 2), and the z scale of
        // 2 makes that (2, 2, 4).
        capsule.Direction = 1;
        Child(root, "Mesh", new Vector3(0f, 0f, 3f), new Vector3(2f, 1f, 1f)).AddComponent<MeshCollider>().SharedMesh = mesh;
        BaseScoreShape shape = Instantiate<ScoreShape>(root, new Vector3(4f, 0f, 5f));

        // Both modifiers are passed, yet the copies below are smaller by 1.5 alone: the 1.25 has
        // no effect on a ScoreShape.
        Previews.SetUpAreas([], 1.5f, [shape], 1.25f);

        (SceneObject parent, BaseScoreShape followed) = Assert.Single(Previews.ActiveCustomPreviews);
        Assert.Same(shape, followed);
        Assert.Equal(ScoreShapePreviewManager.SHAPE_PARENT_NAME, parent.Name);
        Assert.Equal(new Vector3(1.5f), parent.Transform.LocalScale);
        Assert.Equal(new Vector3(4f, 0f, 5f), parent.Transform.Position);
        var drawn = Drawn(parent, _settings.AreaModified);
        Assert.Equal(4, drawn.Count);
        Assert.Equal((_settings.BoxMesh, new Vector3(2f, 2f, 4f), new Vector3(1f, 0.5f, 0f)), drawn[0]);
        Assert.Equal((_settings.RadiusMesh, new Vector3(3f), new Vector3(0f, 2f, 0f)), drawn[1]);
        // Height 4 and radius 1 along y: half the height along the axis, the diameter across, times the collider's scale.
        Assert.Equal((_settings.CapsuleMesh, new Vector3(2f, 2f, 4f), Vector3.Zero), drawn[2]);
        Assert.Equal((mesh, new Vector3(2f, 1f, 1f), new Vector3(0f, 0f, 3f)), drawn[3]);

        var copies = Drawn(parent, _settings.Area);
        Assert.Equal(4, copies.Count);
        Assert.Equal(4, Previews.ModifiedSizePreviews.Count);
        for (int i = 0; i < 4; i++)
        {
            // The copies hang under the parent scaled by 1.5, so dividing their local scale by 1.5
            // cancels it: the sphere's 3 becomes 2 locally and 3 in the world. Local positions
            // stay equal, so a copy sits at the centre of its enlarged part.
            AssertClose(drawn[i].Scale / 1.5f, copies[i].Scale);
            Assert.Equal(drawn[i].Position, copies[i].Position);
        }
    }

    [Fact]
    public void A_cone_copy_is_shrunk_across_by_the_cone_modifier_only()
    {
        var mesh = new Mesh("Cone Mesh");
        SceneObject root = SceneObject.CreateDetached("Cone");
        Child(root, "Mesh", Vector3.Zero, new Vector3(80f, 60f, 80f)).AddComponent<MeshCollider>().SharedMesh = mesh;
        BaseScoreShape cone = Instantiate<ScoreCone>(root, Vector3.Zero);

        // Only the last argument shrinks the cone's copy, and only across: 80 / 1.25 = 64 for x
        // and z, with y kept at 60. The 1.5 plays no part in it.
        Previews.SetUpAreas([], 1.5f, [cone], 1.25f);

        SceneObject parent = Assert.Single(Previews.ActiveCustomPreviews).Parent;
        Assert.Equal(new Vector3(80f, 60f, 80f), Assert.Single(Drawn(parent, _settings.AreaModified)).Scale);
        AssertClose(new Vector3(64f, 60f, 64f), Assert.Single(Drawn(parent, _settings.Area)).Scale);
    }

    [Fact]
    public void Holding_a_building_builds_its_areas_once_and_they_follow_the_preview_until_the_tool_closes()
    {
        BuildingSetting house = ShapedHouse();
        BuildingTool tool = _island.Activate(house);
        ScoreShapePreview disc = Assert.Single(Previews.ActivePreviews).Preview;
        SceneObject parent = Assert.Single(Previews.ActiveCustomPreviews).Parent;

        tool.State!.Transform!.Rotation = Rotations.Euler(0f, 90f, 0f);
        // Several steps with the tool still open: the same objects must come back, so the areas
        // are moved along with the building and not rebuilt.
        _island.Host.Step(3);

        Assert.Same(disc, Assert.Single(Previews.ActivePreviews).Preview);
        Assert.Same(parent, Assert.Single(Previews.ActiveCustomPreviews).Parent);
        Transform held = tool.State.Transform;
        // The offset (0, 0, 2) turns with the building.
        AssertClose(held.Position + new Vector3(2f, 0f, 0f), disc.Transform.Position);
        BaseScoreShape shape = Assert.Single(tool.State.ScoreShapes);
        AssertClose(shape.Transform.Position, parent.Transform.Position);

        _island.Tools.DeactivateCurrentTool();
        // The checks come after a step, which gives the manager a frame to drop the tool and the
        // scene a chance to destroy its objects.
        _island.Host.Step();

        Assert.Null(Previews.CurrentTool);
        Assert.Empty(Previews.ActivePreviews);
        Assert.Empty(Previews.ActiveCustomPreviews);
        Assert.False(disc.IsAlive);
        Assert.False(parent.IsAlive);
    }

    [Fact]
    public void A_modifier_that_resets_rebuilds_the_areas_at_the_tool_s_new_size()
    {
        BuildingTool tool = _island.Activate(ShapedHouse());
        tool.State!.AreaModifier = 1.5f;
        // Setting AreaModifier is followed by this call to have the areas rebuilt. The house's
        // radius of 3 then gives 2 x 3 x 1.5 = 9, and 6 again once the modifier is back at 1.
        Previews.OnScoreAreaSizeModified();
        ScoreShapePreview enlarged = Assert.Single(Previews.ActivePreviews).Preview;
        Assert.Equal(new Vector3(9f), enlarged.Transform.LocalScale);
        Assert.Same(_settings.AreaModified, enlarged.Renderer.SharedMaterial);

        tool.State.AreaModifier = 1f;
        Previews.OnScoreAreaSizeModified();
        _island.Host.Step();

        ScoreShapePreview normal = Assert.Single(Previews.ActivePreviews).Preview;
        Assert.False(enlarged.IsAlive);
        Assert.Equal(new Vector3(6f), normal.Transform.LocalScale);
        Assert.Same(_settings.Area, normal.Renderer.SharedMaterial);
        // The rebuild replaces the preview objects only; the tool's shape that they follow must
        // survive it.
        Assert.True(Assert.Single(Previews.ActiveCustomPreviews).Shape.IsAlive);
    }

    [Fact]
    public void Re_picking_the_art_points_the_shape_previews_at_the_new_shapes()
    {
        BuildingSetting house = ShapedHouse();
        // A second variant gives PickNewArtVariant something else to choose.
        house.ArtPrefabs = [house.ArtPrefabs[0], _island.House("Cabin").ArtPrefabs[0]];
        BuildingTool tool = _island.Activate(house);
        _island.Host.Step();
        SceneObject oldParent = Assert.Single(Previews.ActiveCustomPreviews).Parent;

        tool.PickNewArtVariant();
        // Moved after the re-pick so that a preview still tied to the old shapes would be left
        // behind and fail the position check.
        tool.State!.Transform!.Position += new Vector3(3f, 0f, 0f);
        _island.Host.Step(2);

        (SceneObject parent, BaseScoreShape followed) = Assert.Single(Previews.ActiveCustomPreviews);
        Assert.Same(Assert.Single(tool.State.ScoreShapes), followed);
        Assert.True(followed.IsAlive);
        Assert.False(oldParent.IsAlive);
        AssertClose(followed.Transform.Position, parent.Transform.Position);
        Assert.Single(Previews.ActivePreviews);
    }

    [Fact]
    public void Each_line_event_is_drawn_once_in_its_style_from_a_pool_that_stops_growing()
    {
        BuildingSetting house = ShapedHouse();
        _island.Activate(house);
        var start = new Vector3(1f, 2f, 3f);
        var end = new Vector3(1f, 2f, 8f);
        // The cast 9 checks the fallback: it is expected to show in the Mill style, hence Mill
        // twice below.
        RayType[] types = [RayType.Shaman, RayType.Pyre, RayType.LightHouse, RayType.Mill, (RayType)9];
        foreach (RayType type in types)
        {
            house.RaiseScoreLineCheck(new ScoreLineEventInfo { Start = start, End = end, RayType = type });
        }

        _island.Host.Step();

        Assert.Equal(types.Length, Previews.ActiveLines.Count);
        // Single makes sure just one style object is switched on per line; its name identifies the
        // style.
        string[] shown = Previews.ActiveLines.Select(l => Assert.Single(ShownRenderers(l)).SceneObject.Name).ToArray();
        Assert.Equal(["Shaman", "Pyre", "LightHouse", "Mill", "Mill"], shown);
        ScoreShapeLinePreview first = Previews.ActiveLines[0];
        Assert.Equal(start, first.Transform.Position);
        AssertClose(Vector3.UnitZ, first.Transform.Forward);
        Material material = Assert.Single(ShownRenderers(first)).GetInstanceMaterial();
        // The magnitude is the distance from start to end, here 8 - 3 = 5 along z.
        Assert.Equal(5f, material.GetFloat(ScoreShapePreviewManagerSettings.VIEW_RAY_MAGNITUDE));
        Assert.Equal(new Vector4(start, 0f), material.GetVector(ScoreShapePreviewManagerSettings.VIEW_RAY_START_POSITION));
        Assert.Equal(new Vector4(end, 0f), material.GetVector(ScoreShapePreviewManagerSettings.VIEW_RAY_END_POSITION));

        // A frame without events hides them all; steady frames reuse the pool and allocate nothing.
        _island.Host.Step();
        Assert.Empty(Previews.ActiveLines);
        Assert.Equal(types.Length, Previews.PooledLineCount);
        // Warm-up frames let one-time allocations happen before the probe measures. Update is
        // called directly, here and in the probe, so that the rest of a host frame is not
        // measured.
        for (int warm = 0; warm < 3; warm++)
        {
            RaiseTwo(house, start, end);
            Previews.Update();
        }

        Assert.Equal(0, AllocationProbe.LeastAllocated(() =>
        {
            for (int frame = 0; frame < 50; frame++)
            {
                RaiseTwo(house, start, end);
                Previews.Update();
            }
        }));
        Assert.Equal(2, Previews.ActiveLines.Count);
        // Nothing was added to the five lines made at first: two are showing and three wait in the
        // pool.
        Assert.Equal(types.Length - 2, Previews.PooledLineCount);
    }

    [Fact]
    public void Nothing_is_drawn_for_another_tool_or_in_the_sandbox()
    {
        BuildingSetting house = ShapedHouse();
        _island.Tools.ActivateTool(new PickTool(), this);
        _island.Host.Step();
        Assert.Null(Previews.CurrentTool);
        Assert.Empty(Previews.ActivePreviews);
        _island.Tools.DeactivateCurrentTool();

        GameState.SetupNewGameState(GameMode.Sandbox);
        GameState.ApplyNextGameState();
        _island.Activate(house);
        house.RaiseScoreLineCheck(new ScoreLineEventInfo { Start = Vector3.Zero, End = Vector3.UnitZ });
        _island.Host.Step();
        // Called directly as well, with a radius area that would draw a disc in a high-score game,
        // to show that the manager itself refuses it in the sandbox.
        Previews.SetUpAreas(house.ScoreAreas, 1f, [], 1f);

        Assert.Null(Previews.CurrentTool);
        Assert.Empty(Previews.ActivePreviews);
        Assert.Empty(Previews.ActiveCustomPreviews);
        Assert.Empty(Previews.ActiveLines);
    }

    private static void RaiseTwo(BuildingSetting type, Vector3 start, Vector3 end)
    {
        type.RaiseScoreLineCheck(new ScoreLineEventInfo { Start = start, End = end, RayType = RayType.Pyre });
        type.RaiseScoreLineCheck(new ScoreLineEventInfo { Start = end, End = start, RayType = RayType.Mill });
    }

    /// <summary>A house with a radius area of 3 set 2 ahead and a one-box custom shape.</summary>
    private BuildingSetting ShapedHouse()
    {
        BuildingSetting house = _island.House("Cottage");
        SceneObject template = SceneObject.CreateDetached("Shape");
        Child(template, "Part", Vector3.Zero, Vector3.One).AddComponent<BoxCollider>();
        // The radius of 3 gives a disc of scale 6, or 9 at modifier 1.5. The offsets are expected
        // to turn with the held building.
        house.ScoreAreas =
        [
            new ScoreArea { Type = ScoreAreaType.Radius, Radius = 3f, Offset = new Vector3(0f, 0f, 2f) },
            new ScoreArea { Type = ScoreAreaType.CustomShape, CustomShape = template.AddComponent<ScoreShape>(), Offset = new Vector3(0f, 0f, 4f) },
        ];
        return house;
    }

    private static BaseScoreShape Instantiate<T>(SceneObject root, Vector3 position)
        where T : BaseScoreShape, new()
    {
        root.AddComponent<T>();
        // The shape under test is a copy made from the template, so root stays a detached pattern
        // and only the instance gets the position.
        SceneObject instance = new Template(root).Instantiate();
        instance.Transform.Position = position;
        return instance.GetComponent<T>()!;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 position, Vector3 scale)
    {
        SceneObject child = SceneObject.CreateDetached(name);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = position;
        child.Transform.LocalScale = scale;
        return child;
    }

    /// <summary>
    /// The material picks the set: AreaModified returns the enlarged parts and Area their normal
    /// copies, each in child order. Every child must have a ScoreShapePreview, or the read fails.
    /// </summary>
    private static List<(Mesh? Mesh, Vector3 Scale, Vector3 Position)> Drawn(SceneObject parent, Material? material)
    {
        var drawn = new List<(Mesh?, Vector3, Vector3)>();
        for (int i = 0; i < parent.Transform.ChildCount; i++)
        {
            ScoreShapePreview preview = parent.Transform.GetChild(i).SceneObject.GetComponent<ScoreShapePreview>()!;
            if (ReferenceEquals(preview.Renderer.SharedMaterial, material))
            {
                drawn.Add((preview.Renderer.Mesh, preview.Transform.LocalScale, preview.Transform.LocalPosition));
            }
        }

        return drawn;
    }

    private static IEnumerable<MeshRenderer> ShownRenderers(ScoreShapeLinePreview line)
    {
        var renderers = new List<MeshRenderer>();
        // Inactive objects are included and then filtered by ActiveSelf, so the result depends on
        // each object's own switch, not on its parents'.
        line.SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        return renderers.Where(r => r.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Allows for rounding from rotations and divisions such as 2 / 1.5; results that should be
    /// exact use Assert.Equal.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>A tool that is not the building tool, as the pick tools are.</summary>
    private sealed class PickTool : ITool
    {
        public void OnEnter()
        {
        }

        public void OnExit()
        {
        }

        public bool OnCancel() => true;

        public void Update()
        {
        }
    }
}
