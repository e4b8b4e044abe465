using System.Numerics;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra;

/// <summary>Copies of one template piece under a parent, reused across regenerations; pieces past <see cref="Count"/> are hidden.</summary>
public struct GameObjectPool
{
    /// <summary>The hidden piece inside the art, whose layers the copies take.</summary>
    public SceneObject? Prefab;

    /// <summary>The same piece in the art's template, outside every scene, from which copies are made.</summary>
    public SceneObject? Source;

    public Transform? Parent;
    public ArrayList<(SceneObject Piece, MeshRenderer[] Renderers, Collider? Collider)> Pool;

    /// <summary>Pieces in use.</summary>
    public int Count;

    public GameObjectPool(SceneObject? prefab, SceneObject? source, Transform? parent)
    {
        Prefab = prefab;
        Source = source;
        Parent = parent;
        Pool = default;
        Count = 0;
    }

    /// <summary>The i-th pooled piece, hidden ones included.</summary>
    public readonly (SceneObject Piece, MeshRenderer[] Renderers, Collider? Collider) this[int index] => Pool[index];

    /// <summary>Shows the next piece at the pose; true when a new piece had to be made.</summary>
    /// <exception cref="InvalidOperationException">The pool has no template.</exception>
    public bool Spawn(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        bool created = false;
        if (Count >= Pool.Count)
        {
            SceneObject prefab = Prefab ?? throw new InvalidOperationException("A wall piece pool has no template.");
            SceneObject source = Source ?? throw new InvalidOperationException("The wall piece '" + prefab.Name + "' comes from no template.");
            SceneObject piece = new Template(source).Instantiate(Parent);
            CopyLayers(prefab, piece);
            var renderers = new List<MeshRenderer>();
            piece.GetComponentsInChildren(renderers, includeInactive: true);
            Pool.Add((piece, renderers.ToArray(), piece.GetComponentInChildren<Collider>(includeInactive: true)));
            created = true;
        }

        (SceneObject p, MeshRenderer[] r, _) = Pool[Count];
        foreach (MeshRenderer renderer in r)
        {
            renderer.Enabled = true;
        }

        p.SetActive(true);
        p.Transform.SetPositionAndRotation(position, rotation);
        p.Transform.LocalScale = scale;
        Count++;
        return created;
    }

    public readonly void HideUnused()
    {
        for (int i = Count; i < Pool.Count; i++)
        {
            (SceneObject piece, MeshRenderer[] renderers, _) = Pool[i];
            foreach (MeshRenderer renderer in renderers)
            {
                renderer.Enabled = false;
            }

            piece.SetActive(false);
        }
    }

    /// <summary>A preview moved its pieces to its own layer; the copies follow the piece they stand for.</summary>
    private static void CopyLayers(SceneObject from, SceneObject to)
    {
        to.Layer = from.Layer;
        int count = Math.Min(from.Transform.ChildCount, to.Transform.ChildCount);
        for (int i = 0; i < count; i++)
        {
            CopyLayers(from.Transform.GetChild(i).SceneObject, to.Transform.GetChild(i).SceneObject);
        }
    }
}
