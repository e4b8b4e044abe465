namespace Ovra.Island.Generation;

/// <summary>The state of a saved environment object beyond its pose.</summary>
[Flags]
public enum SavedEnvironmentFlags
{
    None = 0,

    /// <summary>Its generator switched its hideables off.</summary>
    HideablesDisabled = 1,

    /// <summary>It was hidden: thinned, or under water.</summary>
    Inactive = 2,
}
