/*
 * Adds shortcuts to scene objects, components and transforms for layers, for walking up or down
 * the hierarchy, and for positions. The component versions forward to the component's scene
 * object.
 */
using System.Numerics;
using Ovra.Engine.Scenes;

public static class GameObjectExtensions
{
    /// <summary>Sets the layer of the object and of its whole subtree, depth first in child order.</summary>
    public static void ApplyLayer(this SceneObject gameObject, int layer)
    {
        // Overwrites whatever layers the descendants had; here the layer is an index, not a mask.
        gameObject.Layer = layer;
        Transform transform = gameObject.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            transform.GetChild(i).SceneObject.ApplyLayer(layer);
        }
    }

    public static void ApplyLayer(this Component component, int layer) => component.SceneObject.ApplyLayer(layer);

    /// <summary>Whether the object's layer bit is set in the 32-bit mask.</summary>
    public static bool HaveLayer(this SceneObject gameObject, int layer) => (layer & (1 << gameObject.Layer)) != 0;

    /// <summary>
    /// Unlike in ApplyLayer, the argument is a mask: an object on layer 3 matches when bit 3, value
    /// 8, is set.
    /// </summary>
    public static bool HaveLayer(this Component component, int layer) => component.SceneObject.HaveLayer(layer);

    /// <summary>
    /// Yields direct children only, and lazily. The count is read once when enumeration starts, so
    /// do not add or remove children during the loop.
    /// </summary>
    public static IEnumerable<SceneObject> EnumerateChildren(this SceneObject gameObject)
    {
        Transform transform = gameObject.Transform;
        int count = transform.ChildCount;
        for (int i = 0; i < count; i++)
        {
            yield return transform.GetChild(i).SceneObject;
        }
    }

    /// <summary>
    /// Fills a new list on each call, so the caller may change it without touching the object.
    /// </summary>
    public static List<Component> EnumerateComponents(this SceneObject gameObject, bool includeChildren)
    {
        var components = new List<Component>();
        if (includeChildren)
        {
            gameObject.GetComponentsInChildren(components, true);
        }
        else
        {
            components.AddRange(gameObject.Components);
        }

        return components;
    }

    /// <summary>Searches the ancestors only, nearest first; the object itself is not asked.</summary>
    public static bool TryGetComponentInParent<T>(this SceneObject gameObject, out T? output)
        where T : class
    {
        return gameObject.Transform.TryGetComponentInParent(out output);
    }

    public static bool TryGetComponentInParent<T>(this Transform transform, out T? output)
        where T : class
    {
        // Starts at the parent, so a component on the transform's own object is not found. On
        // failure the output is null.
        for (Transform? parent = transform.Parent; parent != null; parent = parent.Parent)
        {
            output = parent.SceneObject.GetComponent<T>();
            if (output != null)
            {
                return true;
            }
        }

        output = null;
        return false;
    }

    /// <summary>The world position's (x, z).</summary>
    public static Vector2 Position2D(this Transform transform)
    {
        Vector3 position = transform.Position;
        return new Vector2(position.X, position.Z);
    }

    public static int CalculateFloorIndex(this Component component) => component.SceneObject.CalculateFloorIndex();

    /// <summary>
    /// Floors lie 100 units apart going down. The cast after adding 0.5 picks the nearest for
    /// heights of zero or below: -100 gives 1, -149 still 1 and -151 gives 2.
    /// </summary>
    public static int CalculateFloorIndex(this SceneObject gameObject) => (int)((gameObject.Transform.Position.Y / -100f) + 0.5f);
}
