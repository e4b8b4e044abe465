using System.Text.Json;

namespace Ovra.Engine.Platform;

/// <summary>
/// The engine's own small preference store (display values), a JSON file in the persistent folder written on
/// every change, through a temporary file so a crash never leaves half a file.
/// </summary>
public static class EnginePrefs
{
    public const string FILE_NAME = "EnginePrefs.json";

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };
    private static Dictionary<string, JsonElement>? _values;
    private static bool _saveFailing;

    /// <summary>Raised when saving starts to fail (a folder in the file's place, a full disk), once until a save succeeds again.</summary>
    public static event Action? OnSaveFailed;

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FILE_NAME);

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? defaultValue : defaultValue;

    public static void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));

    public static void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value));

    public static void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value));

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key))
        {
            Save();
        }
    }

    /// <summary>Forgets what was read so the next access reads the file again (hosts call it when the data folder changes).</summary>
    internal static void Unload()
    {
        _values = null;
        _saveFailing = false;
    }

    private static Dictionary<string, JsonElement> Values => _values ??= Load();

    private static void Set(string key, JsonElement value)
    {
        Values[key] = value;
        Save();
    }

    private static Dictionary<string, JsonElement> Load()
    {
        var path = FilePath;
        if (!File.Exists(path))
        {
            return new Dictionary<string, JsonElement>();
        }

        try
        {
            using var stream = File.OpenRead(path);
            var values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(stream);
            return values ?? new Dictionary<string, JsonElement>();
        }
        catch (JsonException e)
        {
            Log.Error($"Engine preferences at {path} are damaged and start empty{KeepAside(path)}: {e.Message}");
            return new Dictionary<string, JsonElement>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Engine preferences at {path} could not be read and start empty: {e.Message}");
            return new Dictionary<string, JsonElement>();
        }
    }

    /// <summary>Moves a damaged file out of the way of the next write; the text says where it went.</summary>
    private static string KeepAside(string path)
    {
        try
        {
            if (DamagedCopy.FreeName(path, static name => File.Exists(name) || Directory.Exists(name) || ExclusiveFile.IsLink(name)) is not { } copy)
            {
                return "; every name for a copy is taken, so it will be replaced";
            }

            File.Move(path, copy);
            return $"; the file is kept as {copy}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"; it could not be kept aside ({e.Message})";
        }
    }

    private static void Save()
    {
        var path = FilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + ".tmp";
            using (var stream = ExclusiveFile.CreateNew(temp))
            {
                JsonSerializer.Serialize(stream, Values, WriteOptions);
            }

            File.Move(temp, path, true);
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Told once while the failure lasts: every change of a display value would repeat it.
            if (!_saveFailing)
            {
                _saveFailing = true;
                Log.Error($"Engine preferences could not be saved to {path}: {e.Message}");
                OnSaveFailed?.Invoke();
            }
        }
    }
}
