/*
 * Sets up a physics test: an instance owns a headless host, while static helpers put a collider of
 * a chosen shape, place and layer on a new scene object. The helpers do not sync, so a test calls
 * SyncTransforms or steps the host before its queries can see the new shape. Disposing ends the
 * host and sets the static query flags back.
 */
using System.Numerics;
using Ovra.Engine.Hosting;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Tests.Physics;

/// <summary>A headless host with helpers to build colliders; synced and ready unless told otherwise.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Host = new HeadlessHost();
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Looked up on each read, so a scene must be active at that moment.
    /// </summary>
    public PhysicsWorld World => Scene.Active!.Physics;

    public static Mesh Quad(float halfSize, float height = 0f)
    {
        // Two triangles wound so that their front faces up.
        var mesh = new Mesh("Quad")
        {
            Vertices =
            [
                new Vector3(-halfSize, height, -halfSize), new Vector3(-halfSize, height, halfSize),
                new Vector3(halfSize, height, halfSize), new Vector3(halfSize, height, -halfSize),
            ],
            Indices = [0, 1, 2, 0, 2, 3],
        };
        return mesh;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, float yaw = 0f)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    public static MeshCollider MeshObject(string name, Mesh mesh, Vector3 position, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var collider = obj.AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        return collider;
    }

    public void Dispose()
    {
        // These flags are static and outlive the host; without the reset a test that changed one
        // would alter later tests. The full name is needed because plain Physics means the
        // enclosing test namespace here.
        Ovra.Engine.Physics.Physics.QueriesHitBackfaces = false;
        Ovra.Engine.Physics.Physics.QueriesHitTriggers = true;
        Host.Dispose();
    }
}
