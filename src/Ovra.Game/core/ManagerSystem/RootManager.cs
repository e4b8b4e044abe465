using Ovra.Engine.Scenes;

namespace Ovra.Core.ManagerSystem;

/// <summary>
/// Scene-level owner of the managers: creates them, advances their start-up and shut-down one step per frame in
/// registration order, updates them once all are ready, and lets any code find a manager by its exact class.
/// </summary>
public abstract class RootManager : Component
{
    private static RootManager? _instance;

    private ManagerState _state = ManagerState.Uninitialized;
    private List<IManager>? _managers;
    private Dictionary<Type, IManager>? _typeToManager;
    private Dictionary<IManager, ManagerState>? _managerToState;
    private Dictionary<IManager, string?>? _managerToMessage;
    private List<(IManager Manager, IEnumerator<string?> Steps)>? _enumerators;

    /// <summary>A registered root that the engine has not destroyed.</summary>
    public static bool HasInstance => _instance != null && _instance.IsAlive;

    public static bool IsInitialized => Instance._state == ManagerState.Initialized;

    public static bool IsDestroyed => Instance._state == ManagerState.Destroyed;

    internal ManagerState State => _state;

    /// <summary>The registered root's state; Uninitialized while none is registered.</summary>
    public static ManagerState CurrentState => HasInstance ? _instance!._state : ManagerState.Uninitialized;

    /// <summary>The current managers in registration order.</summary>
    internal IReadOnlyList<IManager> Managers => (IReadOnlyList<IManager>?)_managers ?? Array.Empty<IManager>();

    /// <summary>The managers of the registered root in registration order; none while no root has started initializing.</summary>
    internal static IReadOnlyList<IManager> CurrentManagers => HasInstance ? _instance!.Managers : Array.Empty<IManager>();

    private static RootManager Instance => _instance ?? throw new InvalidOperationException("No RootManager is registered.");

    private static Dictionary<Type, IManager> TypeToManager =>
        Instance._typeToManager ?? throw new InvalidOperationException("RootManager has not started initializing; there are no managers yet.");

    public static void StartInitializing() => Instance.BeginInitializing();

    /// <summary>
    /// What in a save names nothing of the registered root's content, or null when all of it exists (or no root
    /// is registered). Checked before the running game is torn down for the save.
    /// </summary>
    public static string? CheckSaveContent(Ovra.Core.SaveLoad.GameState.SerializedGameState save) =>
        HasInstance ? _instance!.CheckSave(save) : null;

    public static void StartDestroying() => Instance.BeginDestroying();

    protected virtual string? CheckSave(Ovra.Core.SaveLoad.GameState.SerializedGameState save) => null;

    /// <summary>The manager whose concrete class is exactly T; base classes and interfaces do not match.</summary>
    public static T GetManager<T>()
        where T : IManager
    {
        return (T)TypeToManager[typeof(T)];
    }

    /// <summary>
    /// The first current manager that is a T — its class, a base class or an interface it implements — or none
    /// without a root or such a manager. For services that a manager of a later subsystem may or may not provide.
    /// </summary>
    public static T? FindManager<T>()
        where T : class
    {
        IReadOnlyList<IManager> managers = CurrentManagers;
        for (int i = 0; i < managers.Count; i++)
        {
            if (managers[i] is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The waiting steps of <see cref="WaitFor{T}"/> when T is registered; none when this game has no T.</summary>
    public static IEnumerable<string> WaitForIfRegistered<T>()
        where T : class, IManager => FindManager<T>() == null ? Array.Empty<string>() : WaitFor<T>();

    public static ManagerState GetManagerState<T>()
        where T : IManager
    {
        IManager manager = GetManager<T>();
        return Instance._managerToState![manager];
    }

    public static bool IsManagerInitialized<T>()
        where T : IManager
    {
        return GetManagerState<T>() == ManagerState.Initialized;
    }

    public static bool IsManagerDestroyed<T>()
        where T : IManager
    {
        return GetManagerState<T>() == ManagerState.Destroyed;
    }

    /// <summary>The manager's current status text: the last text its running sequence offered, or its error.</summary>
    internal string? GetManagerMessage(IManager manager) => _managerToMessage?.GetValueOrDefault(manager);

    /// <summary>
    /// The steps of waiting until T is initialized: each offers "Waiting for " and T's class name. A manager's
    /// start-up yields these, then takes T with <see cref="GetManager{T}"/>.
    /// </summary>
    public static IEnumerable<string> WaitFor<T>()
        where T : IManager
    {
        while (!IsManagerInitialized<T>())
        {
            yield return WaitingText<T>.Value;
        }
    }

    /// <summary>The managers to create for a game, in registration order; consumed whole when initialization starts.</summary>
    protected abstract IEnumerable<IManager>? RegisterManagers();

    protected override void OnCreated()
    {
        if (HasInstance)
        {
            _state = ManagerState.Error;
            throw new InvalidOperationException(
                "A previous instance of RootManager '" + _instance!.Name + "' already registered. Failed to register RootManager '" + Name + "'");
        }

        _instance = this;
    }

    protected override void OnDestroyed()
    {
        if (_state != ManagerState.Destroyed)
        {
            throw new InvalidOperationException("An instance of RootManager '" + Name + "' was not destroyed correctly.");
        }
    }

    protected override void Update()
    {
        try
        {
            switch (_state)
            {
                case ManagerState.Uninitialized:
                case ManagerState.Destroyed:
                case ManagerState.Error:
                    break;
                case ManagerState.Initializing:
                    StepSequences(ManagerState.Initialized);
                    break;
                case ManagerState.Initialized:
                    UpdateManagers();
                    break;
                case ManagerState.Destroying:
                    StepSequences(ManagerState.Destroyed);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(_state), _state, "Unknown root state.");
            }
        }
        catch
        {
            // The engine logs what is rethrown here.
            _state = ManagerState.Error;
            throw;
        }
    }

    private void BeginInitializing()
    {
        if (_state != ManagerState.Uninitialized && _state != ManagerState.Destroyed)
        {
            throw new InvalidOperationException("Can't initialize RootManager with state '" + _state + "'.");
        }

        try
        {
            _managers = new List<IManager>();
            _typeToManager = new Dictionary<Type, IManager>();
            IEnumerable<IManager>? registered = RegisterManagers();
            if (registered != null)
            {
                _managers.AddRange(registered);
            }

            foreach (IManager manager in _managers)
            {
                Type type = manager.GetType();
                if (!_typeToManager.TryAdd(type, manager))
                {
                    throw new InvalidOperationException("Manager of type '" + type.Name + "' already registered, only one per type allowed.");
                }
            }
        }
        catch
        {
            _state = ManagerState.Error;
            throw;
        }

        ResetPhase(ManagerState.Initializing);
        foreach (IManager manager in _managers)
        {
            StartPhase(manager, manager.Initialize, ManagerState.Initializing, ManagerState.Initialized);
        }
    }

    private void BeginDestroying()
    {
        if (_state != ManagerState.Initialized)
        {
            throw new InvalidOperationException("Can't destroy RootManager with state '" + _state + "'.");
        }

        ResetPhase(ManagerState.Destroying);
        foreach (IManager manager in _managers!)
        {
            StartPhase(manager, manager.Destroy, ManagerState.Destroying, ManagerState.Destroyed);
        }
    }

    private void ResetPhase(ManagerState state)
    {
        _managerToState = new Dictionary<IManager, ManagerState>(ReferenceEqualityComparer.Instance);
        _managerToMessage = new Dictionary<IManager, string?>(ReferenceEqualityComparer.Instance);
        _enumerators = new List<(IManager, IEnumerator<string?>)>();
        _state = state;
    }

    private void StartPhase(IManager manager, Func<IEnumerator<string?>?> start, ManagerState running, ManagerState done)
    {
        IEnumerator<string?>? steps;
        try
        {
            steps = start();
        }
        catch (Exception e)
        {
            FailManager(manager, e);
            throw;
        }

        if (steps != null)
        {
            _enumerators!.Add((manager, steps));
            _managerToState![manager] = running;
        }
        else
        {
            _managerToState![manager] = done;
        }

        _managerToMessage![manager] = null;
    }

    private void StepSequences(ManagerState finished)
    {
        List<(IManager Manager, IEnumerator<string?> Steps)> enumerators = _enumerators!;

        // By index, re-reading the count: an entry that finishes is removed and the next one moves up into its place.
        int i = 0;
        while (i < enumerators.Count)
        {
            (IManager manager, IEnumerator<string?> steps) = enumerators[i];
            bool more;
            try
            {
                more = steps.MoveNext();
            }
            catch (Exception e)
            {
                FailManager(manager, e);
                throw;
            }

            if (more)
            {
                _managerToMessage![manager] = steps.Current;
                i++;
                continue;
            }

            _managerToState![manager] = finished;
            _managerToMessage![manager] = null;
            enumerators.RemoveAt(i);
            steps.Dispose();
        }

        if (enumerators.Count == 0)
        {
            _state = finished;
        }
    }

    private void UpdateManagers()
    {
        List<IManager> managers = _managers!;
        for (int i = 0; i < managers.Count; i++)
        {
            IManager manager = managers[i];
            try
            {
                manager.Update();
            }
            catch (Exception e)
            {
                FailManager(manager, e);
                throw;
            }
        }
    }

    private void FailManager(IManager manager, Exception e)
    {
        _managerToMessage![manager] = e.Message;
        _managerToState![manager] = ManagerState.Error;
        _state = ManagerState.Error;
    }

    private static class WaitingText<T>
    {
        public static readonly string Value = "Waiting for " + typeof(T).Name;
    }
}
