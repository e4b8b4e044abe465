namespace Ovra.Engine.Audio;

/// <summary>How a 3D sound fades with distance between its minimum and maximum distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Gain min / distance; beyond the maximum distance it stays at min / max.</summary>
    Logarithmic = 0,

    /// <summary>Gain falls in a straight line from 1 at the minimum to 0 at the maximum distance.</summary>
    Linear = 1,
}
