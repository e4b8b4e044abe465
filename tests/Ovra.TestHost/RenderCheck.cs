using System.Numerics;
using Ovra.Core.Rendering;
using Ovra.Engine;
using Ovra.Engine.Platform;
using Ovra.Engine.Raylib.Drawing;
using Ovra.Engine.Raylib.Window;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.TestHost;

/// <summary>
/// The window tests' check of the GL backend: a fixed scene (blue sky, red unlit quads over the top-left quarter, a
/// green lit quad under a cookie over the bottom-right one, white world text top-right, red particles bottom-left)
/// read back through blits into render textures, a booth camera rendered on demand between frames, and a JPEG
/// thumbnail from the screenshot manager, and a second on-demand camera over a dark lit quad with a red point light
/// one unit in front of its centre, and a third over two red bars that sway with the wind, their time offsets set
/// half a sway apart; every result is written to the folder.
/// </summary>
internal static class RenderCheck
{
    public const string SCENE_NAME = "RenderCheck";

    private const int MAX_FRAMES = 300;
    private const int WARM_UP_FRAMES = 3;

    private const string POINT_CAMERA = "Point Light Camera";

    private const string SWAY_CAMERA = "Sway Camera";

    // Bars four units tall lean along +x by this much per unit of height, times 0.6 + 0.4 x sin(phase).
    private const float SWAY_STRENGTH = 0.5f;

    public static int Run(RaylibHost host, string folder)
    {
        Directory.CreateDirectory(folder);
        SceneLoader.Register(SCENE_NAME, Build);
        SceneLoader.LoadSceneImmediate(SCENE_NAME);

        var pending = new HashSet<string>(StringComparer.Ordinal) { "blit.png", "quadrant.png", "half.png", "graded.png", "booth.png", "point.png", "sway.png", "thumbnail.jpg" };
        void Save(string name, ReadbackRequest r)
        {
            if (r.HasError || !new FrameCapture(r.Width, r.Height, r.GetData().ToArray()).SavePng(Path.Combine(folder, name)))
            {
                Log.Error($"Render check: the read-back for {name} failed.");
                return;
            }

            pending.Remove(name);
        }

        var pass = new ReadbackPass(Save);
        RenderPipeline.OnBeginCameraRendering += frame =>
        {
            if (!pass.Done && frame.Camera.SceneObject.Tag == ScreenshotManager.MAIN_CAMERA_TAG && Engine.Timing.Time.FrameCount >= WARM_UP_FRAMES)
            {
                frame.EnqueuePass(pass);
            }
        };

        var screenshots = new ScreenshotManager();
        screenshots.Initialize();
        Task<byte[]>? thumbnail = null;
        var boothDone = false;
        for (var frame = 0; frame < MAX_FRAMES && pending.Count > 0; frame++)
        {
            if (frame == WARM_UP_FRAMES)
            {
                thumbnail = screenshots.TakeScreenshotAsyncJPG(576, 324);
            }

            if (!boothDone && frame == WARM_UP_FRAMES + 1)
            {
                // Between frames, as a window asking a booth for a picture would.
                boothDone = true;
                RenderBooth(r => Save("booth.png", r));
                RenderOnDemand(POINT_CAMERA, r => Save("point.png", r));
                RenderOnDemand(SWAY_CAMERA, r => Save("sway.png", r));
            }

            host.Loop.RunFrame(1f / 60f);
            if (thumbnail is { IsCompletedSuccessfully: true } && pending.Contains("thumbnail.jpg"))
            {
                File.WriteAllBytes(Path.Combine(folder, "thumbnail.jpg"), thumbnail.Result);
                pending.Remove("thumbnail.jpg");
            }
        }

        host.Renderer.CaptureNextFrame();
        host.Loop.RunFrame(1f / 60f);
        host.Renderer.LastCapture?.SavePng(Path.Combine(folder, "screen.png"));
        screenshots.Destroy();
        if (pending.Count > 0)
        {
            Log.Error("Render check: no result for " + string.Join(", ", pending) + (thumbnail?.Exception != null ? " (" + thumbnail.Exception.InnerException?.Message + ")" : string.Empty));
            return 1;
        }

        return 0;
    }

    private static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = ScreenshotManager.MAIN_CAMERA_TAG };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0f, 0f, 1f);

        // The sun shines along the view. Its cookie's top row is black then white, its bottom row white: one tile
        // spans half the view's width and its whole height, so the green quarter shows only the top row.
        var sun = new SceneObject("Sun").AddComponent<Light>();
        var cookie = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
        cookie.SetPixels(new[] { new Color32(0, 0, 0), new Color32(255, 255, 255), new Color32(255, 255, 255), new Color32(255, 255, 255) });
        cookie.Apply();
        sun.Cookie = cookie;
        var halfHeight = 10f * MathF.Tan(30f * Mathf.DEG2RAD);
        sun.CookieSize = new Vector2(halfHeight * Screen.Width / Screen.Height, 2f * halfHeight);

        // Quads at ten units, reaching far past the view, with a corner on the view's centre. The red quarter is two
        // renderers sharing a material, so one program draws twice in a row.
        var red = new Material(DefaultShaders.UNLIT, "Red") { Color = new Color(1f, 0f, 0f) };
        Quad("Red", new Vector3(-100f, 0f, 10f), 97f, red);
        Quad("Red inner", new Vector3(-3f, 0f, 10f), 3f, red);
        Quad("Green", new Vector3(0f, -100f, 10f), 100f, new Material(DefaultShaders.STANDARD, "Green") { Color = new Color(0f, 1f, 0f) });

        // World text in the middle of the top-right quarter, particles in the middle of the bottom-left one.
        var halfWidth = halfHeight * Screen.Width / Screen.Height;
        var label = new SceneObject("Label");
        label.Transform.Position = new Vector3(halfWidth * 0.5f, halfHeight * 0.5f, 10f);
        var text = label.AddComponent<TextMesh>();
        text.Text = "OVRA";
        text.CharacterSize = 2f;
        text.FontSize = 48;
        text.Color = new Color(1f, 1f, 1f);

        var sparks = new SceneObject("Sparks");
        sparks.Transform.Position = new Vector3(-halfWidth * 0.5f, -halfHeight * 0.5f, 10f);
        var effect = sparks.AddComponent<ParticleEffect>();
        effect.EmissionRate = 0f;
        effect.Bursts.Add(new ParticleBurst(0f, 40));
        effect.LifetimeMin = effect.LifetimeMax = 100f;
        effect.SpeedMin = effect.SpeedMax = 0f;
        effect.StartSize = 0.6f;
        effect.StartColor = effect.EndColor = new Color(1f, 0f, 0f);
        effect.ExposeFloat(ParticleEffect.RADIUS_PROPERTY, 1f);
        effect.SetSeed(7);

        var booth = new SceneObject("Booth Camera");
        booth.Transform.Position = new Vector3(0f, 1000f, 0f);
        var boothCamera = booth.AddComponent<Camera>();
        boothCamera.BackgroundColor = new Color(0f, 1f, 0f);
        boothCamera.TargetTexture = new RenderTexture(32, 32) { Name = "Booth" };
        boothCamera.Enabled = false;

        // Far above the rest, so the point light reaches nothing else: a dark grey quad ten units ahead, the light
        // one unit in front of its centre with a range of three, which ends well inside the view's corners.
        var pointView = new SceneObject(POINT_CAMERA);
        pointView.Transform.Position = new Vector3(0f, 2000f, 0f);
        var pointCamera = pointView.AddComponent<Camera>();
        pointCamera.TargetTexture = new RenderTexture(32, 32) { Name = "Point" };
        pointCamera.Enabled = false;
        Quad("Grey", new Vector3(-50f, 1950f, 10f), 100f, new Material(DefaultShaders.STANDARD, "Grey") { Color = new Color(0.2f, 0.2f, 0.2f) });
        var point = new SceneObject("Point Light").AddComponent<Light>();
        point.Type = LightType.Point;
        point.Color = new Color(1f, 0f, 0f);
        point.Intensity = 2f;
        point.Range = 3f;
        point.Transform.Position = new Vector3(0f, 2000f, 9f);

        // The shader's phase is the time plus "_SwayTimeOffset" plus a term of the world position; each bar's offset
        // cancels its position's term so that, this early in the run, the left bar leans fully and the right one least.
        var swayView = new SceneObject(SWAY_CAMERA);
        swayView.Transform.Position = new Vector3(0f, 3000f, 0f);
        var swayCamera = swayView.AddComponent<Camera>();
        swayCamera.BackgroundColor = new Color(0f, 0f, 1f);
        swayCamera.TargetTexture = new RenderTexture(64, 64) { Name = "Sway" };
        swayCamera.Enabled = false;
        Bar(new Vector3(-3f, 2998f, 10f), (MathF.PI / 2f) - SwayPhase(-3f, 10f));
        Bar(new Vector3(1.5f, 2998f, 10f), (-MathF.PI / 2f) - SwayPhase(1.5f, 10f));
    }

    private static float SwayPhase(float x, float z) => (x * 0.31f) + (z * 0.17f);

    private static void Bar(Vector3 foot, float timeOffset)
    {
        var material = new Material(DefaultShaders.UNLIT, "Swaying bar") { Color = new Color(1f, 0f, 0f) };
        material.SetFloat("_SwayStrength", SWAY_STRENGTH);
        material.SetFloat("_SwayTimeOffset", timeOffset);
        material.SetVector("_WindDirection", new Vector4(1f, 0f, 0f, 0f));
        var mesh = new Mesh("Bar")
        {
            Vertices = new[] { new Vector3(-0.15f, 0f, 0f), new Vector3(-0.15f, 4f, 0f), new Vector3(0.15f, 4f, 0f), new Vector3(0.15f, 0f, 0f) },
            Indices = new[] { 0, 1, 2, 0, 2, 3 },
            Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
        };
        mesh.RecalculateBounds();
        var obj = new SceneObject("Bar");
        obj.Transform.Position = foot;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }

    private static void Quad(string name, Vector3 bottomLeft, float width, Material material)
    {
        var mesh = new Mesh(name)
        {
            Vertices = new[] { Vector3.Zero, new Vector3(0f, 100f, 0f), new Vector3(width, 100f, 0f), new Vector3(width, 0f, 0f) },
            Uvs = new[] { Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX },

            // Clockwise seen from the camera, so the face looks back at it.
            Indices = new[] { 0, 1, 2, 0, 2, 3 },
            Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
        };
        mesh.RecalculateBounds();
        var obj = new SceneObject(name);
        obj.Transform.Position = bottomLeft;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }

    private static void RenderBooth(Action<ReadbackRequest> done) => RenderOnDemand("Booth Camera", done);

    private static void RenderOnDemand(string cameraName, Action<ReadbackRequest> done)
    {
        var booth = Scene.Active!.RootObjects.First(o => o.Name == cameraName).GetComponent<Camera>()!;
        booth.Render();
        var commands = new CommandBuffer("Booth");
        commands.RequestReadback(booth.TargetTexture!, done);
        RenderPipeline.ExecuteCommandBuffer(commands);
    }

    // Blits the camera image, after post-processing, into four textures (one through the colour grading) and reads each back.
    private sealed class ReadbackPass : RenderPass
    {
        private readonly Action<string, ReadbackRequest> _save;

        public ReadbackPass(Action<string, ReadbackRequest> save)
        {
            _save = save;
            RenderPassEvent = RenderPassEvent.AfterRenderingPostProcessing;
        }

        public bool Done { get; private set; }

        public override void Execute(RenderContext context, CameraFrame frame)
        {
            Done = true;
            var whole = new RenderTexture(64, 36);
            var quadrant = new RenderTexture(32, 18);
            var half = new RenderTexture(64, 36, RenderTextureFormat.RgbaHalf);
            var graded = new RenderTexture(64, 36);
            var grading = new Material(LiftGammaGain.SHADER_NAME, "Grading");
            grading.SetVector("_Gamma", new Vector4(0f, 0f, 0f, 1f));
            var commands = new CommandBuffer("Render check");
            var blit = new Material(DefaultShaders.BLIT, "Blit");
            commands.Blit(frame.ColorTarget, whole, blit, 0, null, FilterMode.Point);

            // The source's top-left quarter: uv y runs up, so that quarter starts half-way up.
            commands.Blit(frame.ColorTarget, quadrant, blit, 0, new Vector4(0.5f, 0.5f, 0f, 0.5f), FilterMode.Bilinear);
            commands.Blit(frame.ColorTarget, half);
            commands.Blit(frame.ColorTarget, graded, grading, 0, null, FilterMode.Point);
            commands.RequestReadback(whole, r => _save("blit.png", r));
            commands.RequestReadback(quadrant, r => _save("quadrant.png", r));
            commands.RequestReadback(half, r => _save("half.png", r));
            commands.RequestReadback(graded, r => _save("graded.png", r));
            context.ExecuteCommandBuffer(commands);
        }
    }
}
