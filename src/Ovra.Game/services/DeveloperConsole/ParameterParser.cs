#if INCLUDE_DEVELOPER_CONSOLE
namespace DeveloperConsole;

/// <summary>Names the parameter type an <see cref="IParameterParser"/> handles.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ParameterParser : Attribute
{
    public ParameterParser(Type type) => ParsingType = type;

    public Type ParsingType { get; }
}
#endif
