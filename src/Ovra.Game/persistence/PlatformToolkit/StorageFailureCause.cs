namespace PlatformToolkit;

/// <summary>Why storage refused a write, as far as the player can act on it.</summary>
public enum StorageFailureCause
{
    Other = 0,
    ReadOnly = 1,
    Full = 2,
    Permission = 3,
}
