namespace Ovra.Engine.Platform;

/// <summary>
/// Names for the copies of files that could not be read: "&lt;name&gt;.damaged", then "&lt;name&gt;.2.damaged" and on,
/// so a second damaged file never replaces the copy of the first.
/// </summary>
public static class DamagedCopy
{
    public const string SUFFIX = ".damaged";

    /// <summary>How many copies of one file are kept at most; past that the newest damage is only logged.</summary>
    public const int MAX_COPIES = 1000;

    /// <summary>The name of copy <paramref name="number"/> (from 1) of <paramref name="path"/>.</summary>
    public static string Name(string path, int number) => number == 1 ? path + SUFFIX : path + "." + number + SUFFIX;

    /// <summary>The first copy name of <paramref name="path"/> that <paramref name="exists"/> does not know, or null when all are taken.</summary>
    public static string? FreeName(string path, Func<string, bool> exists)
    {
        for (int number = 1; number <= MAX_COPIES; number++)
        {
            if (!exists(Name(path, number)))
            {
                return Name(path, number);
            }
        }

        return null;
    }

    public static bool IsCopy(string path) => path.EndsWith(SUFFIX, StringComparison.Ordinal);
}
