using System.Text.RegularExpressions;
using Google.FlatBuffers;
using Ovra.Core.AssetManagement;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;

namespace Ovra.Buildings;

/// <summary>
/// The art pick of one building type: a seeded xorshift generator that avoids long runs of art sharing a name
/// prefix and can repeat its last pick when that placement is undone.
/// </summary>
public sealed partial class BuildingSeedTracker
{
    private const int MAX_REJECTIONS = 100;

    private uint _nextSeed;
    private uint _undoSeed;
    private bool _useUndoSeed;
    private string? _streakPrefix;
    private int _streakCount;

    public BuildingSeedTracker(BuildingSetting type)
    {
        Type = type;
        _nextSeed = GenerateSeed();
    }

    /// <summary>Reads a saved tracker; one that cannot be read, or whose type does not resolve, has no type.</summary>
    public BuildingSeedTracker(SerializedBuildingSeedTracker? saved, GuidManager guidManager)
    {
        if (saved is not { } table)
        {
            return;
        }

        try
        {
            Type = guidManager.GetScriptableObjectFromGuid<BuildingSetting>(table.TypeGuid.Deserialize());
            _nextSeed = table.NextSeed;
            _undoSeed = table.UndoSeed;
            _useUndoSeed = table.UseUndoSeed;
            _streakPrefix = table.StreakPrefix;
            _streakCount = table.StreakCount;
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            Type = null;
        }
    }

    public BuildingSetting? Type { get; }

    public uint NextSeed => _nextSeed;

    public uint UndoSeed => _undoSeed;

    public bool UseUndoSeed => _useUndoSeed;

    public string? StreakPrefix => _streakPrefix;

    public int StreakCount => _streakCount;

    /// <summary>The low 32 bits of the current time in milliseconds since 1970-01-01 UTC.</summary>
    public static uint GenerateSeed() => unchecked((uint)(long)(Time.Clock.UtcNow - DateTime.UnixEpoch).TotalMilliseconds);

    public static uint Xorshift(uint x)
    {
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return x;
    }

    /// <summary>The index of a pick among <paramref name="count"/> objects from generator state <paramref name="state"/>.</summary>
    public static int PickIndex(uint state, int count) => (int)(((ulong)state * (ulong)count) >> 32);

    public Offset<SerializedBuildingSeedTracker> Serialize(BuildingSetting type, FlatBufferBuilder builder)
    {
        StringOffset prefix = _streakPrefix != null ? builder.CreateString(_streakPrefix) : default;
        SerializedBuildingSeedTracker.StartSerializedBuildingSeedTracker(builder);
        SerializedBuildingSeedTracker.AddTypeGuid(builder, type.Guid.Serialize(builder));
        SerializedBuildingSeedTracker.AddNextSeed(builder, _nextSeed);
        SerializedBuildingSeedTracker.AddUndoSeed(builder, _undoSeed);
        SerializedBuildingSeedTracker.AddUseUndoSeed(builder, _useUndoSeed);
        SerializedBuildingSeedTracker.AddStreakCount(builder, _streakCount);
        if (_streakPrefix != null)
        {
            SerializedBuildingSeedTracker.AddStreakPrefix(builder, prefix);
        }

        return SerializedBuildingSeedTracker.EndSerializedBuildingSeedTracker(builder);
    }

    /// <summary>Picks the art of the next building; after an undo, the art of the undone one.</summary>
    public SceneObject GetBuildingPrefab(out int index)
    {
        SceneObject[] art = Type!.ArtPrefabs;
        if (_useUndoSeed && _undoSeed != 0)
        {
            index = PickIndex(Xorshift(_undoSeed), art.Length);
            return art[index];
        }

        if (_nextSeed == 0)
        {
            _nextSeed = GenerateSeed();
        }

        uint seed = _nextSeed;
        uint x = seed;
        for (int i = 0; i < MAX_REJECTIONS; i++)
        {
            x = Xorshift(x);
            index = PickIndex(x, art.Length);
            if (_streakCount < Type.ArtPrefabMaxVariantStreak || string.IsNullOrEmpty(_streakPrefix)
                || !art[index].Name.StartsWith(_streakPrefix, StringComparison.Ordinal))
            {
                return art[index];
            }

            x = unchecked(Xorshift(x) - 1);
            _nextSeed = x;
        }

        _nextSeed = seed;
        index = PickIndex(Xorshift(seed), art.Length);
        return art[index];
    }

    /// <summary>Records the pick just used: it extends or restarts the streak and the next pick draws a new seed.</summary>
    public void BuildingPrefabUsed()
    {
        if (_useUndoSeed)
        {
            _useUndoSeed = false;
            return;
        }

        if (_nextSeed == 0)
        {
            return;
        }

        SceneObject[] art = Type!.ArtPrefabs;
        string name = art[PickIndex(Xorshift(_nextSeed), art.Length)].Name;
        if (!string.IsNullOrEmpty(_streakPrefix) && name.StartsWith(_streakPrefix, StringComparison.Ordinal))
        {
            _streakCount++;
        }
        else
        {
            Match match = StreakPattern().Match(name);
            _streakPrefix = match.Success ? match.Groups[1].Value : null;
            _streakCount = 1;
        }

        _undoSeed = _nextSeed;
        _nextSeed = GenerateSeed();
    }

    /// <summary>The next pick repeats the undone placement's art; the streak is not wound back.</summary>
    public void EnterUndoState() => _useUndoSeed = true;

    [GeneratedRegex(@"^(.*)_\d+$", RegexOptions.CultureInvariant)]
    private static partial Regex StreakPattern();
}
