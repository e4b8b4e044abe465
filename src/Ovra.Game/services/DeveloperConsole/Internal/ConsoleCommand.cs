#if INCLUDE_DEVELOPER_CONSOLE
using System.Reflection;
using System.Text;

namespace DeveloperConsole.Internal;

/// <summary>A registered command: the method it calls and one parser per parameter.</summary>
public sealed class ConsoleCommand
{
    public ConsoleCommand(string name, object? instance, MethodInfo invokeMethod, string[] parameterNames, IParameterParser[] parameterParsers)
    {
        Name = name;
        Instance = instance;
        InvokeMethod = invokeMethod;
        ParameterNames = parameterNames;
        ParameterParsers = parameterParsers;
    }

    public string Name { get; }

    public object? Instance { get; }

    public MethodInfo InvokeMethod { get; }

    public string[] ParameterNames { get; }

    public IParameterParser[] ParameterParsers { get; }

    /// <summary>Parses the arguments in order and calls the method; parser and command errors reach the caller.</summary>
    public void Invoke(string commandParameters)
    {
        var values = new object[ParameterParsers.Length];
        var cursor = 0;
        for (var i = 0; i < ParameterParsers.Length; i++)
        {
            StringParsingUtility.IgnoreWhiteSpace(commandParameters, ref cursor);
            if (cursor >= commandParameters.Length)
            {
                var message = new StringBuilder("Failed to invoke command '").Append(Name).Append("': Too few arguments. Missing:");
                for (var k = i; k < ParameterParsers.Length; k++)
                {
                    message.Append(" [").Append(ParameterParsers[k].GetTypeName()).Append(' ').Append(ParameterNames[k]).Append(']');
                }

                throw new ArgumentException(message.ToString());
            }

            try
            {
                values[i] = ParameterParsers[i].ParseString(commandParameters, ref cursor);
            }
            catch (FormatException e)
            {
                // The parser says what is wrong with the text; which argument it was is known only here.
                throw new ArgumentException("Failed to invoke command '" + Name + "': [" + ParameterParsers[i].GetTypeName() + " " + ParameterNames[i] + "] " + e.Message, e);
            }
        }

        if (cursor != commandParameters.Length)
        {
            throw new ArgumentException("Failed to invoke command '" + Name + "': Too many arguments end of string unparsed '" + commandParameters[cursor..] + "'");
        }

        try
        {
            InvokeMethod.Invoke(Instance, values);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}
#endif
