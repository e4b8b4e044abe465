using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Platform;
using Ovra.Engine.Raylib.Window;
using Ovra.Engine.Rendering;
using Ovra.Content.Scenes;
using Ovra.Core.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.RenderFeature;

namespace Ovra.TestHost;

/// <summary>
/// The window tests' check of the post-processing passes: a floor meeting a wall on the left, far stripes on the
/// right and a near red square, drawn plainly, with ambient occlusion, with depth of field focused near, through
/// the interface blur, with the near square outlined and with a score-area disc on the floor; then on the screen,
/// with a window's blurred backdrop shut and open. Every picture and every warning logged is written to the folder.
/// </summary>
internal static class LookCheck
{
    public const string SCENE_NAME = "LookCheck";
    public const int WIDTH = 320;
    public const int HEIGHT = 180;

    /// <summary>The outline colour of the check: found nowhere else in the scene.</summary>
    public static readonly Color OutlineColor = new(1f, 0f, 1f);

    private const int SETTLE_FRAMES = 3;
    private const float OUTLINE_WIDTH = 3f;
    private const float BACKDROP_COVER = 0.45f;

    public static int Run(RaylibHost host, string folder)
    {
        Directory.CreateDirectory(folder);
        var warnings = new List<string>();
        Log.OnLogged += (level, message) =>
        {
            if (level != LogLevel.Message)
            {
                warnings.Add(message);
            }
        };

        SceneLoader.Register(SCENE_NAME, Build);
        SceneLoader.LoadSceneImmediate(SCENE_NAME);
        var camera = Scene.Active!.RootObjects.First(o => o.Name == "Camera").GetComponent<Camera>()!;
        var dof = Scene.Active.RootObjects.First(o => o.Name == "Volume").GetComponent<PostProcessVolume>()!.Profile.Add<DepthOfField>();
        dof.Active = false;
        var blur = new UIBlurRendererFeature { Name = "UIBlur", passMaterial = new Material(PostProcessShaders.KAWASE_BLUR, "UIBlur") };
        var failed = new List<string>();

        void Capture(string name, Texture? texture)
        {
            if (!CheckCapture.TrySave(host, (RenderTexture)(texture ?? camera.TargetTexture!), Path.Combine(folder, name), SETTLE_FRAMES))
            {
                failed.Add(name);
            }
        }

        Use(null);
        Capture("plain.png", null);
        Use(new CustomSSAORendererFeature { Name = "CustomSSAO" });
        Capture("ao.png", null);
        Use(null);
        dof.Active = true;
        dof.FocusDistance = 8f;
        dof.Aperture = 1f;
        dof.FocalLength = 200f;
        Capture("dof.png", null);
        dof.Active = false;

        // The blur is made while a backdrop shows it.
        var window = Backdrop();
        Use(blur);
        Capture("blurred-source.png", null);
        Capture("blur.png", blur.Pass!.Published);

        window.Enabled = false;
        Use(null);
        var outline = new OutlineRenderPass(null, null) { OutlineWidth = OUTLINE_WIDTH, ColorPositive = OutlineColor };
        var near = Scene.Active.RootObjects.First(o => o.Name == "Near").GetComponent<MeshRenderer>()!;
        outline.AddTargetsPositive(new ArrayList<MeshRenderer>([near]));
        void Outline(CameraFrame frame) => frame.EnqueuePass(outline);
        RenderPipeline.OnBeginCameraRendering += Outline;
        Capture("outline.png", null);
        RenderPipeline.OnBeginCameraRendering -= Outline;

        // A score area lying on the floor, as one lies on the ground at a held building's foot.
        var area = Scene.Active.RootObjects.First(o => o.Name == "Area");
        area.SetActive(true);
        Capture("area.png", null);
        area.SetActive(false);

        // A window over the game, as the interface draws it on the screen.
        camera.TargetTexture = null;
        Use(blur);
        CaptureScreen("window-closed.png");
        window.Enabled = true;
        CaptureScreen("window-open.png");

        void CaptureScreen(string name)
        {
            for (var i = 0; i < SETTLE_FRAMES; i++)
            {
                host.Loop.RunFrame(1f / 60f);
            }

            host.Renderer.CaptureNextFrame();
            host.Loop.RunFrame(1f / 60f);
            if (host.Renderer.LastCapture?.SavePng(Path.Combine(folder, name)) != true)
            {
                failed.Add(name);
            }
        }

        File.WriteAllLines(Path.Combine(folder, "warnings.txt"), warnings);
        if (failed.Count > 0)
        {
            Log.Error("Look check: no result for " + string.Join(", ", failed));
            return 1;
        }

        return 0;
    }

    // A black backdrop over the whole screen, covering the blurred game to less than half.
    private static Canvas Backdrop()
    {
        var canvas = new SceneObject("Window").AddComponent<Canvas>();
        InterfaceBuilder.BlurredBackdrop(InterfaceBuilder.Stretched("Backdrop", canvas.Transform), new Color(0f, 0f, 0f, BACKDROP_COVER));
        return canvas;
    }

    private static void Use(RendererFeature? feature)
    {
        var data = new RendererData("Look check");
        if (feature != null)
        {
            data.Features.Add(feature);
        }

        QualityLevels.SetPipeline(QualityLevels.Current, new RenderPipelineAsset("Look check", data));
    }

    private static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.6f, 0.75f, 0.9f);
        camera.TargetTexture = new RenderTexture(WIDTH, HEIGHT) { Name = "Look" };
        new SceneObject("Volume").AddComponent<PostProcessVolume>();
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(40f, 30f, 0f);
        sun.AddComponent<Light>();

        var grey = new Material(DefaultShaders.UNLIT, "Grey") { Color = new Color(0.8f, 0.8f, 0.8f) };

        // Left: a floor running into a wall, the crease across the lower left of the picture.
        Quad("Floor", new Vector3(-30f, -3f, 2f), new Vector3(30f, 0f, 0f), new Vector3(0f, 0f, 18f), grey);
        Quad("Wall", new Vector3(-30f, -3f, 20f), new Vector3(30f, 0f, 0f), new Vector3(0f, 30f, 0f), grey);

        // Right: black and white stripes far away.
        var white = new Material(DefaultShaders.UNLIT, "White") { Color = new Color(1f, 1f, 1f) };
        var black = new Material(DefaultShaders.UNLIT, "Black") { Color = new Color(0.05f, 0.05f, 0.05f) };
        for (var i = 0; i < 40; i++)
        {
            Quad("Stripe " + i, new Vector3(i * 6f, -60f, 150f), new Vector3(6f, 0f, 0f), new Vector3(0f, 200f, 0f), i % 2 == 0 ? white : black);
        }

        // Switched on for its own picture: a score-area disc flat on the floor.
        var area = new SceneObject("Area");
        area.Transform.Position = new Vector3(-7f, -3f, 9f);
        area.Transform.LocalScale = new Vector3(8f);
        var areaRenderer = area.AddComponent<MeshRenderer>();
        areaRenderer.Mesh = ScoreShapePreviewBuilder.DiscMesh();
        areaRenderer.Material = ScoreShapePreviewBuilder.AreaMaterial("Area", ScoreShapePreviewBuilder.AreaColor);
        area.SetActive(false);

        // Near and in focus: a red square at the top right.
        Quad("Near", new Vector3(1.5f, 1.2f, 8f), new Vector3(1.5f, 0f, 0f), new Vector3(0f, 1.5f, 0f), new Material(DefaultShaders.UNLIT, "Red") { Color = new Color(1f, 0f, 0f) });
    }

    // A quad from a corner along two edges, facing the camera (-z) or up.
    private static void Quad(string name, Vector3 corner, Vector3 right, Vector3 up, Material material)
    {
        var normal = Vector3.Normalize(Vector3.Cross(right, up));
        var mesh = new Mesh(name)
        {
            Vertices = new[] { Vector3.Zero, up, right + up, right },
            Uvs = new[] { Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX },
            Indices = new[] { 0, 1, 2, 0, 2, 3 },
            Normals = new[] { normal, normal, normal, normal },
        };
        mesh.RecalculateBounds();
        var obj = new SceneObject(name);
        obj.Transform.Position = corner;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }
}
