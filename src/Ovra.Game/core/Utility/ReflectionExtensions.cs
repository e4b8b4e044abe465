/*
 * Shortens reflection lookups of attributes and parameter types into extension methods.
 */
using System.Reflection;

public static class ReflectionExtensions
{
    /// <summary>
    /// Passes false for inherit, so an attribute found only on an overridden base member does not
    /// count; GetAttribute leaves that choice to the caller.
    /// </summary>
    public static bool HaveAttribute<T>(this MemberInfo memberInfo)
        where T : Attribute
    {
        return memberInfo.IsDefined(typeof(T), false);
    }

    public static T? GetAttribute<T>(this MemberInfo member, bool inherit)
        where T : Attribute
    {
        return member.GetCustomAttribute<T>(inherit);
    }

    public static Type[] GetParameterTypes(this MethodInfo methodInfo)
    {
        ParameterInfo[] parameters = methodInfo.GetParameters();
        var types = new Type[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            types[i] = parameters[i].ParameterType;
        }

        return types;
    }
}
