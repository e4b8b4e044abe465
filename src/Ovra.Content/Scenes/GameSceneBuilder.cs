using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Content.Scenes;

/// <summary>The game scene: a camera looking down at a ground plane under a directional sun.</summary>
public static class GameSceneBuilder
{
    public const string SCENE_NAME = "GameScene";

    public const string LIT_SHADER = "Lit";

    // The game's ground layer.
    private const int GROUND_LAYER = 27;

    private const float GROUND_HALF_SIZE = 50f;

    public static Color GroundColor => new(0.36f, 0.58f, 0.27f);

    public static Color SkyColor => new(0.45f, 0.62f, 0.8f);

    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0f, 10f, -20f);
        cameraObject.Transform.Rotation = Rotations.Euler(20f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = SkyColor;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();

        var ground = new SceneObject("Ground") { Layer = GROUND_LAYER };
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = BuildGroundMesh();
        renderer.Material = new Material(LIT_SHADER, "Ground") { Color = GroundColor };
    }

    private static Mesh BuildGroundMesh()
    {
        var h = GROUND_HALF_SIZE;
        var mesh = new Mesh("Ground")
        {
            Vertices = new[] { new Vector3(-h, 0f, -h), new Vector3(-h, 0f, h), new Vector3(h, 0f, h), new Vector3(h, 0f, -h) },
            Uvs = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) },

            // Clockwise seen from above, so the face points up.
            Indices = new[] { 0, 1, 2, 0, 2, 3 },
        };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
