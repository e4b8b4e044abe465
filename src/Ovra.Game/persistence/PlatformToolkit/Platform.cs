/*
 * Gives the game static access to storage and achievement reporting without passing an IPlatform
 * around. Each member hands its arguments unchanged to one shared StandalonePlatform and returns
 * that object's result, so failures and path rules are those of the implementation.
 */
namespace PlatformToolkit;

/// <summary>The process-wide platform layer; forwards to the one implementation of this device.</summary>
public static class Platform
{
    /// <summary>
    /// Typed as the interface on purpose: WriteProblem and IsTwitchAllowed have default bodies in
    /// IPlatform, and such defaults can be called only through the interface type. Changing device
    /// means changing this one line.
    /// </summary>
    private static readonly IPlatform _instance = new StandalonePlatform();

    public static IPlatform Instance => _instance;

    /// <summary>
    /// Await this before reading WriteProblem, since that answer is found during initialization.
    /// </summary>
    public static Task Initialize() => _instance.Initialize();

    /// <summary>Why the data folder cannot be written, as found at start; null when it can.</summary>
    public static StorageFailureCause? WriteProblem => _instance.WriteProblem;

    public static Task<bool> WriteAllBytesAsync(string filePath, byte[] bytes) => _instance.WriteAllBytesAsync(filePath, bytes);

    public static Task<byte[]> ReadAllBytesAsync(string filePath) => _instance.ReadAllBytesAsync(filePath);

    public static Task<byte[]> ReadBytesAsync(string filePath, int offset, int size) => _instance.ReadBytesAsync(filePath, offset, size);

    public static Task<bool> FileExistsAsync(string filePath) => _instance.FileExistsAsync(filePath);

    public static Task<bool> FileDeleteAsync(string filePath) => _instance.FileDeleteAsync(filePath);

    public static Task<IEnumerable<string>> GetFilesAsync(string path) => _instance.GetFilesAsync(path);

    public static Task<bool> PersistentMount(string folder) => _instance.PersistentMount(folder);

    public static Task PersistentUnmount() => _instance.PersistentUnmount();

    /// <summary>
    /// Answers true unless the implementation replaces the interface's default.
    /// </summary>
    public static Task<bool> IsTwitchAllowed() => _instance.IsTwitchAllowed();

    public static void UnlockAchievement(GameAchievements.GameAchievement achievement) => _instance.UnlockAchievement(achievement);

    /// <summary>
    /// GameAchievements calls this with the raw count, not a percentage.
    /// </summary>
    public static void SetAchievementProgress(GameAchievements.GameAchievement achievement, int progress) =>
        _instance.SetAchievementProgress(achievement, progress);

    public static void OpenStorePage(StoreLink storeLink) => _instance.OpenStorePage(storeLink);

    /// <summary>Store identifiers of other platforms; nothing on this device uses them.</summary>
    public sealed record StoreLink(
        uint PS4ServiceLabel,
        string PS4ContentID,
        uint PS5ServiceLabel,
        string PS5ContentID,
        uint SteamID,
        string XboxStoreID);
}
