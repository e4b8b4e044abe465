namespace Ovra.Engine.Rendering;

/// <summary>A camera's anti-aliasing after post-processing.</summary>
public enum AntialiasingMode
{
    None = 0,

    /// <summary>Fast approximate anti-aliasing with a short edge search.</summary>
    Fast = 1,

    /// <summary>Fast approximate anti-aliasing with a long edge search, for smoother long edges.</summary>
    FastHigh = 2,
}
