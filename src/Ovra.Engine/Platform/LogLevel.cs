/*
 * Selects each log line's prefix and console stream; Message normally goes unprefixed to
 * Console.Out.
 */
namespace Ovra.Engine.Platform;

public enum LogLevel
{
    Message = 0,
    Warning = 1,
    Error = 2,
}
