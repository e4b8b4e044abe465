/*
 * Copies a detached hierarchy in stages that depend on each other. CloneHierarchy builds the new
 * tree and records each source and copy pair in a CloneMap, the root copy is then parented and
 * posed, and RemapFields redirects references through the map. AttachToScene finally registers the
 * components and refreshes their activity. The map lives for one call, so copies do not share it.
 */
using System.Numerics;

namespace Ovra.Engine.Scenes;

/// <summary>
/// A template hierarchy kept outside every scene; <see cref="Instantiate(Transform?)"/> makes a fresh copy in the
/// active scene. Component fields are copied; references to objects, transforms and components inside the
/// template are remapped to the copy. An inactive template root gives an inactive copy.
/// </summary>
public sealed class Template
{
    public Template(SceneObject root)
    {
        // A root that belongs to a scene is refused, because the template must stay outside scene
        // callbacks and scene teardown.
        if (root.Scene != null)
        {
            throw new ArgumentException("A template root must be a detached object (SceneObject.CreateDetached).", nameof(root));
        }

        Root = root;
    }

    /// <summary>
    /// Read again on each Instantiate, so a change to this hierarchy shows in later copies and not
    /// in earlier ones.
    /// </summary>
    public SceneObject Root { get; }

    public string Name => Root.Name;

    public SceneObject Instantiate(Transform? parent = null)
    {
        // The parent's scene comes first, then the active scene. The call throws only when neither
        // exists.
        var scene = parent?.SceneObject.Scene ?? Scene.Active ?? throw new InvalidOperationException("There is no active scene to instantiate into.");
        return Instantiate(scene, parent, null, null);
    }

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var scene = parent?.SceneObject.Scene ?? Scene.Active ?? throw new InvalidOperationException("There is no active scene to instantiate into.");
        return Instantiate(scene, parent, position, rotation);
    }

    private SceneObject Instantiate(Scene scene, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var map = new CloneMap();
        var copyRoot = CloneHierarchy(Root, map);

        // Parenting comes before the pose, because the Position and Rotation setters convert world
        // values through the current parent. With an unrotated, unscaled parent at (10, 0, 0),
        // position (12, 0, 0) is stored as local (2, 0, 0). When no pose is given, the copy keeps
        // the template's local pose under the parent.
        if (parent != null)
        {
            copyRoot.Transform.SetParent(parent, false);
        }

        if (position.HasValue)
        {
            copyRoot.Transform.Position = position.Value;
        }

        if (rotation.HasValue)
        {
            copyRoot.Transform.Rotation = rotation.Value;
        }

        // Has to wait for the full tree, since a field may refer to an object that is cloned later
        // than the one holding it.
        map.RemapFields();

        // The copy enters the scene only now, so callbacks see a complete hierarchy with remapped references.
        AttachToScene(copyRoot, scene, parent);
        return copyRoot;
    }

    private static SceneObject CloneHierarchy(SceneObject source, CloneMap map)
    {
        var copy = SceneObject.CreateDetached(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        // New objects start active, so only an inactive source needs the call. Flags are copied
        // per object, not the combined state of the hierarchy.
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map.Add(source, copy);

        for (var i = 0; i < source.Transform.ChildCount; i++)
        {
            var child = CloneHierarchy(source.Transform.GetChild(i).SceneObject, map);
            // Passing false keeps the local pose that the recursive call has just copied. Children
            // are appended in source order, so sibling order carries over.
            child.Transform.SetParent(copy.Transform, false);
        }

        return copy;
    }

    private static void AttachToScene(SceneObject copyRoot, Scene scene, Transform? parent)
    {
        // A parented copy is already in its parent's child list; only a copy without a parent
        // belongs among the scene's roots.
        if (parent == null)
        {
            copyRoot.Scene = scene;
            scene.AddRoot(copyRoot);
        }

        RegisterAll(copyRoot, scene);
        // Runs after the whole tree is registered, so a callback started by the refresh finds
        // every object of the copy with its scene set.
        copyRoot.RefreshActivityRecursive();
    }

    private static void RegisterAll(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        foreach (var c in obj.Components)
        {
            scene.RegisterComponent(c);
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            RegisterAll(obj.Transform.GetChild(i).SceneObject, scene);
        }
    }
}
