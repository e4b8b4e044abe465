#if INCLUDE_DEVELOPER_CONSOLE
namespace DeveloperConsole;

/// <summary>Marks a static method as a console command named after the method.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public class RegisterConsoleCommand : Attribute
{
}
#endif
