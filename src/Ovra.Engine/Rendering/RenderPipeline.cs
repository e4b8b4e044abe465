using System.Numerics;
using Ovra.Engine.Platform;
using Ovra.Engine.Timing;

namespace Ovra.Engine.Rendering;

/// <summary>
/// The frame graph. Per camera, in depth order: "camera begins rendering" handlers and the active quality level's
/// renderer features enqueue passes; the scene is culled into opaque and transparent draw lists; then, into the
/// camera's off-screen colour and depth targets: clear, opaques, passes up to before-transparents, transparents,
/// passes up to before-post-processing, the post-processing volumes and the anti-aliasing, passes up to
/// after-post-processing, the final copy to the camera's target, and the after-rendering passes. With no pass between
/// the post-processing and the final copy, the last post-processing step is that copy. Read-backs are delivered in a
/// later frame.
/// </summary>
public static class RenderPipeline
{
    /// <summary>Frames a read-back may stay unfinished on the device before it is failed.</summary>
    public const int MAX_READBACK_FRAMES = 30;

    private const float FXAA_SPAN = 4f;
    private const float FXAA_SPAN_HIGH = 12f;

    private static readonly List<Camera> SortedCameras = new();
    private static readonly List<ReadbackRequest> PendingReadbacks = new();
    private static readonly List<ReadbackRequest> DueReadbacks = new();
    private static readonly DrawList Opaques = new();
    private static readonly DrawList Transparents = new();

    private static readonly CommandBuffer Steps = new("Camera");
    private static readonly RenderContext Context = new();
    private static readonly Material AntialiasingMaterial = new(PostProcessShaders.FXAA, "Antialiasing");
    private static RenderStats _stats;

    // The final copy of the camera being drawn goes through this material (the anti-aliasing), or none.
    private static Material? _finalCopy;

    /// <summary>Raised as each camera begins its frame; handlers enqueue passes for this camera and frame.</summary>
    public static event Action<CameraFrame>? OnBeginCameraRendering;

    /// <summary>The device that executes the frames; set by the renderer the host was composed with.</summary>
    public static IRenderBackend? Backend { get; set; }

    /// <summary>Counts of the last whole frame.</summary>
    public static RenderStats LastFrameStats { get; private set; }

    /// <summary>Opaque draws of the camera drawn last (for inspection and tests).</summary>
    public static DrawList LastOpaques => Opaques;

    public static DrawList LastTransparents => Transparents;

    internal static int PendingReadbackCount => PendingReadbacks.Count;

    /// <summary>The mark of the frame being rendered: renderers a camera saw in it carry it (see <see cref="Renderer.IsVisible"/>).</summary>
    internal static int VisibleStamp { get; private set; } = 1;

    /// <summary>
    /// Asked as each frame begins: true while something opaque covers the whole screen (a loading screen), so that
    /// no camera is drawn, only the interface over it. In software rendering the cameras are most of a frame.
    /// </summary>
    public static Func<bool>? IsScreenCovered { get; set; }

    /// <summary>One frame: deliver finished read-backs, draw every enabled camera by ascending depth (none while the screen is covered), trim the pool.</summary>
    public static void Render(IRenderBackend backend)
    {
        Backend = backend;
        _stats = default;
        DeliverReadbacks();

        NextVisibleStamp();
        if (IsScreenCovered?.Invoke() != true)
        {
            SortCameras();
            for (var i = 0; i < SortedCameras.Count; i++)
            {
                RenderCamera(SortedCameras[i]);
            }

            SortedCameras.Clear();
        }

        LastFrameStats = _stats;
        RenderTexturePool.Trim(Time.FrameCount);
    }

    /// <summary>Draws one camera now, enabled or not (booth cameras); nothing without a backend.</summary>
    public static void RenderSingleCamera(Camera camera)
    {
        if (Backend == null || !camera.IsAlive)
        {
            return;
        }

        RenderCamera(camera);
    }

    /// <summary>Runs a command buffer now, outside any camera (blits into textures such as a light cookie).</summary>
    public static void ExecuteCommandBuffer(CommandBuffer buffer) => Execute(buffer, null);

    internal static void Execute(CommandBuffer buffer, CameraFrame? frame)
    {
        var backend = Backend;
        if (backend == null)
        {
            return;
        }

        var commands = buffer.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case RenderCommandKind.SetRenderTarget:
                    backend.SetRenderTarget(c.Target, c.DepthTarget);
                    break;
                case RenderCommandKind.Clear:
                    backend.Clear(c.ClearColor, c.ClearDepth, c.Color);
                    _stats.Clears++;
                    break;
                case RenderCommandKind.DrawRenderer:
                    DrawOne(backend, c, frame);
                    break;
                case RenderCommandKind.DrawRenderers:
                    var items = c.List!.AsSpan();
                    for (var k = 0; k < items.Length; k++)
                    {
                        backend.Draw(items[k], c.Material ?? items[k].Material, c.Pass);
                    }

                    _stats.Draws += items.Length;
                    break;
                case RenderCommandKind.Blit:
                    backend.Blit(c.Source!, c.Target, c.Material, c.Pass, c.ScaleBias, c.Filter);
                    _stats.Blits++;
                    break;
                case RenderCommandKind.Copy:
                    backend.Copy(c.Source!, c.Target!);
                    _stats.Blits++;
                    break;
                case RenderCommandKind.SetGlobalFloat:
                    ShaderGlobals.SetFloat(c.Name!, c.Float);
                    break;
                case RenderCommandKind.SetGlobalVector:
                    ShaderGlobals.SetVector(c.Name!, c.Vector);
                    break;
                case RenderCommandKind.SetGlobalMatrix:
                    ShaderGlobals.SetMatrix(c.Name!, c.Matrix);
                    break;
                case RenderCommandKind.SetGlobalTexture:
                    ShaderGlobals.SetTexture(c.Name!, c.Source);
                    break;
                case RenderCommandKind.RequestReadback:
                    var request = c.Readback!;
                    request.RequestedFrame = Time.FrameCount;
                    PendingReadbacks.Add(request);
                    backend.ReadPixels((RenderTexture)c.Source!, request);
                    _stats.Readbacks++;
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(buffer), c.Kind, "Unknown render command.");
            }
        }
    }

    /// <summary>Fills the draw lists with what the camera sees, in the order the renderers were enabled, and marks those renderers visible.</summary>
    internal static void Cull(Camera camera, DrawList opaques, DrawList transparents)
    {
        opaques.Clear();
        transparents.Clear();
        var frustum = new Frustum(camera.ViewProjectionMatrix);
        var mask = camera.CullingMask;
        var eye = camera.Transform.Position;
        CullIndex.Refresh();
        var candidates = CullIndex.Query(frustum);
        for (var i = 0; i < candidates; i++)
        {
            var r = CullIndex.CandidateAt(i);
            if (r.ForceRenderingOff || (mask & (1 << r.SceneObject.Layer)) == 0)
            {
                continue;
            }

            var bounds = r.WorldBounds;
            if (bounds.Extents != Vector3.Zero && !frustum.Intersects(bounds))
            {
                continue;
            }

            var mesh = r.PrepareMesh(camera, out var world);
            if (mesh == null ? r is not TextMesh : mesh.Indices.Length < 3)
            {
                continue;
            }

            r.VisibleStamp = VisibleStamp;
            var key = Vector3.DistanceSquared(bounds.Center, eye);
            var subMeshes = Math.Min(mesh?.SubMeshCount ?? 1, r.MaterialCount);
            for (var s = 0; s < subMeshes; s++)
            {
                var material = r.GetMaterial(s);
                var list = material != null && material.IsTransparent ? transparents : opaques;
                list.Add(new DrawItem(r, mesh, s, material, world, key));
            }
        }

        transparents.SortFarToNear();
    }

    internal static void Reset()
    {
        OnBeginCameraRendering = null;
        IsScreenCovered = null;
        PendingReadbacks.Clear();
        DueReadbacks.Clear();
        Opaques.Clear();
        Transparents.Clear();
        NextVisibleStamp();
        SortedCameras.Clear();
        LastFrameStats = default;
        _stats = default;
        _finalCopy = null;
        RenderTexturePool.Clear();
        QualityLevels.Reset();
    }

    private static void RenderCamera(Camera camera)
    {
        var backend = Backend!;
        var frame = camera.Frame ??= new CameraFrame(camera);
        frame.Begin();
        _stats.Cameras++;
        try
        {
            OnBeginCameraRendering?.Invoke(frame);
        }
        catch (Exception e)
        {
            Log.Exception(e, "A camera-begins-rendering handler failed");
        }

        AddFeaturePasses(frame);
        var passes = frame.Passes;
        for (var i = 0; i < passes.Count; i++)
        {
            Guard(passes[i], frame, static (p, f) => p.OnCameraSetup(f));
        }

        Cull(camera, Opaques, Transparents);
        SetCameraGlobals(camera, frame);
        backend.BeginCamera(frame);
        Context.Frame = frame;

        Steps.Clear();
        Steps.SetRenderTarget(frame.ColorTarget, frame.DepthTarget);
        Steps.ClearRenderTarget(true, true, camera.BackgroundColor);
        Execute(Steps, frame);

        var stage = 0;
        for (var i = 0; i < passes.Count; i++)
        {
            stage = RunStagesBefore((int)passes[i].RenderPassEvent, stage, frame);
            _stats.Passes++;
            Guard(passes[i], frame, static (p, f) => p.Execute(Context, f));
        }

        RunStagesBefore(int.MaxValue, stage, frame);
        backend.EndCamera(frame);
        Context.Frame = null;
        for (var i = 0; i < passes.Count; i++)
        {
            Guard(passes[i], frame, static (p, f) => p.OnCameraCleanup(f));
        }

        frame.End();
    }

    // The pipeline's own steps, each run before the first pass placed after its point.
    private static int RunStagesBefore(int passEvent, int stage, CameraFrame frame)
    {
        while (stage < 4 && passEvent > StageBoundary(stage))
        {
            Steps.Clear();
            switch (stage)
            {
                case 0:
                    Steps.SetRenderTarget(frame.ColorTarget, frame.DepthTarget);
                    Steps.DrawRenderers(Opaques);
                    break;
                case 1:
                    Steps.SetRenderTarget(frame.ColorTarget, frame.DepthTarget);
                    Steps.DrawRenderers(Transparents);
                    break;
                case 2:
                    RecordPostProcessing(frame);
                    break;
                default:
                    Steps.Blit(frame.ColorTarget, frame.Camera.TargetTexture, _finalCopy);
                    _finalCopy = null;
                    break;
            }

            Execute(Steps, frame);
            stage++;
        }

        return stage;
    }

    private static int StageBoundary(int stage) => stage switch
    {
        0 => (int)RenderPassEvent.BeforeRenderingOpaques,
        1 => (int)RenderPassEvent.BeforeRenderingTransparents,
        2 => (int)RenderPassEvent.BeforeRenderingPostProcessing,
        _ => (int)RenderPassEvent.AfterRenderingPostProcessing,
    };

    // The volumes' effects, then the anti-aliasing, each one full-screen pass. A grade just before the anti-aliasing is
    // drawn by it, and with nothing reading the colour before the final copy the last step is that copy.
    private static void RecordPostProcessing(CameraFrame frame)
    {
        if (frame.CameraType == CameraType.Preview)
        {
            return;
        }

        var pipeline = QualityLevels.ActivePipeline;
        var volumes = RenderRegistry.Volumes;
        Material? pending = null;
        LiftGammaGain? pendingGrade = null;
        for (var v = 0; v < volumes.Count && (pipeline == null || pipeline.PostProcessing); v++)
        {
            var components = volumes[v].Profile.Components;
            for (var c = 0; c < components.Count; c++)
            {
                var material = components[c].Active && !components[c].IsNeutral ? components[c].PrepareMaterial() : null;
                if (material != null)
                {
                    Queue(frame, ref pending, material);
                    pendingGrade = components[c] as LiftGammaGain;
                }
            }
        }

        var mode = frame.Camera.Antialiasing;
        if (mode != AntialiasingMode.None && (pipeline == null || pipeline.AllowAntialiasing))
        {
            AntialiasingMaterial.SetFloat("_FxaaSpan", mode == AntialiasingMode.FastHigh ? FXAA_SPAN_HIGH : FXAA_SPAN);
            var gamma = Vector4.Zero;
            if (pendingGrade != null)
            {
                gamma = pendingGrade.Gamma;
                pending = null;
            }

            AntialiasingMaterial.SetVector(LiftGammaGain.GAMMA, gamma);
            Queue(frame, ref pending, AntialiasingMaterial);
        }

        if (pending == null)
        {
            return;
        }

        if (ReadsAfterPostProcessing(frame))
        {
            BlitThrough(frame, pending);
        }
        else
        {
            _finalCopy = pending;
        }
    }

    // Draws the step held back so far and holds back the new one.
    private static void Queue(CameraFrame frame, ref Material? pending, Material material)
    {
        if (pending != null)
        {
            BlitThrough(frame, pending);
        }

        pending = material;
    }

    private static bool ReadsAfterPostProcessing(CameraFrame frame)
    {
        var passes = frame.Passes;
        for (var i = 0; i < passes.Count; i++)
        {
            var e = passes[i].RenderPassEvent;
            if (e > RenderPassEvent.BeforeRenderingPostProcessing && e <= RenderPassEvent.AfterRenderingPostProcessing && passes[i].NeedsAntialiasedColor)
            {
                return true;
            }
        }

        return false;
    }

    // The colour target through a material into the spare target, which then takes its place: one pass, no copy.
    private static void BlitThrough(CameraFrame frame, Material material)
    {
        Steps.Blit(frame.ColorTarget, frame.SpareColorTarget(), material);
        Execute(Steps, frame);
        Steps.Clear();
        frame.SwapColorTargets();
    }

    private static void AddFeaturePasses(CameraFrame frame)
    {
        var data = QualityLevels.ActivePipeline?.RendererData;
        if (data == null)
        {
            return;
        }

        var features = data.Features;
        for (var i = 0; i < features.Count; i++)
        {
            var f = features[i];
            if (!f.IsActive)
            {
                continue;
            }

            try
            {
                f.EnsureCreated();
                f.AddRenderPasses(frame);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Renderer feature '{f.Name}' failed to add its passes");
            }
        }

        for (var i = 0; i < features.Count; i++)
        {
            var f = features[i];
            if (!f.IsActive || !f.IsCreated)
            {
                continue;
            }

            try
            {
                f.SetupRenderPasses(frame);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Renderer feature '{f.Name}' failed to set up its passes");
            }
        }
    }

    private static void SetCameraGlobals(Camera camera, CameraFrame frame)
    {
        ShaderGlobals.SetMatrix("_CameraView", camera.ViewMatrix);
        ShaderGlobals.SetMatrix("_CameraProjection", camera.ProjectionMatrix);
        ShaderGlobals.SetMatrix("_CameraInverseView", camera.InverseViewMatrix);
        ShaderGlobals.SetMatrix("_CameraInverseProjection", camera.InverseProjectionMatrix);
        ShaderGlobals.SetVector("_WorldSpaceCameraPos", new Vector4(camera.Transform.Position, 1f));
        ShaderGlobals.SetTexture(CameraFrame.DEPTH_TARGET_NAME, frame.DepthTarget);
    }

    private static void DrawOne(IRenderBackend backend, in RenderCommand c, CameraFrame? frame)
    {
        var r = c.Renderer!;
        var camera = frame?.Camera ?? Camera.Main;
        if (!r.IsAlive || camera == null)
        {
            return;
        }

        var mesh = r.PrepareMesh(camera, out var world);
        if (mesh == null ? r is not TextMesh : c.SubMesh >= mesh.SubMeshCount)
        {
            return;
        }

        var own = c.SubMesh < r.MaterialCount ? r.GetMaterial(c.SubMesh) : null;
        backend.Draw(new DrawItem(r, mesh, c.SubMesh, own, world, 0f), c.Material ?? own, c.Pass);
        _stats.Draws++;
    }

    private static void DeliverReadbacks()
    {
        if (PendingReadbacks.Count == 0)
        {
            return;
        }

        var frame = Time.FrameCount;
        for (var i = 0; i < PendingReadbacks.Count; i++)
        {
            var r = PendingReadbacks[i];
            if (r.RequestedFrame >= frame)
            {
                continue;
            }

            if (!r.IsDone && frame - r.RequestedFrame > MAX_READBACK_FRAMES)
            {
                r.Fail();
            }

            if (r.IsDone)
            {
                DueReadbacks.Add(r);
                PendingReadbacks.RemoveAt(i);
                i--;
            }
        }

        // Callbacks run after the pending list is settled, so one may request again.
        for (var i = 0; i < DueReadbacks.Count; i++)
        {
            try
            {
                DueReadbacks[i].Callback(DueReadbacks[i]);
            }
            catch (Exception e)
            {
                Log.Exception(e, "A read-back callback failed");
            }
        }

        DueReadbacks.Clear();
    }

    // A new mark makes every renderer seen in an earlier frame unseen, without visiting them; 0 is never a mark.
    private static void NextVisibleStamp() => VisibleStamp = VisibleStamp == int.MaxValue ? 1 : VisibleStamp + 1;

    private static void SortCameras()
    {
        SortedCameras.Clear();
        var cameras = RenderRegistry.Cameras;
        for (var c = 0; c < cameras.Count; c++)
        {
            // Insertion keeps enable order among equal depths.
            var camera = cameras[c];
            var i = SortedCameras.Count;
            while (i > 0 && SortedCameras[i - 1].Depth > camera.Depth)
            {
                i--;
            }

            SortedCameras.Insert(i, camera);
        }
    }

    private static void Guard(RenderPass pass, CameraFrame frame, Action<RenderPass, CameraFrame> step)
    {
        try
        {
            step(pass, frame);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Render pass {pass.GetType().Name} failed");
        }
    }
}
