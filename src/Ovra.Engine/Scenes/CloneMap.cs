/*
 * Copies a template's components and redirects their references in two passes. Add registers each
 * object pair and makes shallow component clones; RemapFields then goes through the clones,
 * pointing references at the copies and giving each clone its own arrays and lists. Every Add must
 * precede RemapFields, because a reference whose target is not yet registered is taken as external
 * and keeps pointing at the template.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Ovra.Engine.Scenes;

/// <summary>Pairs template objects and components with their copies and rewrites references between them.</summary>
public sealed class CloneMap
{
    /// <summary>
    /// Shared by all maps, so the reflection walk in FieldsOf is not repeated for each clone
    /// operation.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFields = new();
    /// <summary>
    /// MemberwiseClone is protected, hence the reflection. It runs no constructor and copies
    /// references as they are, so a fresh clone still points into the template.
    /// </summary>
    private static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private readonly Dictionary<SceneObject, SceneObject> _objects = new();
    private readonly Dictionary<Component, Component> _components = new();

    internal void Add(SceneObject source, SceneObject copy)
    {
        _objects.Add(source, copy);
        foreach (var c in source.Components)
        {
            var clone = (Component)CloneMethod.Invoke(c, null)!;
            // The clone inherits the source's lifecycle flags; without this reset a copy of a
            // created component would never get its own OnCreated. The enabled flag is kept.
            clone.ResetCloneState(copy);
            _components.Add(c, clone);
            copy.AddClonedComponent(clone);
        }
    }

    /// <summary>The copy of a template object, or the object itself when it lies outside the template.</summary>
    public SceneObject Remap(SceneObject obj) => _objects.TryGetValue(obj, out var copy) ? copy : obj;

    /// <summary>
    /// Transforms have no map of their own and are found through their owning object.
    /// </summary>
    public Transform Remap(Transform t) => _objects.TryGetValue(t.SceneObject, out var copy) ? copy.Transform : t;

    public Component Remap(Component c) => _components.TryGetValue(c, out var copy) ? copy : c;

    internal void RemapFields()
    {
        foreach (var (source, copy) in _components)
        {
            foreach (var field in FieldsOf(copy.GetType()))
            {
                var value = field.GetValue(copy);
                var remapped = RemapValue(value);
                if (!ReferenceEquals(value, remapped))
                {
                    field.SetValue(copy, remapped);
                }
            }

            // Runs once this clone's fields are done, but clones later in the loop may still hold
            // template references.
            copy.OnCloned(source);
        }
    }

    private object? RemapValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject o:
                return Remap(o);
            case Transform t:
                return Remap(t);
            case Component c:
                return Remap(c);
            case ICopiedPerClone state:
                return state.CopyForClone();
            case Array array:
            {
                // Arrays and lists are per-instance state: the copy gets its own, with references remapped.
                var copy = (Array)array.Clone();
                // Only scene reference elements need remapping. A Renderer[] has each element
                // redirected, while a Material[] becomes a new array sharing the same materials.
                if (IsReferenceElement(array.GetType().GetElementType()))
                {
                    for (var i = 0; i < copy.Length; i++)
                    {
                        copy.SetValue(RemapValue(copy.GetValue(i)), i);
                    }
                }

                return copy;
            }

            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    // Items go through RemapValue whatever their type, so a list inside a list is
                    // copied too.
                    copy.Add(RemapValue(item));
                }

                return copy;
            }

            default:
                return value;
        }
    }

    private static bool IsReferenceElement(Type? t) =>
        t != null && (typeof(SceneObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t));

    private static FieldInfo[] FieldsOf(Type type) => ReferenceFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // DeclaredOnly is needed to reach private fields of base classes, one level at a time. The
        // walk stops before Component, whose own state ResetCloneState handles.
        for (var ty = t; ty != null && ty != typeof(Component); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                // Selection goes by declared type. A field typed object is included because it may
                // hold a reference or collection at run time; a string or Material field is
                // skipped and keeps the value from the shallow copy.
                if (IsReferenceElement(ft) || ft.IsArray || ft == typeof(object) || typeof(ICopiedPerClone).IsAssignableFrom(ft)
                    || (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>)))
                {
                    fields.Add(f);
                }
            }
        }

        return fields.ToArray();
    });
}
