/*
 * Builds a grid of 144 small buildings, renders a frame, applies one kind of change, then renders
 * again and compares the culled draw list with BruteForce. The first frame matters because it
 * leaves the pipeline with results that the change makes stale. Culled reads the list left by the
 * last Render, and BruteForce works out the expected names from the live registry, camera and
 * meshes, so both must be read before anything else changes. Names are compared in order, so a
 * wrong draw order fails as well as a missing or extra renderer.
 */
using System.Numerics;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Tests.Rendering;

/// <summary>What a frame culls to must match a walk over every renderer with freshly computed boxes, whatever changed since the last frame.</summary>
public sealed class CullingTests : IDisposable
{
    private const int COLUMNS = 12;
    private const float SPACING = 6f;

    private readonly HeadlessHost _host = new(new HeadlessOptions { ScreenWidth = 320, ScreenHeight = 200 });
    private readonly RecordingBackend _backend = new();
    private readonly Camera _camera;
    private readonly Mesh _cube = Cube(1f);
    private readonly List<SceneObject> _town = new();

    public CullingTests()
    {
        _camera = new SceneObject("Cam").AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0f, 20f, -30f);
        _camera.Transform.LookAt(new Vector3(0f, 0f, 10f));
        _camera.FarClip = 60f;
        for (var i = 0; i < COLUMNS * COLUMNS; i++)
        {
            // Columns run from -6 to 5 and are spaced 6 apart, so the grid covers -36 to 30 on X
            // and Z. Index 78 is column 6, row 6, and lands on the origin.
            var position = new Vector3(((i % COLUMNS) - (COLUMNS / 2)) * SPACING, 0f, ((i / COLUMNS) - (COLUMNS / 2)) * SPACING);
            _town.Add(Building("B" + i, position));
        }
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Passes names instead of values because Change is private and can't appear in a public
    /// method's signature.
    /// </summary>
    public static TheoryData<string> Changes() => new(Enum.GetNames<Change>());

    private enum Change
    {
        Nothing,
        MoveIntoView,
        MoveOutOfView,
        MoveParentOutOfView,
        TurnCamera,
        Add,
        AddInactiveThenActivate,
        DisableRenderer,
        Deactivate,
        Destroy,
        ReenableAfterMove,
        SwapMesh,
        GrowSharedMeshBounds,
        ZeroBoundsMesh,
        ChangeLayer,
        ManyMovesForcingRebuild,
        MoveChildOnly,
        MoveOutAndBackInOneFrame,
        DestroyThenAddInItsPlace,
        MoveManyOutAndAddMany,
        DestroyMostThenAdd,
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_culls_to_what_a_walk_over_every_renderer_finds(string change)
    {
        Render();
        Assert.Equal(BruteForce(), Culled());

        Apply(Enum.Parse<Change>(change));
        _host.Step();
        Render();

        var expected = BruteForce();
        Assert.Equal(expected, Culled());
        // IsVisible must agree for the renderers left out too, so a flag left over from the first
        // frame fails here.
        Assert.All(RenderRegistry.AllRenderers, r => Assert.Equal(expected.Contains(r.Name), r.IsVisible));
    }

    private void Apply(Change change)
    {
        // 12 * 6 + 6 = 78 is the building at the origin, which the camera sees; index 0 sits at
        // (-36, 0, -36), far to the side of the view.
        var inView = _town[(COLUMNS * (COLUMNS / 2)) + (COLUMNS / 2)];
        var outOfView = _town[0];
        switch (change)
        {
            case Change.Nothing:
                break;
            case Change.MoveIntoView:
                outOfView.Transform.Position = new Vector3(1f, 0f, 2f);
                break;
            case Change.MoveOutOfView:
                inView.Transform.Position = new Vector3(0f, 0f, -200f);
                break;
            case Change.MoveParentOutOfView:
                var parent = new SceneObject("Parent");
                inView.Transform.SetParent(parent.Transform, true);
                // Moves only the parent, so the building's renderers change place without their
                // own transforms being set.
                parent.Transform.Position = new Vector3(300f, 0f, 0f);
                break;
            case Change.TurnCamera:
                _camera.Transform.LookAt(new Vector3(-40f, 0f, -20f));
                break;
            case Change.Add:
                Building("New", new Vector3(3f, 0f, 3f));
                break;
            case Change.AddInactiveThenActivate:
                var late = Building("Late", new Vector3(-3f, 0f, 3f));
                late.SetActive(false);
                // The move happens while inactive, so the box used after activation must be the
                // new one.
                late.Transform.Position = new Vector3(-2f, 0f, 2f);
                late.SetActive(true);
                break;
            case Change.DisableRenderer:
                inView.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Enabled = false;
                break;
            case Change.Deactivate:
                inView.SetActive(false);
                break;
            case Change.Destroy:
                SceneObject.Destroy(inView);
                break;
            case Change.ReenableAfterMove:
                inView.SetActive(false);
                // Both buildings move while inactive and swap roles, one leaving the view and one
                // entering it.
                inView.Transform.Position = new Vector3(0f, 0f, -200f);
                outOfView.SetActive(false);
                outOfView.Transform.Position = new Vector3(-1f, 0f, 1f);
                inView.SetActive(true);
                outOfView.SetActive(true);
                break;
            case Change.SwapMesh:
                // A mesh far off its object's origin: the box moves though the transform does not.
                var offset = Cube(1f);
                offset.Vertices = offset.Vertices.Select(v => v + new Vector3(0f, 0f, -150f)).ToArray();
                offset.RecalculateBounds();
                inView.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Mesh = offset;
                break;
            case Change.GrowSharedMeshBounds:
                // Changes the bounds of a mesh that all the buildings share; no transform moves,
                // yet each building's box grows.
                _cube.Bounds = new Bounds(Vector3.Zero, new Vector3(200f, 1f, 200f));
                break;
            case Change.ZeroBoundsMesh:
                // Bounds are not computed for this mesh. BruteForce keeps a renderer whose box has
                // zero extents, even out of view.
                outOfView.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Mesh = new Mesh("Unbounded")
                {
                    Vertices = _cube.Vertices,
                    Indices = _cube.Indices,
                };
                break;
            case Change.ChangeLayer:
                inView.Transform.GetChild(0).SceneObject.Layer = 5;
                // Clears bit 5 only, so just the one part moved to that layer drops out.
                _camera.CullingMask = ~(1 << 5);
                break;
            case Change.ManyMovesForcingRebuild:
                for (var i = 0; i < _town.Count; i++)
                {
                    // Scatters the buildings over X -25 to 24 and Z -30 to 49; i = 10 gives 70 %
                    // 50 - 25 = -5 and 130 % 80 - 30 = 20.
                    _town[i].Transform.Position = new Vector3(((i * 7) % 50) - 25f, 0f, ((i * 13) % 80) - 30f);
                }

                break;
            case Change.MoveChildOnly:
                outOfView.Transform.GetChild(1).LocalPosition = new Vector3(0f, 0f, 60f);
                inView.Transform.GetChild(1).LocalPosition = new Vector3(0f, 0f, -120f);
                break;
            case Change.MoveOutAndBackInOneFrame:
                var at = inView.Transform.Position;
                inView.Transform.Position = new Vector3(0f, 0f, -200f);
                // This extra frame culls the building while it is away, so the next one has to
                // bring it back.
                Render();
                inView.Transform.Position = at;
                break;
            case Change.DestroyThenAddInItsPlace:
                SceneObject.Destroy(inView);
                // The step lets the destroy take effect before the replacement is registered.
                _host.Step();
                Building("Replacement", inView.Transform.Position);
                break;
            case Change.DestroyMostThenAdd:
                // Enough holes that the registration closes them: the draws keep their order across the move.
                for (var i = 0; i < _town.Count; i++)
                {
                    // Keeps indices 0, 4, 8 and so on, 36 of the 144.
                    if (i % 4 != 0)
                    {
                        SceneObject.Destroy(_town[i]);
                    }
                }

                _host.Step();
                Building("AfterHoles", new Vector3(2f, 0f, 4f));
                break;
            case Change.MoveManyOutAndAddMany:
                for (var i = 0; i < _town.Count; i += 2)
                {
                    _town[i].Transform.Position += new Vector3(0f, 0f, 400f);
                }

                for (var i = 0; i < 40; i++)
                {
                    Building("Added" + i, new Vector3((i % 8) - 4f, 0f, i / 8));
                }

                break;
        }
    }

    private SceneObject Building(string name, Vector3 position)
    {
        var root = new SceneObject(name);
        root.Transform.Position = position;
        for (var p = 0; p < 2; p++)
        {
            var part = new SceneObject(name + "." + p);
            part.Transform.SetParent(root.Transform, false);
            part.Transform.LocalPosition = new Vector3(0f, p * 1.5f, 0f);
            part.AddComponent<MeshRenderer>().Mesh = _cube;
        }

        return root;
    }

    private void Render()
    {
        _backend.Calls.Clear();
        RenderPipeline.Render(_backend);
    }

    private static List<string> Culled()
    {
        var names = new List<string>();
        foreach (var item in RenderPipeline.LastOpaques.AsSpan())
        {
            names.Add(item.Renderer.Name);
        }

        return names;
    }

    // Every enabled renderer in registration order, each box computed anew from its mesh and transform.
    private List<string> BruteForce()
    {
        var frustum = new Frustum(_camera.ViewProjectionMatrix);
        var names = new List<string>();
        foreach (var r in RenderRegistry.AllRenderers)
        {
            // The cast and the ! hold because the tests in this class add only MeshRenderers with
            // a mesh.
            var mesh = ((MeshRenderer)r).Mesh!;
            var bounds = MeshRenderer.TransformBounds(mesh.Bounds, r.Transform.LocalToWorldMatrix);
            // A layer outside the mask always drops the renderer. The frustum test applies only to
            // boxes with some extent, so a zero-sized box is kept wherever it is.
            if ((_camera.CullingMask & (1 << r.SceneObject.Layer)) == 0 || (bounds.Extents != Vector3.Zero && !frustum.Intersects(bounds)))
            {
                continue;
            }

            names.Add(r.Name);
        }

        return names;
    }

    private static Mesh Cube(float size)
    {
        var h = size / 2f;
        // One triangle is enough here: its corners reach -h and h on each axis, so the bounds
        // equal those of a full cube.
        var mesh = new Mesh("Cube")
        {
            Vertices = [new Vector3(-h), new Vector3(h, -h, -h), new Vector3(h)],
            Indices = [0, 1, 2],
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
