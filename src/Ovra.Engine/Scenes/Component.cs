using System.Collections;
using Ovra.Engine.Platform;
using Ovra.Engine.Timing;

namespace Ovra.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. Callbacks: created (once, when first active), enabled, first frame
/// (before its first update), update, late update, disabled, destroyed. A destroyed component counts as absent.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _created;
    private bool _enabledRaised;
    private bool _started;
    private bool _firstFrameQueued;
    private bool _destroyPending;
    private bool _destroyed;
    private SceneObject? _sceneObject;

    internal ComponentTypeInfo TypeInfo { get; private set; } = null!;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>False once the component or its object has been destroyed (at the end of the frame of the destroy call).</summary>
    public bool IsAlive => !_destroyed && _sceneObject != null;

    public bool IsDestroyPending => _destroyPending || (_sceneObject?.IsDestroyPending ?? false);

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            RefreshActivity();
        }
    }

    public bool IsActiveAndEnabled => _enabledRaised;

    internal bool CanUpdate => _enabledRaised && _started && !_destroyed;

    /// <summary>True when the reference is null or the component it names has been destroyed.</summary>
    public static bool IsNullOrDestroyed(Component? component) => component == null || !component.IsAlive;

    public static void Destroy(Component component)
    {
        if (component._destroyed || component._destroyPending)
        {
            return;
        }

        component._destroyPending = true;
        var scene = component._sceneObject?.Scene;
        if (scene != null)
        {
            scene.QueueDestroy(component);
        }
        else
        {
            component.DestroyNow();
        }
    }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public StepSequence StartSteps(IEnumerator routine)
    {
        var scene = SceneObject.Scene ?? throw new InvalidOperationException("Step sequences run only on objects in a scene.");
        if (!_enabledRaised)
        {
            throw new InvalidOperationException($"Cannot start a step sequence on inactive component {GetType().Name} of '{Name}'.");
        }

        return scene.Steps.Start(this, routine);
    }

    public void StopSteps(StepSequence? sequence) => sequence?.Stop();

    public void StopAllSteps() => SceneObject.Scene?.Steps.StopAll(this);

    protected virtual void OnCreated()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnFirstFrame()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    /// <summary>The object's world transform changed; called only while the transform counts this component among its watchers.</summary>
    internal virtual void OnTransformChanged()
    {
    }

    /// <summary>Called on a fresh copy made from a template, after its fields were copied and references remapped.</summary>
    protected internal virtual void OnCloned(Component source)
    {
    }

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        TypeInfo = ComponentTypeInfo.Of(GetType());
    }

    internal void ResetCloneState(SceneObject owner)
    {
        _sceneObject = owner;
        _created = false;
        _enabledRaised = false;
        _started = false;
        _firstFrameQueued = false;
        _destroyPending = false;
        _destroyed = false;
    }

    /// <summary>Brings the callbacks in line with the object's activity and the enabled flag.</summary>
    internal void RefreshActivity()
    {
        if (_destroyed || _sceneObject == null)
        {
            return;
        }

        var scene = _sceneObject.Scene;
        var active = scene != null && _sceneObject.ActiveInHierarchy;
        if (active && !_created)
        {
            _created = true;
            Raise(Callback.Created);
            if (_destroyed)
            {
                return;
            }
        }

        var shouldRaise = active && _enabled && _created;
        if (shouldRaise && !_enabledRaised)
        {
            _enabledRaised = true;
            Raise(Callback.Enabled);
            if (!_started && !_firstFrameQueued && scene != null && !_destroyed)
            {
                _firstFrameQueued = true;
                scene.QueueFirstFrame(this);
            }
        }
        else if (!shouldRaise && _enabledRaised)
        {
            _enabledRaised = false;
            scene?.Steps.StopAll(this);
            Raise(Callback.Disabled);
        }
    }

    internal void RunFirstFrame()
    {
        _firstFrameQueued = false;
        if (_started || !_enabledRaised || _destroyed)
        {
            return;
        }

        _started = true;
        Raise(Callback.FirstFrame);
    }

    internal void InvokeUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception e)
        {
            LogFailure(e, "Update");
        }
    }

    internal void InvokeLateUpdate()
    {
        try
        {
            LateUpdate();
        }
        catch (Exception e)
        {
            LogFailure(e, "LateUpdate");
        }
    }

    internal void DestroyNow()
    {
        if (_destroyed)
        {
            return;
        }

        if (_enabledRaised)
        {
            _enabledRaised = false;
            _sceneObject?.Scene?.Steps.StopAll(this);
            Raise(Callback.Disabled);
        }

        if (_created)
        {
            Raise(Callback.Destroyed);
        }

        _destroyed = true;
        _sceneObject?.DetachComponent(this);
    }

    private enum Callback
    {
        Created,
        Enabled,
        FirstFrame,
        Disabled,
        Destroyed,
    }

    // A throwing callback is logged and the frame goes on, as the engine does for every component. A switch, not a
    // delegate, so that enabling and disabling allocate nothing.
    private void Raise(Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Created:
                    OnCreated();
                    break;
                case Callback.Enabled:
                    OnEnabled();
                    break;
                case Callback.FirstFrame:
                    OnFirstFrame();
                    break;
                case Callback.Disabled:
                    OnDisabled();
                    break;
                case Callback.Destroyed:
                    OnDestroyed();
                    break;
            }
        }
        catch (Exception e)
        {
            LogFailure(e, "On" + callback);
        }
    }

    private void LogFailure(Exception e, string what) => Log.Exception(e, $"{GetType().Name}.{what} on '{_sceneObject?.Name}'");
}
