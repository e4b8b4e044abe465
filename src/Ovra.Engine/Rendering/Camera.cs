using System.Numerics;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward. Screen positions are pixels from the bottom-left
/// corner with y up; depth in view space is the distance along forward. An enabled camera draws every frame into
/// the screen or its <see cref="TargetTexture"/>; a disabled one draws only when <see cref="Render"/> is called.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.45f, 0.62f, 0.8f);

    /// <summary>Layers drawn by this camera.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Cameras draw in ascending depth order.</summary>
    public float Depth { get; set; }

    public string CameraTag { get; set; } = string.Empty;

    public CameraType CameraType { get; set; } = CameraType.Game;

    /// <summary>Where the camera's image goes: a render texture, or the screen when null.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Smoothing of edges after post-processing, where the quality level allows it.</summary>
    public AntialiasingMode Antialiasing { get; set; }

    /// <summary>The width of the camera's target: its render texture, else the screen.</summary>
    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;

    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;

    /// <summary>The per-camera render state of the pipeline (targets, this frame's passes).</summary>
    internal CameraFrame? Frame { get; set; }

    public float Aspect => PixelHeight > 0 ? PixelWidth / (float)PixelHeight : 1f;

    /// <summary>The main camera: the first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            var cameras = RenderRegistry.Cameras;

            // An index loop: foreach over the interface boxes an enumerator, and this is asked several times a frame.
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.SceneObject.Tag == "MainCamera")
                {
                    return c;
                }

                first ??= c;
            }

            return first;
        }
    }

    /// <summary>World to view: x right, y up, z forward.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>View to clip space with depth from -1 (near) to 1 (far), for row vectors (v * M).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var f = 1f / MathF.Tan(FieldOfView * Mathf.DEG2RAD * 0.5f);
            var n = NearClip;
            var far = FarClip;
            return new Matrix4x4(
                f / Aspect, 0f, 0f, 0f,
                0f, f, 0f, 0f,
                0f, 0f, (far + n) / (far - n), 1f,
                0f, 0f, -2f * far * n / (far - n), 0f);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>View to world (the camera's own placement).</summary>
    public Matrix4x4 InverseViewMatrix => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    public Matrix4x4 InverseProjectionMatrix
    {
        get
        {
            Matrix4x4.Invert(ProjectionMatrix, out var inverse);
            return inverse;
        }
    }

    /// <summary>Draws this camera once, now, into its target; what booth cameras do on demand while disabled.</summary>
    public void Render() => RenderPipeline.RenderSingleCamera(this);

    public Ray ScreenPointToRay(Vector2 screen)
    {
        Matrix4x4.Invert(ViewProjectionMatrix, out var inverse);
        var ndcX = (2f * screen.X / PixelWidth) - 1f;
        var ndcY = (2f * screen.Y / PixelHeight) - 1f;
        var near = Unproject(new Vector4(ndcX, ndcY, -1f, 1f), inverse);
        var far = Unproject(new Vector4(ndcX, ndcY, 1f, 1f), inverse);
        return new Ray(near, far - near);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>Pixel position (bottom-left origin) and view depth of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        var depth = clip.W;
        if (MathF.Abs(clip.W) < 1e-8f)
        {
            clip.W = 1e-8f;
        }

        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (ndcY + 1f) * 0.5f * PixelHeight, depth);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        // The depth is measured from the camera itself, not from the near plane where the ray starts.
        var ray = ScreenPointToRay(screen);
        var along = Vector3.Dot(ray.Direction, Transform.Forward);
        return Transform.Position + (ray.Direction * (along > 1e-6f ? screen.Z / along : screen.Z));
    }

    protected override void OnEnabled() => RenderRegistry.Add(this);

    protected override void OnDisabled() => RenderRegistry.Remove(this);

    private static Vector3 Unproject(Vector4 ndc, Matrix4x4 inverse)
    {
        var p = Vector4.Transform(ndc, inverse);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}
