using System.Collections;
using System.Reflection;
using Ovra.Engine.Scenes;
using Ovra.Localization;

namespace Ovra.Content.Loading;

/// <summary>
/// The text keys the loaded content shows: every <see cref="LocalizedString"/> reachable through the public and internal fields of
/// its assets (nested data, arrays and lists included; scene objects and their components are not followed).
/// </summary>
public static class UsedTextKeys
{
    public static HashSet<string> Collect(AssetDatabase database)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var entry in database.Entries)
        {
            Walk(entry.Asset, keys, seen);
        }

        return keys;
    }

    private static void Walk(object? value, HashSet<string> keys, HashSet<object> seen)
    {
        switch (value)
        {
            case null or string or SceneObject or Component:
                return;
            case LocalizedString text:
                if (!string.IsNullOrEmpty(text.Key))
                {
                    keys.Add(text.Key);
                }

                return;
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || !seen.Add(value))
        {
            return;
        }

        if (value is IList list)
        {
            var element = type.IsArray ? type.GetElementType() : type.IsGenericType ? type.GetGenericArguments()[0] : null;
            if (element != null && MayHoldText(element))
            {
                foreach (var item in list)
                {
                    Walk(item, keys, seen);
                }
            }

            return;
        }

        if (!MayHoldText(type))
        {
            return;
        }

        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance).Where(static f => f.IsPublic || f.IsAssembly))
        {
            if (MayHoldText(field.FieldType) || typeof(IList).IsAssignableFrom(field.FieldType))
            {
                Walk(field.GetValue(value), keys, seen);
            }
        }
    }

    // Only the game's own data types hold texts; engine values (meshes, colours, curves) are not walked.
    private static bool MayHoldText(Type type) =>
        type == typeof(LocalizedString) || type == typeof(object)
        || (!type.IsPrimitive && !type.IsEnum && type.Namespace is { } ns && ns.StartsWith("Ovra", StringComparison.Ordinal) && !ns.StartsWith("Ovra.Engine", StringComparison.Ordinal));
}
