/*
 * Reflects once per component type over two callbacks and keeps the answer in a process-wide cache
 * that Scene consults when it registers a component.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Ovra.Engine.Scenes;

/// <summary>Which per-frame callbacks a component type overrides, so the loop skips the rest.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
    }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string method)
    {
        // The base definition must come from Component and the found method from a subclass, so a
        // same-named method that merely hides it does not count.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
