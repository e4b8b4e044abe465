using System.Globalization;

namespace Ovra.Engine.Platform;

/// <summary>Where the game keeps its files, the language of the system, and the request to quit.</summary>
public static class Application
{
    public const string DATA_DIR_VARIABLE = "OVRA_DATA_DIR";

    private static string? _persistentDataPath;
    private static string? _streamingAssetsPath;

    /// <summary>The user's data folder for the game: $OVRA_DATA_DIR, else the XDG data folder + "/Ovra".</summary>
    public static string PersistentDataPath
    {
        get => _persistentDataPath ??= DefaultPersistentDataPath();
        set => _persistentDataPath = value;
    }

    /// <summary>The read-only files shipped beside the executable (content/StreamingAssets).</summary>
    public static string StreamingAssetsPath
    {
        get => _streamingAssetsPath ??= Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        set => _streamingAssetsPath = value;
    }

    public static CultureInfo SystemLanguage { get; set; } = CultureInfo.CurrentUICulture;

    public static bool IsQuitRequested { get; private set; }

    public static void Quit() => IsQuitRequested = true;

    internal static void ResetQuit() => IsQuitRequested = false;

    public static string DefaultPersistentDataPath()
    {
        var overridden = System.Environment.GetEnvironmentVariable(DATA_DIR_VARIABLE);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return Path.GetFullPath(overridden);
        }

        var xdg = System.Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
        {
            xdg = Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(xdg, "Ovra");
    }
}
