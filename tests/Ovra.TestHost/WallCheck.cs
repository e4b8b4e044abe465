using System.Globalization;
using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Loading;
using Ovra.Core.Utility;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Platform;
using Ovra.Engine.Raylib.Window;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.TestHost;

/// <summary>
/// The window tests' check of walls on slopes, seen side-on against a blue sky: on the left a wall rising 2.5 over 8
/// between two towers, on the right a level wall whose end tower a gently rising wall joins with a gate 5.5 long.
/// Writes the picture ("wall.png") and where named points in front of the walls land in it ("probes.txt": one
/// "name x y" line each, pixels from the top-left).
/// </summary>
internal static class WallCheck
{
    public const string SCENE_NAME = "WallCheck";
    public const int WIDTH = 640;
    public const int HEIGHT = 360;

    private const int SETTLE_FRAMES = 3;

    // Points on the walls' near faces: just beside the towers, where a level piece would leave sky, and across from
    // them, where a level piece would show stone.
    private static readonly (string Name, Vector3 Point)[] Probes =
    [
        ("low-end-beside-tower", new Vector3(-10.6f, 0.8f, -0.3f)),
        ("above-low-end", new Vector3(-10.6f, 2.8f, -0.3f)),
        ("high-end-beside-tower", new Vector3(-5.4f, 3.6f, -0.3f)),
        ("below-high-end", new Vector3(-5.4f, 1.6f, -0.3f)),
        ("gate-start-beside-tower", new Vector3(5.3f, 1f, -0.3f)),
        ("gate-end-beside-tower", new Vector3(8.2f, 1.4f, -0.3f)),
    ];

    public static int Run(RaylibHost host, string folder)
    {
        Directory.CreateDirectory(folder);
        var content = AssetDatabase.Load(ContentFolder.DefaultPath);
        var wall = content.GetAll<BuildingSetting>().FirstOrDefault(t => t.OverrideSpawner is WallPlacement && t.ArtPrefabs.Length > 0);
        if (wall == null)
        {
            Log.Error("Wall check: the content has no wall type with art.");
            return 1;
        }

        SceneLoader.Register(SCENE_NAME, Build);
        SceneLoader.LoadSceneImmediate(SCENE_NAME);
        var template = new Template(wall.ArtPrefabs[0]);
        Lay(template, new Vector3(-12f, 0f, 0f), new Vector3(-4f, 2.5f, 0f));

        // Beyond joining distance of the rising wall. Its towers must be in the query world when the third wall looks
        // for a tower to join.
        Lay(template, new Vector3(2f, 0f, 0f), new Vector3(4f, 0f, 0f));
        Physics.SyncTransforms();
        var joining = Lay(template, new Vector3(9.5f, 0.8f, 0f), new Vector3(11f, 0.8f, 0f));
        if (joining.Gates.Count != 1)
        {
            Log.Error($"Wall check: the second wall made {joining.Gates.Count} gates instead of one.");
            return 1;
        }

        var camera = Scene.Active!.RootObjects.First(o => o.Name == "Camera").GetComponent<Camera>()!;
        bool saved = CheckCapture.TrySave(host, camera.TargetTexture!, Path.Combine(folder, "wall.png"), SETTLE_FRAMES);
        if (!saved)
        {
            Log.Error("Wall check: the picture could not be read back.");
            return 1;
        }

        var lines = new List<string>();
        foreach (var (name, point) in Probes)
        {
            var screen = camera.WorldToScreenPoint(point);
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {(int)screen.X} {HEIGHT - 1 - (int)screen.Y}"));
        }

        File.WriteAllLines(Path.Combine(folder, "probes.txt"), lines);
        return 0;
    }

    private static WallArt Lay(Template template, Vector3 start, Vector3 end)
    {
        var obj = template.Instantiate(Vector3.Zero, Quaternion.Identity);
        obj.SetActive(true);
        var art = obj.GetComponent<WallArt>()!;
        ArrayList<Vector3> path = default;
        path.Add(start);
        path.Add(end);
        art.SetPath(path);
        return art;
    }

    private static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(-0.5f, 2.5f, -28f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        camera.BackgroundColor = new Color(0f, 0f, 1f);
        camera.TargetTexture = new RenderTexture(WIDTH, HEIGHT) { Name = "Wall check" };
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(30f, 20f, 0f);
        sun.AddComponent<Light>();
    }
}
