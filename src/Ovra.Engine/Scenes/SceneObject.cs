/*
 * Holds the components and activity state of one node and drives its lifetime, while the paired
 * Transform holds the parent and child links that recursive walks follow. Adding a component
 * attaches it, registers it with the scene and then refreshes its activity. Destroy only marks and
 * queues an object that has a scene; Scene.ProcessDestroys later calls DestroyNow, which takes
 * down children, then components, then the node itself. Lookups skip components that are no longer
 * alive.
 */
namespace Ovra.Engine.Scenes;

/// <summary>
/// An object in a scene (or in a template, outside any scene): a name, a layer, an active flag, a transform,
/// ordered children and components. A destroyed object counts as absent.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private int _layer;
    private bool _activeSelf = true;
    private bool _destroyPending;

    /// <summary>Creates an object at the root of the active scene.</summary>
    public SceneObject(string name = "SceneObject")
        : this(name, Scene.Active ?? throw new InvalidOperationException("There is no active scene to create an object in."))
    {
    }

    /// <summary>
    /// A null scene makes a detached object. The transform is created before the object joins the
    /// scene's roots, so a listed root has one.
    /// </summary>
    private SceneObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        scene?.AddRoot(this);
    }

    /// <summary>Creates an object outside every scene, for template hierarchies; its components get no callbacks.</summary>
    public static SceneObject CreateDetached(string name) => new(name, null);

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; none for template objects.</summary>
    public Scene? Scene { get; internal set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            }

            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Walks from this object up to the root and stops at the first flag that is off. An object
    /// with ActiveSelf true under an inactive grandparent therefore gives false.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.SceneObject._activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public bool IsAlive { get; private set; } = true;

    public bool IsDestroyPending => _destroyPending;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>True when the reference is null or the object it names has been destroyed.</summary>
    public static bool IsNullOrDestroyed(SceneObject? obj) => obj == null || !obj.IsAlive;

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject obj)
    {
        // A repeated call does nothing, so an object is queued once however often it is destroyed
        // in a frame.
        if (!obj.IsAlive || obj._destroyPending)
        {
            return;
        }

        obj._destroyPending = true;
        if (obj.Scene != null)
        {
            obj.Scene.QueueDestroy(obj);
        }
        else
        {
            // Without a scene there is no queue to process the request, so a detached object goes
            // at once.
            obj.DestroyNow();
        }
    }

    /// <summary>Destroys at once, running the callbacks now; for teardown code that cannot wait a frame.</summary>
    public static void DestroyImmediate(SceneObject obj) => obj.DestroyNow();

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        // The flag changes before the refresh, so ActiveInHierarchy already gives the new value
        // while components are refreshed.
        _activeSelf = value;
        RefreshActivityRecursive();
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddExisting(component);
        return component;
    }

    internal void NotifyTransformChanged()
    {
        // Indexing with a fresh Count tolerates a list that changes during the callbacks, where a
        // foreach would throw.
        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].OnTransformChanged();
        }
    }

    /// <summary>
    /// Only attaches and lists the component. Registration and the activity refresh are left to
    /// Template.AttachToScene, after fields have been remapped.
    /// </summary>
    internal void AddClonedComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    internal void AddExisting(Component component)
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        component.Attach(this);
        _components.Add(component);
        // Registration comes before the activity refresh, so the scene already knows the component
        // when its state is worked out. A detached object skips registration.
        Scene?.RegisterComponent(component);
        component.RefreshActivity();
    }

    /// <summary>
    /// Gives the first live match in the order components were added, or null. T may be an
    /// interface, since the test is a type check.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // On a false result the out value is null despite its non-nullable type.
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        // The caller's list is emptied first, so it can be reused between calls without old
        // entries staying in it.
        results.Clear();
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first component of type T on this object or its descendants, depth-first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // Checks the whole parent chain, so a search that starts under an inactive ancestor finds
        // nothing unless inactive objects are included.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            // An inactive child is passed over with its entire subtree, even if objects below it
            // have their own flag on.
            if (!includeInactive && !child._activeSelf)
            {
                continue;
            }

            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>All components of type T on this object and its descendants, depth-first in child order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// Separate from the public method because that one clears the list; clearing at each level of
    /// the recursion would lose what was collected before.
    /// </summary>
    private void CollectInChildren<T>(List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                results.Add(t);
            }
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// The search starts on this object itself, then climbs, and it takes no account of active
    /// flags.
    /// </summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Tests its own name first, then each child's subtree in order, and inactive objects match
    /// too. With children A and B, a match deep under A wins over B itself.
    /// </summary>
    internal SceneObject? FindInHierarchy(string name)
    {
        if (Name == name)
        {
            return this;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.FindInHierarchy(name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Needed after a change of flag or parent, because either can alter ActiveInHierarchy for the
    /// whole subtree. Own components are refreshed before those of children.
    /// </summary>
    internal void RefreshActivityRecursive()
    {
        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].RefreshActivity();
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.RefreshActivityRecursive();
        }
    }

    internal void DetachComponent(Component component) => _components.Remove(component);

    internal void DestroyNow()
    {
        if (!IsAlive)
        {
            return;
        }

        // Set even when Destroy was not called first, so a Destroy on this object from a callback
        // below returns early instead of queueing it.
        _destroyPending = true;
        // Each child removes itself from the child list as it dies, so counting down keeps the
        // remaining indices valid; counting up would skip every second child.
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            Transform.GetChild(i).SceneObject.DestroyNow();
        }

        // Works on a snapshot, since DetachComponent can shrink the list while the components are
        // being destroyed.
        var components = _components.ToArray();
        foreach (var c in components)
        {
            c.DestroyNow();
        }

        // Cleared only after children and components are done, so their teardown still sees this
        // object as alive. A later DestroyNow, such as one still queued after DestroyImmediate,
        // then returns at the top.
        IsAlive = false;
        Transform.DetachFromParentOnDestroy();
    }

    public override string ToString() => $"SceneObject '{Name}'";
}
