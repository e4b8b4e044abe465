namespace PlatformToolkit;

/// <summary>Device storage and game services. Paths are relative to the persistent data folder.</summary>
public interface IPlatform
{
    Task Initialize();

    /// <summary>Why the data folder cannot be written, as found by <see cref="Initialize"/>; null when it can.</summary>
    StorageFailureCause? WriteProblem => null;

    Task<bool> WriteAllBytesAsync(string filePath, byte[] bytes);

    Task<byte[]> ReadAllBytesAsync(string filePath);

    Task<byte[]> ReadBytesAsync(string filePath, int offset, int size);

    Task<bool> FileExistsAsync(string filePath);

    Task<bool> FileDeleteAsync(string filePath);

    Task<IEnumerable<string>> GetFilesAsync(string path);

    Task<bool> PersistentMount(string folder);

    Task PersistentUnmount();

    Task<bool> IsTwitchAllowed() => Task.FromResult(true);

    void UnlockAchievement(GameAchievements.GameAchievement achievement);

    void SetAchievementProgress(GameAchievements.GameAchievement achievement, int progress);

    void OpenStorePage(Platform.StoreLink storeLink);
}
