namespace Ovra.Engine.Platform;

/// <summary>One display mode the monitor offers: a size in pixels and its refresh rate (0 when unknown).</summary>
public readonly record struct Resolution(int Width, int Height, int RefreshRate);
