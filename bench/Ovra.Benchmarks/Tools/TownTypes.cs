using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.AssetManagement;
using Ovra.Engine.Assets;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Benchmarks.Tools;

/// <summary>The building types and input of the tool benchmarks' towns.</summary>
internal static class TownTypes
{
    private static long _nextGuid = 900;

    /// <summary>A building type whose art is a 2 x 3 x 2 box on the building layer with four ground probes and two snap points.</summary>
    public static BuildingSetting Type(string name)
    {
        SceneObject art = SceneObject.CreateDetached(name + "_01");
        art.SetActive(false);
        art.AddComponent<PrefabWithGuid>().Guid = new AssetGuid(_nextGuid++, 7);
        SceneObject body = Child(art, "Body", new Vector3(0f, 1.5f, 0f));
        body.AddComponent<BoxCollider>().Size = new Vector3(2f, 3f, 2f);
        body.AddComponent<ChangeLayer>().Layer = BuildingManager.BUILDING_LAYER;
        body.AddComponent<MeshRenderer>().Mesh = new Mesh(name);
        foreach (Vector3 corner in new[] { new Vector3(-0.9f, 0.1f, -0.9f), new Vector3(0.9f, 0.1f, -0.9f), new Vector3(-0.9f, 0.1f, 0.9f), new Vector3(0.9f, 0.1f, 0.9f) })
        {
            Child(art, "Probe", corner).AddComponent<GroundPoint>();
        }

        Child(art, "Snap", new Vector3(1f, 0.1f, 0f)).AddComponent<SnapPoint>();
        Child(art, "Snap", new Vector3(-1f, 0.1f, 0f)).AddComponent<SnapPoint>();
        var type = new BuildingSetting { Guid = new AssetGuid(_nextGuid++, 1), RotationSteps = 4, ArtPrefabs = [art] };
        ((DataAsset)type).Name = name;
        return type;
    }

    /// <summary>An empty child at a local position.</summary>
    public static SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        SceneObject child = SceneObject.CreateDetached(name);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = local;
        return child;
    }

    /// <summary>The authored input actions, found above the benchmark's folder.</summary>
    public static string InputAssetPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "input", "OvraInputActions.json");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException("The authored input actions were not found above the benchmark folder.");
    }
}
