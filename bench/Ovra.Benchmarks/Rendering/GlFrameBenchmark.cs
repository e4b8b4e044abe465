using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Ovra.Content.Loading;
using Ovra.Content.Presentation;
using Ovra.Content.Scenes;
using Ovra.Engine;
using Ovra.Engine.Raylib.Window;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.FX;
using Ovra.Quality;
using Ovra.RenderFeature;

namespace Ovra.Benchmarks.Rendering;

/// <summary>
/// One 1280x720 window frame through the GL backend: an island-sized terrain (50,000 triangles) and 300 building
/// meshes under the lit shader, the authored quality level's post-processing chain (lowest: none; highest: ambient
/// occlusion, grading, anti-aliasing; the interface blur runs only while a window's backdrop shows, which
/// <see cref="GlQualityComparison"/> measures), the final copy to the screen and the buffer swap. Needs a display (DISPLAY set,
/// for example an Xvfb server with LIBGL_ALWAYS_SOFTWARE=1); runs in process, since a window belongs to one process,
/// unless a job is chosen on the command line.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessByDefault))]
public class GlFrameBenchmark
{
    private const int TERRAIN_CELLS = 158;
    private const int BUILDINGS = 300;

    private RaylibHost _host = null!;

    /// <summary>The quality level, 0 lowest to 4 highest.</summary>
    [Params(0, 4)]
    public int Quality { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new RaylibHost(1280, 720);
        UsePostProcessing(Quality);
        var camera = new SceneObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Antialiasing = AntialiasingMode.Fast;
        camera.Transform.Position = new Vector3(0f, 45f, -70f);
        camera.Transform.Rotation = Rotations.Euler(35f, 0f, 0f);
        new SceneObject("Sun") { Transform = { Rotation = Rotations.Euler(50f, -30f, 0f) } }.AddComponent<Light>();
        RenderSettings.Fog = true;

        var terrain = new SceneObject("Terrain").AddComponent<MeshRenderer>();
        terrain.Mesh = Terrain();
        terrain.Material = new Material(DefaultShaders.STANDARD, "Terrain") { Color = new Color(0.4f, 0.6f, 0.3f) };

        // A few building shapes and materials shared the way placed buildings share them.
        var shapes = new[] { Box(1f, 2f, 1f), Box(2f, 1f, 1.5f), Box(0.8f, 3f, 0.8f), Box(1.5f, 1.5f, 1.5f) };
        var materials = new[]
        {
            new Material(DefaultShaders.STANDARD, "Wood") { Color = new Color(0.6f, 0.4f, 0.25f) },
            new Material(DefaultShaders.STANDARD, "Stone") { Color = new Color(0.7f, 0.7f, 0.72f) },
            new Material(DefaultShaders.STANDARD, "Roof") { Color = new Color(0.7f, 0.25f, 0.2f) },
        };
        for (var i = 0; i < BUILDINGS; i++)
        {
            var building = new SceneObject("Building " + i);
            building.Transform.Position = new Vector3((i % 20 * 3f) - 30f, 1f, (i / 20 * 3f) - 20f);
            var r = building.AddComponent<MeshRenderer>();
            r.Mesh = shapes[i % shapes.Length];
            r.Material = materials[i % materials.Length];
        }

        // Uploads and first allocations happen here, not in the measured frames.
        for (var i = 0; i < 5; i++)
        {
            _host.Renderer.Render();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Frame()
    {
        _host.Renderer.Render();
        return _host.Renderer.LastDrawCount;
    }

    // The authored quality levels and the game scene's volume outside photo mode: grading and the occlusion tint.
    private static void UsePostProcessing(int level)
    {
        if (!GameContent.IsLoaded)
        {
            GameContent.Load(ContentFolder.DefaultPath);
        }

        var database = GameContent.Database;
        RenderPipelineSetup.Build(database, database.GetSingle<QualityManagerSettings>(), database.GetSingle<FilterManagerSettings>());
        _ = new QualityManager(database.GetSingle<QualityManagerSettings>());
        QualityLevels.Current = level;
        var volume = new SceneObject("Post Processing").AddComponent<PostProcessVolume>();
        var grading = volume.Profile.Add<LiftGammaGain>();
        grading.GammaOverride = true;
        grading.Gamma = new Vector4(0.05f, 0.05f, 0.05f, 0.05f);
        volume.Profile.Add<CustomSSAOEffectComponent>().Tint = new Color(0.32f, 0.36f, 0.5f);
    }

    private static Mesh Terrain()
    {
        var n = TERRAIN_CELLS + 1;
        var vertices = new Vector3[n * n];
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var px = (x - (n / 2f)) * 0.8f;
                var pz = (z - (n / 2f)) * 0.8f;
                vertices[(z * n) + x] = new Vector3(px, MathF.Sin(px * 0.2f) * MathF.Cos(pz * 0.15f) * 2f, pz);
            }
        }

        var indices = new int[TERRAIN_CELLS * TERRAIN_CELLS * 6];
        var k = 0;
        for (var z = 0; z < TERRAIN_CELLS; z++)
        {
            for (var x = 0; x < TERRAIN_CELLS; x++)
            {
                var a = (z * n) + x;
                indices[k++] = a;
                indices[k++] = a + n;
                indices[k++] = a + n + 1;
                indices[k++] = a;
                indices[k++] = a + n + 1;
                indices[k++] = a + 1;
            }
        }

        var mesh = new Mesh("Terrain") { Vertices = vertices, Indices = indices };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Mesh Box(float w, float h, float d)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        var half = new Vector3(w, h, d) * 0.5f;

        // Each face: its normal and the right and up axes seen from outside (right x up = -normal), so the
        // corners below run clockwise seen from outside.
        foreach (var (normal, right, up) in new[]
        {
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        })
        {
            var start = vertices.Count;
            var c = normal * half;
            vertices.Add(c - (right * half) - (up * half));
            vertices.Add(c - (right * half) + (up * half));
            vertices.Add(c + (right * half) + (up * half));
            vertices.Add(c + (right * half) - (up * half));
            indices.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }

        var mesh = new Mesh("Box") { Vertices = vertices.ToArray(), Indices = indices.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private sealed class InProcessByDefault : ManualConfig
    {
        public InProcessByDefault() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).AsDefault());
    }
}
