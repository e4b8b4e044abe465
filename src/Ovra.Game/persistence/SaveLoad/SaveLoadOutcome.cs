namespace Ovra.Core.SaveLoad;

/// <summary>How reading a save ended.</summary>
public enum SaveLoadOutcome
{
    Loaded = 0,

    /// <summary>The file could not be read (missing, refused, unreadable device); nothing was changed.</summary>
    Failed = 1,

    /// <summary>The file was read but is no valid save; its bytes were kept aside.</summary>
    Damaged = 2,
}
