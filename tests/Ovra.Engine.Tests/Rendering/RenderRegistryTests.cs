/*
 * Switches renderers off and on in various patterns and checks that the registry and the drawn
 * opaques keep the order of enabling. Disable and Enable change the real renderers and, in step
 * with them, a plain list of names that serves as the model. After the pattern one frame is
 * rendered, and the registry's lists and the draw list must equal that model.
 */
using System.Numerics;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Tests.Rendering;

/// <summary>Renderers stay in the order they were enabled, and are drawn in it, however many come and go.</summary>
public sealed class RenderRegistryTests : IDisposable
{
    private const int RENDERERS = 100;

    private readonly HeadlessHost _host = new(new HeadlessOptions { ScreenWidth = 320, ScreenHeight = 200 });
    private readonly RecordingBackend _backend = new();
    /// <summary>
    /// Stays in creation order, so an index names the same renderer throughout, while _expected is
    /// reordered by each change.
    /// </summary>
    private readonly List<MeshRenderer> _renderers = new();

    // What a plain list would hold: a removal takes the renderer out where it is, an enabling appends it.
    private readonly List<string> _expected = new();

    public RenderRegistryTests()
    {
        var camera = new SceneObject("Cam").AddComponent<Camera>();
        // Stands back from the origin, where all the triangles lie, so that culling drops none and
        // the draw list can be compared with the whole model.
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var mesh = new Mesh("Triangle")
        {
            Vertices = [new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f)],
            Indices = [0, 1, 2],
        };
        mesh.RecalculateBounds();
        for (var i = 0; i < RENDERERS; i++)
        {
            var renderer = new SceneObject("R" + i).AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            _renderers.Add(renderer);
            _expected.Add(renderer.Name);
        }
    }

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Cases() => new("FewFromTheMiddle", "MostOfThem", "LastOnesEveryFrame", "ReenabledInAnyOrder", "AllThenSome");

    [Theory]
    [MemberData(nameof(Cases))]
    public void Enabled_renderers_keep_their_enabling_order(string pattern)
    {
        switch (pattern)
        {
            case "FewFromTheMiddle":
                Disable(10, 20, 30);
                break;
            case "MostOfThem":
                // Leaves the multiples of 7, from 0 to 98: 15 of the 100 renderers.
                Disable(Enumerable.Range(0, RENDERERS).Where(static i => i % 7 != 0).ToArray());
                break;
            case "LastOnesEveryFrame":
                // Score lines and popups are taken off and put back every tool frame.
                Disable(40, 41);
                // The gaps at 40 and 41 stay while the tail is removed and appended 200 times. The
                // order must end as 0 to 39, 42 to 96, then 97, 98, 99.
                for (var frame = 0; frame < 200; frame++)
                {
                    Disable(97, 98, 99);
                    Enable(97, 98, 99);
                    Render();
                }

                break;
            case "ReenabledInAnyOrder":
                Disable(Enumerable.Range(0, 60).ToArray());
                // These go behind 60 to 99 in the order given, not by index. After the next two
                // calls the order is 60 to 69, 71 to 99, 25, 5, 55, 0, 70, 10.
                Enable(25, 5, 55, 0);
                Disable(70);
                Enable(70, 10);
                break;
            case "AllThenSome":
                // Empties the registry first, so the result is just R3, R1, R2.
                Disable(Enumerable.Range(0, RENDERERS).ToArray());
                Enable(3, 1, 2);
                break;
        }

        Render();
        Assert.Equal(_expected, RenderRegistry.AllRenderers.Select(static r => r.Name));
        Assert.Equal(_expected, RenderRegistry.Renderers.Select(static r => r.Name));
        Assert.Equal(_expected, RenderPipeline.LastOpaques.AsSpan().ToArray().Select(static d => d.Renderer.Name));
        Assert.Equal(_expected.Count, RenderRegistry.AllRenderers.Count);
    }

    private void Disable(params int[] indices)
    {
        foreach (var i in indices)
        {
            _renderers[i].Enabled = false;
            // Names are unique, so Remove takes out exactly this renderer and leaves the others in
            // order.
            _expected.Remove(_renderers[i].Name);
        }
    }

    private void Enable(params int[] indices)
    {
        foreach (var i in indices)
        {
            _renderers[i].Enabled = true;
            // Appended at the end, not put back in its old place, since enabling counts as joining
            // anew.
            _expected.Add(_renderers[i].Name);
        }
    }

    private void Render() => RenderPipeline.Render(_backend);
}
