using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;

namespace Ovra.Content.Loading;

/// <summary>Which member types are written as ids: data assets, and templates (as the template, its root object or a root component).</summary>
internal static class ReferenceTargets
{
    public static bool IsDataAsset(Type t) => typeof(DataAsset).IsAssignableFrom(t);

    public static bool IsTemplate(Type t) => t == typeof(Template) || t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t);

    public static bool IsTarget(Type t) => IsDataAsset(t) || IsTemplate(t);

    /// <summary>The referenced type of a member: the member type itself, or the element type of a list or array of references.</summary>
    public static bool TryGetTarget(Type memberType, out Type target, out bool isCollection)
    {
        if (IsTarget(memberType))
        {
            target = memberType;
            isCollection = false;
            return true;
        }

        var element = memberType.IsArray ? memberType.GetElementType()
            : memberType.IsGenericType && memberType.GetGenericTypeDefinition() == typeof(List<>) ? memberType.GetGenericArguments()[0]
            : null;
        if (element != null && IsTarget(element))
        {
            target = element;
            isCollection = true;
            return true;
        }

        target = typeof(object);
        isCollection = false;
        return false;
    }
}
