/*
 * Groups actions so they can be looked up, enabled and disabled together. The constructor keeps
 * the list it is handed and points each action back at this map, while the map's own enabled state
 * is worked out from the actions on every read.
 */
namespace Ovra.Engine.Input;

/// <summary>A named group of actions within an asset.</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> _actions;

    internal InputActionMap(Guid id, string name, List<InputAction> actions)
    {
        Id = id;
        Name = name;
        _actions = actions;
        foreach (var a in actions)
        {
            a.Map = this;
        }
    }

    public Guid Id { get; }

    public string Name { get; }

    /// <summary>
    /// Null until it is assigned from outside the constructor, so don't read it during
    /// construction.
    /// </summary>
    public InputActionAsset Asset { get; internal set; } = null!;

    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>
    /// True only when every action is enabled: two enabled out of three gives false, and so does an
    /// empty map.
    /// </summary>
    public bool Enabled
    {
        get
        {
            foreach (var a in _actions)
            {
                if (!a.Enabled)
                {
                    return false;
                }
            }

            return _actions.Count > 0;
        }
    }

    /// <summary>
    /// Ignores case; when two names match, the earlier action in the list wins.
    /// </summary>
    public InputAction? FindAction(string name)
    {
        foreach (var a in _actions)
        {
            if (string.Equals(a.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return a;
            }
        }

        return null;
    }

    public void Enable()
    {
        foreach (var a in _actions)
        {
            a.Enable();
        }
    }

    public void Disable()
    {
        foreach (var a in _actions)
        {
            a.Disable();
        }
    }
}
