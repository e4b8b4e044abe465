using Ovra.Engine.Physics;
using Ovra.Engine.Timing;

namespace Ovra.Engine.Scenes;

/// <summary>
/// A loaded scene: its root objects, its components in creation order, and the per-frame work on them.
/// Exactly one scene is active at a time; new scene objects join it.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _pendingFirstFrame = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private bool _anyDestroyed;

    public Scene(string name)
    {
        Name = name;
        Steps = new StepRunner();
    }

    /// <summary>The scene new objects join and the frame loop runs.</summary>
    public static Scene? Active { get; internal set; }

    public string Name { get; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>The colliders of this scene and the queries on them.</summary>
    public PhysicsWorld Physics { get; } = new();

    /// <summary>Scaled game time at which the scene was loaded.</summary>
    public float LoadedAtGameTime { get; internal set; }

    public bool IsUnloaded { get; private set; }

    internal StepRunner Steps { get; }

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    internal void RegisterComponent(Component component)
    {
        // Only components that update are walked each frame; a town of thousands of buildings holds far more that do not.
        if (component.TypeInfo.HasUpdate)
        {
            _updaters.Add(component);
        }

        if (component.TypeInfo.HasLateUpdate)
        {
            _lateUpdaters.Add(component);
        }
    }

    internal void QueueFirstFrame(Component component) => _pendingFirstFrame.Add(component);

    internal void QueueDestroy(SceneObject obj) => _destroyQueue.Add(obj);

    internal void QueueDestroy(Component component) => _componentDestroyQueue.Add(component);

    /// <summary>Finds the first root object with this name (depth-first through children when not a root).</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = root.FindInHierarchy(name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    internal void RunFirstFrames()
    {
        // Components enabled during a first-frame callback get theirs in the same pass.
        for (var i = 0; i < _pendingFirstFrame.Count; i++)
        {
            var c = _pendingFirstFrame[i];
            c.RunFirstFrame();
        }

        _pendingFirstFrame.Clear();
    }

    internal void RunUpdates()
    {
        var count = _updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _updaters[i];
            if (c.CanUpdate)
            {
                c.InvokeUpdate();
            }
        }
    }

    internal void RunLateUpdates()
    {
        var count = _lateUpdaters.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _lateUpdaters[i];
            if (c.CanUpdate)
            {
                c.InvokeLateUpdate();
            }
        }
    }

    /// <summary>Runs the destroyed callbacks of everything destroyed this frame and removes it.</summary>
    internal void ProcessDestroys()
    {
        // Destroyed callbacks may destroy more; keep going until the queues are empty.
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var batch = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in batch)
                {
                    c.DestroyNow();
                    _anyDestroyed = true;
                }
            }

            if (_destroyQueue.Count > 0)
            {
                var batch = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var obj in batch)
                {
                    obj.DestroyNow();
                    _anyDestroyed = true;
                }
            }
        }

        if (_anyDestroyed)
        {
            _updaters.RemoveAll(static c => !c.IsAlive);
            _lateUpdaters.RemoveAll(static c => !c.IsAlive);
            _anyDestroyed = false;
        }
    }

    /// <summary>Destroys every object of the scene at once (scene replacement and host shutdown).</summary>
    internal void Unload()
    {
        if (IsUnloaded)
        {
            return;
        }

        ProcessDestroys();
        var roots = _roots.ToArray();
        foreach (var root in roots)
        {
            root.DestroyNow();
        }

        ProcessDestroys();
        _updaters.Clear();
        _lateUpdaters.Clear();
        _pendingFirstFrame.Clear();
        Steps.Clear();
        IsUnloaded = true;
    }
}
