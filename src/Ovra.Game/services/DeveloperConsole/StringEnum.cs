#if INCLUDE_DEVELOPER_CONSOLE
namespace DeveloperConsole;

/// <summary>On a string parameter: a fixed list of words the argument is completed from.</summary>
[AttributeUsage(AttributeTargets.Parameter, Inherited = true)]
public abstract class StringEnum : Attribute
{
    public const int DEFAULT_FUZZY_MAX_DEPTH = 3;

    public abstract string GetName();

    public abstract IEnumerable<string> GetValues();

    public virtual int GetFuzzyMaxDepth() => DEFAULT_FUZZY_MAX_DEPTH;
}
#endif
