using System.Numerics;
using Ovra.Engine.Platform;
using Ovra.Engine.Raylib.Shaders;
using Ovra.Engine.Rendering;
using Ovra.Engine.UI;
using Rlgl = Raylib_cs.Rlgl;
using Rl = Raylib_cs.Raylib;

namespace Ovra.Engine.Raylib.Drawing;

/// <summary>
/// Draws the engine's render model into the window: clears to the main camera's colour, draws each camera's
/// renderers with the lit shader, then the 2D overlay. Must only be used while the window is open.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    // rlgl's names for the two cull modes.
    private const int CULL_FACE_FRONT = 0;
    private const int CULL_FACE_BACK = 1;

    // How often GPU copies of collected meshes are looked for.
    private const int SWEEP_INTERVAL_FRAMES = 120;

    private readonly LitShader _shader = new();
    private readonly List<GpuMesh> _uploaded = new();
    private readonly List<Camera> _cameras = new();
    private readonly Vector3[] _lightDirections = new Vector3[LitShader.MAX_LIGHTS];
    private readonly Vector3[] _lightColors = new Vector3[LitShader.MAX_LIGHTS];
    private bool _captureNext;
    private int _framesSinceSweep;
    private bool _disposed;

    private readonly UiDrawListRenderer _ui;

    internal RaylibRenderer()
    {
        Overlay = new Overlay2D();
        _ui = new UiDrawListRenderer();
    }

    /// <summary>Raised every frame after the 3D pass; draw flat quads and text through the overlay here.</summary>
    public event Action<Overlay2D>? OnDrawOverlay;

    public Overlay2D Overlay { get; }

    /// <summary>The frame read back by the last <see cref="CaptureNextFrame"/> request, once that frame was drawn.</summary>
    public FrameCapture? LastCapture { get; private set; }

    /// <summary>Renderers drawn in the last frame, over all cameras.</summary>
    public int LastDrawCount { get; private set; }

    public void CaptureNextFrame() => _captureNext = true;

    public void Render()
    {
        Rl.BeginDrawing();
        var main = Camera.Main;
        Rl.ClearBackground(RaylibColors.ToRaylib(main?.BackgroundColor ?? Color.Black));

        var renderers = RenderRegistry.Renderers;
        foreach (var r in renderers)
        {
            r.IsVisible = false;
        }

        LastDrawCount = 0;
        SortCamerasByDepth();
        foreach (var camera in _cameras)
        {
            DrawCamera(camera, renderers);
        }

        _ui.Draw(UiSystem.BuildDrawList());
        OnDrawOverlay?.Invoke(Overlay);

        if (_captureNext)
        {
            _captureNext = false;
            Rlgl.DrawRenderBatchActive();
            LastCapture = ReadBack();
        }

        Rl.EndDrawing();
        SweepCollectedMeshes();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var gpu in _uploaded)
        {
            gpu.Unload();
            if (gpu.Source.TryGetTarget(out var mesh))
            {
                mesh.BackendData = null;
                mesh.UploadedVersion = -1;
            }
        }

        _uploaded.Clear();
        _ui.Dispose();
        Overlay.Dispose();
        _shader.Dispose();
    }

    private static unsafe FrameCapture ReadBack()
    {
        var width = Rl.GetRenderWidth();
        var height = Rl.GetRenderHeight();

        // rlgl flips the rows to top-down order and makes every pixel opaque.
        var pixels = Rlgl.ReadScreenPixels(width, height);
        try
        {
            var bytes = new byte[width * height * 4];
            new ReadOnlySpan<byte>(pixels, bytes.Length).CopyTo(bytes);
            return new FrameCapture(width, height, bytes);
        }
        finally
        {
            Rl.MemFree(pixels);
        }
    }

    private void SortCamerasByDepth()
    {
        _cameras.Clear();
        foreach (var camera in RenderRegistry.Cameras)
        {
            // Insertion keeps enable order among equal depths.
            var i = _cameras.Count;
            while (i > 0 && _cameras[i - 1].Depth > camera.Depth)
            {
                i--;
            }

            _cameras.Insert(i, camera);
        }
    }

    private void DrawCamera(Camera camera, IReadOnlyList<MeshRenderer> renderers)
    {
        Rlgl.DrawRenderBatchActive();
        var viewProjection = camera.ViewProjectionMatrix;
        var frustum = new Frustum(viewProjection);

        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        // Engine meshes wind clockwise seen from the front (left-handed world), and the projection keeps the
        // handedness on screen, so GL's counter-clockwise "front" faces are the ones to drop.
        Rlgl.SetCullFace(CULL_FACE_FRONT);
        Rlgl.EnableShader(_shader.Id);
        SetFrameUniforms(camera, viewProjection);

        var mask = camera.CullingMask;
        foreach (var r in renderers)
        {
            var mesh = r.Mesh;
            if (mesh == null || mesh.Indices.Length < 3 || (mask & (1 << r.SceneObject.Layer)) == 0)
            {
                continue;
            }

            // Zero bounds mean they were never computed: draw rather than guess.
            if (mesh.Bounds.Extents != Vector3.Zero && !frustum.Intersects(r.WorldBounds))
            {
                continue;
            }

            var gpu = Uploaded(mesh);
            var model = r.Transform.LocalToWorldMatrix;
            Matrix4x4.Invert(model, out var inverse);
            LitShader.SetMatrix(_shader.Model, model);
            LitShader.SetMatrix(_shader.NormalMatrix, Matrix4x4.Transpose(inverse));
            LitShader.SetVector4(_shader.Color, (r.Material?.Color ?? Color.White).ToVector4());
            gpu.Draw();
            r.IsVisible = true;
            LastDrawCount++;
        }

        Rlgl.DisableShader();
        Rlgl.SetCullFace(CULL_FACE_BACK);
        Rlgl.DisableDepthTest();
    }

    private void SetFrameUniforms(Camera camera, Matrix4x4 viewProjection)
    {
        LitShader.SetMatrix(_shader.ViewProjection, viewProjection);
        LitShader.SetVector3(_shader.CameraPosition, camera.Transform.Position);

        var count = 0;
        foreach (var light in RenderRegistry.Lights)
        {
            if (count == LitShader.MAX_LIGHTS)
            {
                break;
            }

            if (light.Type != LightType.Directional)
            {
                continue;
            }

            var c = light.Color;
            _lightDirections[count] = light.Transform.Forward;
            _lightColors[count] = new Vector3(c.R, c.G, c.B) * light.Intensity;
            count++;
        }

        LitShader.SetInt(_shader.LightCount, count);
        if (count > 0)
        {
            LitShader.SetVector3Array(_shader.LightDirections, _lightDirections, count);
            LitShader.SetVector3Array(_shader.LightColors, _lightColors, count);
        }

        LitShader.SetVector3(_shader.AmbientSky, Rgb(RenderSettings.AmbientSkyColor));
        LitShader.SetVector3(_shader.AmbientEquator, Rgb(RenderSettings.AmbientEquatorColor));
        LitShader.SetVector3(_shader.AmbientGround, Rgb(RenderSettings.AmbientGroundColor));
        LitShader.SetInt(_shader.Fog, RenderSettings.Fog ? 1 : 0);
        LitShader.SetVector3(_shader.FogColor, Rgb(RenderSettings.FogColor));
        LitShader.SetFloat(_shader.FogDensity, RenderSettings.FogDensity);
    }

    private GpuMesh Uploaded(Mesh mesh)
    {
        if (mesh.BackendData is GpuMesh gpu && mesh.UploadedVersion == mesh.Version)
        {
            return gpu;
        }

        if (mesh.BackendData is not GpuMesh existing)
        {
            existing = new GpuMesh(mesh);
            mesh.BackendData = existing;
            _uploaded.Add(existing);
        }

        existing.Upload(mesh);
        mesh.UploadedVersion = mesh.Version;
        return existing;
    }

    /// <summary>Frees the GPU copies of meshes the game no longer holds.</summary>
    private void SweepCollectedMeshes()
    {
        if (++_framesSinceSweep < SWEEP_INTERVAL_FRAMES)
        {
            return;
        }

        _framesSinceSweep = 0;
        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (!_uploaded[i].Source.TryGetTarget(out _))
            {
                _uploaded[i].Unload();
                _uploaded.RemoveAt(i);
            }
        }
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
