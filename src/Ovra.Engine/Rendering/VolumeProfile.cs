/*
 * Keeps effects in the order they were added and finds them by type with a linear search, which
 * Add also uses to refuse duplicates.
 */
namespace Ovra.Engine.Rendering;

/// <summary>The effects of a post-processing volume, at most one of each type.</summary>
public sealed class VolumeProfile
{
    private readonly List<VolumeComponent> _components = new();

    public IReadOnlyList<VolumeComponent> Components => _components;

    public T Add<T>()
        where T : VolumeComponent, new()
    {
        // The match is by type test, so a held subclass of T also blocks adding T.
        if (TryGet<T>(out _))
        {
            throw new InvalidOperationException($"The profile already holds a {typeof(T).Name}.");
        }

        var component = new T();
        _components.Add(component);
        return component;
    }

    public bool TryGet<T>(out T component)
        where T : VolumeComponent
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                component = t;
                return true;
            }
        }

        // Despite the non-nullable type, the output is null on failure; check the result first.
        component = null!;
        return false;
    }
}
