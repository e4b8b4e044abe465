/*
 * Checks how a frame is put together: pass order, culling, materials, renderer features,
 * post-processing and render targets. Most tests place objects, call RenderOnce and compare the
 * lines that RecordingBackend wrote, or read visibility and counts afterwards. Passes write into
 * the backend's own list, so line order is frame order. Tests of the headless renderer step the
 * host instead and read that renderer's backend and statistics.
 */
using System.Numerics;
using Ovra.Engine.Hosting;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Tests.Rendering;

public sealed class RenderPipelineTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { ScreenWidth = 320, ScreenHeight = 200 });
    private readonly RecordingBackend _backend = new();
    private readonly Camera _camera;

    public RenderPipelineTests()
    {
        // The camera keeps its default transform. It looks along positive Z, so the tests put what
        // should be seen at positive Z and what should be culled at negative Z.
        _camera = new SceneObject("Cam").AddComponent<Camera>();
        _camera.SceneObject.Tag = "MainCamera";
    }

    public void Dispose() => _host.Dispose();

    private static Mesh Cube()
    {
        var mesh = new Mesh("Cube")
        {
            Vertices = new[] { new Vector3(-0.5f), new Vector3(0.5f, -0.5f, -0.5f), new Vector3(0.5f) },
            Indices = new[] { 0, 1, 2 },
        };
        // The three vertices reach from -0.5 to 0.5 on each axis, so the bounds are a unit cube
        // although the mesh is a single triangle.
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Each call builds its own mesh, so a test can change the sub-meshes of one renderer without
    /// touching another. The material may be null; such a renderer is still culled, counted and
    /// drawn as an opaque.
    /// </summary>
    private static MeshRenderer Place(string name, Vector3 position, Material? material = null, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = Cube();
        r.Material = material;
        return r;
    }

    private List<string> RenderOnce()
    {
        // Cleared in place, not replaced, because passes and features hold this list as their
        // journal. A list returned earlier therefore shows the newest frame.
        _backend.Calls.Clear();
        RenderPipeline.Render(_backend);
        return _backend.Calls;
    }

    [Fact]
    public void Passes_run_at_their_points_between_the_pipelines_own_steps_in_enqueue_order()
    {
        Place("Opaque", new Vector3(0f, 0f, 5f), new Material("Standard", "M"));
        // Queue 3000 puts Glass among the transparents, while M keeps the default queue and is
        // drawn with the opaques.
        Place("Glass", new Vector3(0f, 0f, 6f), new Material("Standard", "T") { RenderQueue = 3000 });
        var journal = _backend.Calls;
        // Listed out of frame order, so the expected sequence can only come from each pass's
        // RenderPassEvent. The two passes at BeforeRenderingTransparents share a point and show
        // that enqueue order decides between them.
        var passes = new[]
        {
            new RecordingPass("after-post", RenderPassEvent.AfterRenderingPostProcessing, journal),
            new RecordingPass("before-transparents-1", RenderPassEvent.BeforeRenderingTransparents, journal),
            new RecordingPass("after-rendering", RenderPassEvent.AfterRendering, journal),
            new RecordingPass("before-transparents-2", RenderPassEvent.BeforeRenderingTransparents, journal),
            new RecordingPass("after-transparents", RenderPassEvent.AfterRenderingTransparents, journal),
            new RecordingPass("before-post", RenderPassEvent.BeforeRenderingPostProcessing, journal),
        };
        RenderPipeline.OnBeginCameraRendering += frame =>
        {
            foreach (var p in passes)
            {
                frame.EnqueuePass(p);
            }
        };

        var calls = RenderOnce();

        // The passes after the post-processing still come before the copy to the screen; only the
        // AfterRendering pass follows it, just ahead of the camera's end.
        Assert.Equal(
            new[]
            {
                "begin Cam", "target _CameraColorTexture", "clear",
                "target _CameraColorTexture", "draw Opaque M 0",
                "pass before-transparents-1", "pass before-transparents-2",
                "target _CameraColorTexture", "draw Glass T 0",
                "pass after-transparents", "pass before-post", "pass after-post",
                "blit _CameraColorTexture > screen",
                "pass after-rendering", "end Cam",
            },
            calls);
        Assert.All(passes, p => Assert.Equal(1, p.SetupCount));
        Assert.Equal(320, passes[0].LastSetupWidth);
    }

    [Fact]
    public void A_pass_enqueued_once_runs_in_that_frame_only()
    {
        var journal = _backend.Calls;
        var pass = new RecordingPass("once", RenderPassEvent.AfterRenderingOpaques, journal);
        // Kept in a variable so that the same delegate can be taken off again below. The second
        // frame then has nobody to enqueue the pass, which shows that the queue does not carry
        // over.
        Action<CameraFrame> handler = frame => frame.EnqueuePass(pass);
        RenderPipeline.OnBeginCameraRendering += handler;
        Assert.Contains("pass once", RenderOnce());
        RenderPipeline.OnBeginCameraRendering -= handler;
        Assert.DoesNotContain("pass once", RenderOnce());
    }

    [Fact]
    public void A_covered_screen_draws_no_camera_and_the_cameras_return_once_it_is_uncovered()
    {
        var seen = Place("Seen", new Vector3(0f, 0f, 10f));
        // An uncovered frame first makes the renderer visible. Without it, the false expected
        // later would also hold for a renderer that was never drawn.
        RenderOnce();
        Assert.True(seen.IsVisible);

        var covered = true;
        // The lambda captures the local variable, so setting covered to false further down
        // uncovers the screen without assigning the hook again.
        RenderPipeline.IsScreenCovered = () => covered;
        try
        {
            RenderOnce();
            Assert.Equal(0, RenderPipeline.LastFrameStats.Cameras);
            Assert.Equal(0, RenderPipeline.LastFrameStats.Draws);
            Assert.False(seen.IsVisible);

            covered = false;
            RenderOnce();
            Assert.Equal(1, RenderPipeline.LastFrameStats.Cameras);
            Assert.True(seen.IsVisible);
        }
        finally
        {
            // The hook is static and outlives this test, so it is taken off even when an assertion
            // fails; otherwise later tests could draw no camera.
            RenderPipeline.IsScreenCovered = null;
        }
    }

    [Fact]
    public void Culling_keeps_what_the_camera_sees_marks_it_visible_and_sorts_transparents_far_to_near()
    {
        var glass = new Material("Standard", "Glass") { RenderQueue = 3000 };
        var seen = Place("Seen", new Vector3(0f, 0f, 10f));
        var behind = Place("Behind", new Vector3(0f, 0f, -10f));
        // Stands at the same place as Seen, so only its layer can keep it out.
        var masked = Place("Masked", new Vector3(0f, 0f, 10f), layer: 5);
        var forcedOff = Place("Off", new Vector3(0f, 0f, 10f));
        forcedOff.ForceRenderingOff = true;
        var near = Place("Near", new Vector3(0f, 0f, 4f), glass);
        var far = Place("Far", new Vector3(0f, 0f, 40f), glass);
        // Sets the bit of each layer except 5.
        _camera.CullingMask = ~(1 << 5);

        RenderOnce();

        Assert.True(seen.IsVisible);
        Assert.False(behind.IsVisible);
        Assert.False(masked.IsVisible);
        Assert.False(forcedOff.IsVisible);
        Assert.Equal(new[] { "Seen" }, RenderPipeline.LastOpaques.AsSpan().ToArray().Select(i => i.Renderer.Name));
        // Far to near: z 40 comes before z 4, though Near was placed first.
        Assert.Equal(new[] { far, near }, RenderPipeline.LastTransparents.AsSpan().ToArray().Select(i => (Renderer)i.Renderer));
        // One opaque, Seen, and two transparents, Near and Far.
        Assert.Equal(3, RenderPipeline.LastFrameStats.Draws);

        // Visibility is worked out anew each frame: the renderer was seen before, and moving it
        // behind the camera must clear the mark.
        seen.Transform.Position = new Vector3(0f, 0f, -10f);
        RenderOnce();
        Assert.False(seen.IsVisible);
    }

    [Fact]
    public void Each_sub_mesh_draws_with_the_material_of_its_slot()
    {
        var r = Place("Two", new Vector3(0f, 0f, 5f));
        var mesh = r.Mesh!;
        mesh.Indices = new[] { 0, 1, 2, 2, 1, 0 };
        // The arguments are first index and index count, so the six indices split into 0 to 2 for
        // slot A and 3 to 5 for slot B.
        mesh.SetSubMeshes(new SubMesh(0, 3), new SubMesh(3, 3));
        r.SetSharedMaterials(new Material("Standard", "A"), new Material("Standard", "B"));

        var calls = RenderOnce();
        Assert.Contains("draw Two A 0", calls);
        Assert.Contains("draw Two B 0", calls);

        // Starts at 3 and takes 6, so it would end at 9 with only six indices there. The next
        // range, 0 to 4, fits but is not a whole number of triangles.
        Assert.Throws<ArgumentException>(() => mesh.SetSubMeshes(new SubMesh(3, 6)));
        Assert.Throws<ArgumentException>(() => mesh.SetSubMeshes(new SubMesh(0, 4)));
    }

    [Fact]
    public void An_instance_material_is_the_renderers_own_copy()
    {
        var shared = new Material("Standard", "Shared") { Color = Color.Red };
        var a = Place("A", Vector3.Zero, shared);
        var b = Place("B", Vector3.Zero, shared);

        // The first call makes the copy and puts it in place of the shared material for this
        // renderer; the second call must return that same copy. SharedMaterial still gives the
        // material it was made from.
        var own = a.GetInstanceMaterial();
        own.Color = Color.Blue;
        Assert.Same(own, a.Material);
        Assert.Same(own, a.GetInstanceMaterial());
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.Material);
        Assert.Same(shared, a.SharedMaterial);

        // Assigning Material drops the renderer's own copy, so both properties lead to the shared
        // one again.
        a.Material = shared;
        Assert.Same(shared, a.Material);
    }

    [Fact]
    public void Swapping_the_shared_material_keeps_one_slot_and_allocates_nothing()
    {
        var valid = new Material("Standard", "Valid");
        var invalid = new Material("Standard", "Invalid");
        var a = Place("A", new Vector3(0f, 0f, 5f), valid);
        var b = Place("B", new Vector3(0f, 0f, 5f), valid);
        // Gives the renderer two slots and an instance copy first, so the assignment below has to
        // get rid of both: one slot must remain, and Material must return the assigned material
        // and not the copy.
        a.SetSharedMaterials(valid, invalid);
        a.GetInstanceMaterial();

        a.SharedMaterial = invalid;
        Assert.Equal(1, a.MaterialCount);
        Assert.Same(invalid, a.Material);
        Assert.Same(valid, b.SharedMaterial);

        // Null is accepted and reads back as null, and a later assignment fills the slot again.
        a.SharedMaterial = null;
        Assert.Null(a.SharedMaterial);
        a.SharedMaterial = valid;
        Assert.Same(valid, a.SharedMaterial);
        Assert.Same(valid, b.SharedMaterial);

        // Two swaps in each of 100 rounds must allocate nothing. The last one leaves Valid in
        // place, which the draw line below confirms.
        Assert.Equal(0, AllocationProbe.LeastAllocated(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                a.SharedMaterial = invalid;
                a.SharedMaterial = valid;
            }
        }));
        Assert.Contains("draw A Valid 0", RenderOnce());
    }

    [Fact]
    public void Features_of_the_current_quality_level_add_passes_while_active_and_are_created_once()
    {
        var journal = _backend.Calls;
        var low = new CountingFeature("Low", journal);
        var high = new CountingFeature("High", journal);
        var lowData = new RendererData("low") { Features = { low } };
        var highData = new RendererData("high") { Features = { high } };
        // Only levels 0 and 4 get a pipeline with a counting feature, so level 2 further down must
        // show no pass line at all.
        QualityLevels.SetPipeline(0, new RenderPipelineAsset("Low", lowData));
        QualityLevels.SetPipeline(4, new RenderPipelineAsset("High", highData));

        QualityLevels.Current = 4;
        Assert.Contains("pass High", RenderOnce());
        // A second frame at the same level runs the pass again, yet Creates stays at 1: the
        // feature is set up once and then only asked for its passes.
        Assert.Contains("pass High", RenderOnce());
        Assert.Equal(1, high.Creates);

        high.SetActive(false);
        Assert.DoesNotContain("pass High", RenderOnce());

        QualityLevels.Current = 0;
        var calls = RenderOnce();
        Assert.Contains("pass Low", calls);
        Assert.DoesNotContain("pass High", calls);

        QualityLevels.Current = 2;
        Assert.DoesNotContain(RenderOnce(), c => c.StartsWith("pass", StringComparison.Ordinal));

        // Disposing the renderer data disposes the features it holds, here exactly once.
        highData.Dispose();
        Assert.Equal(1, high.Disposals);
    }

    [Fact]
    public void Post_processing_chains_without_copies_ends_in_the_final_copy_and_runs_for_game_cameras_only()
    {
        var volume = new SceneObject("Volume").AddComponent<PostProcessVolume>();
        var dof = volume.Profile.Add<DepthOfField>();
        // The effect has been added but not activated, so no blit may use its shader yet.
        Assert.DoesNotContain(RenderOnce(), c => c.Contains(DepthOfField.SHADER_NAME, StringComparison.Ordinal));

        dof.Active = true;
        dof.FocusDistance = 42f;
        Assert.Contains($"blit _CameraColorTexture > screen via {DepthOfField.SHADER_NAME}", RenderOnce());
        // With depth of field active, the camera's depth target must be the very texture that
        // shaders find under the global name.
        Assert.Same(ShaderGlobals.GetTexture(CameraFrame.DEPTH_TARGET_NAME), _camera.Frame!.DepthTarget);

        var grading = volume.Profile.Add<LiftGammaGain>();
        grading.GammaOverride = true;
        // Overriding gamma is not enough: while the value changes nothing the effect draws no
        // blit. The 0.1 set below is what brings it into the chain.
        Assert.DoesNotContain(RenderOnce(), c => c.Contains(LiftGammaGain.SHADER_NAME, StringComparison.Ordinal));

        // No copies: each effect writes the other colour target, the next reads it, and the last is the final copy.
        grading.Gamma = new Vector4(0f, 0f, 0f, 0.1f);
        // RenderOnce clears only Calls, so blits of earlier frames must go before entries 0 and 1
        // can stand for this frame.
        _backend.Blits.Clear();
        Assert.Equal(
            [$"blit _CameraColorTexture > _CameraColorTexture via {DepthOfField.SHADER_NAME}", $"blit _CameraColorTexture > screen via {LiftGammaGain.SHADER_NAME}"],
            Blits(RenderOnce()));
        // Both colour targets carry the same name, so only the references show that the effect
        // does not read the texture it writes, and that the next effect reads that result.
        Assert.NotSame(_backend.Blits[0].Source, _backend.Blits[0].Destination);
        Assert.Same(_backend.Blits[0].Destination, _backend.Blits[1].Source);

        // The anti-aliasing draws the grade before it, as the final copy, also past a pass that may read the picture
        // before it; a pass reading the colour after the post-processing gets the anti-aliased picture instead.
        _camera.Antialiasing = AntialiasingMode.Fast;
        Assert.Equal(
            [$"blit _CameraColorTexture > _CameraColorTexture via {DepthOfField.SHADER_NAME}", $"blit _CameraColorTexture > screen via {PostProcessShaders.FXAA}"],
            Blits(RenderOnce()));
        // This pass states that it does not need the anti-aliased colour, so FXAA may stay the
        // final blit to the screen.
        var blur = new RecordingPass("blur", RenderPassEvent.AfterRenderingPostProcessing, _backend.Calls) { NeedsAntialiasedColor = false };
        RenderPipeline.OnBeginCameraRendering += f => f.EnqueuePass(blur);
        Assert.Equal(
            [$"blit _CameraColorTexture > _CameraColorTexture via {DepthOfField.SHADER_NAME}", $"blit _CameraColorTexture > screen via {PostProcessShaders.FXAA}"],
            Blits(RenderOnce()));
        // This handler joins the earlier one, so blur and reader both run. The reader leaves
        // NeedsAntialiasedColor at its default, which moves FXAA into a colour target and adds a
        // plain blit to the screen.
        RenderPipeline.OnBeginCameraRendering += f => f.EnqueuePass(new RecordingPass("reader", RenderPassEvent.AfterRenderingPostProcessing, _backend.Calls));
        Assert.Equal(
            [
                $"blit _CameraColorTexture > _CameraColorTexture via {DepthOfField.SHADER_NAME}",
                $"blit _CameraColorTexture > _CameraColorTexture via {PostProcessShaders.FXAA}",
                "blit _CameraColorTexture > screen",
            ],
            Blits(RenderOnce()));

        _camera.CameraType = CameraType.Preview;
        Assert.DoesNotContain(RenderOnce(), c => c.Contains(DepthOfField.SHADER_NAME, StringComparison.Ordinal));
    }

    [Fact]
    public void A_disabled_camera_renders_into_its_texture_only_on_demand()
    {
        var booth = new SceneObject("Booth").AddComponent<Camera>();
        booth.CameraType = CameraType.Preview;
        booth.BackgroundColor = Color.Green;
        booth.TargetTexture = new RenderTexture(64, 64) { Name = "BoothTexture" };
        // Disabled, the camera is left out of the normal frame: the step below counts one camera,
        // and the texture still has the default colour.
        booth.Enabled = false;

        _host.Step();
        var headless = _host.Renderer.Backend;
        Assert.Equal(1, _host.Renderer.LastStats.Cameras);
        Assert.Equal(default, headless.PlainColorOf(booth.TargetTexture));

        // A direct call draws the camera although it is disabled. It goes through the host's own
        // backend, hence the checks on headless and not on _backend.
        booth.Render();
        Assert.Equal(Color.Green.ToColor32(), headless.PlainColorOf(booth.TargetTexture));
        Assert.Contains(headless.Blits, b => b.Destination == booth.TargetTexture);
    }

    [Fact]
    public void The_headless_renderer_counts_cameras_passes_and_draws()
    {
        Place("A", new Vector3(0f, 0f, 5f));
        Place("B", new Vector3(0f, 0f, 8f));
        // The journal is a throwaway list, since only the counts matter here.
        var pass = new RecordingPass("p", RenderPassEvent.AfterRenderingOpaques, new List<string>());
        RenderPipeline.OnBeginCameraRendering += frame => frame.EnqueuePass(pass);

        _host.Step();

        var stats = _host.Renderer.LastStats;
        Assert.Equal(1, stats.Cameras);
        // Counts the enqueued pass only, not the pipeline's own opaque and transparent steps.
        Assert.Equal(1, stats.Passes);
        Assert.Equal(2, stats.Draws);
        Assert.Equal(2, _host.Renderer.LastDrawCount);
        Assert.Equal(1, stats.Clears);
        Assert.Equal(1, stats.Blits);
    }

    [Fact]
    public void A_failing_pass_is_logged_and_the_frame_goes_on()
    {
        RenderPipeline.OnBeginCameraRendering += frame => frame.EnqueuePass(new ThrowingPass());
        var calls = RenderOnce();
        // The final copy comes after the point where passes run, so finding it shows that the
        // exception did not end the frame.
        Assert.Contains("blit _CameraColorTexture > screen", calls);
        Assert.Contains(_host.Errors, e => e.Contains("ThrowingPass", StringComparison.Ordinal));
    }

    /// <summary>
    /// Keeps copy lines as well as blits, so comparing with a list of blits alone also proves that
    /// no copy was made.
    /// </summary>
    private static IEnumerable<string> Blits(List<string> calls) =>
        calls.Where(c => c.StartsWith("blit", StringComparison.Ordinal) || c.StartsWith("copy", StringComparison.Ordinal)).ToList();

    private sealed class ThrowingPass : RenderPass
    {
        public override void Execute(RenderContext context, CameraFrame frame) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Counts how often the pipeline creates and disposes it, and enqueues one RecordingPass under
    /// its own name.
    /// </summary>
    private sealed class CountingFeature : RendererFeature
    {
        private readonly List<string> _journal;
        private RecordingPass? _pass;

        public CountingFeature(string name, List<string> journal)
        {
            Name = name;
            _journal = journal;
        }

        public int Creates { get; private set; }

        public int Disposals { get; private set; }

        public override void Create()
        {
            Creates++;
            _pass = new RecordingPass(Name, RenderPassEvent.AfterRenderingPostProcessing, _journal);
        }

        /// <summary>
        /// Relies on Create having run first, as _pass is null until then.
        /// </summary>
        public override void AddRenderPasses(CameraFrame frame) => frame.EnqueuePass(_pass!);

        protected override void Dispose(bool disposing) => Disposals++;
    }
}
