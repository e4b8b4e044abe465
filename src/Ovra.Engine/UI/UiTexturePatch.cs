namespace Ovra.Engine.UI;

/// <summary>A block of pixels written into a texture whose own pixels live in the backend alone; rows from the top.</summary>
public readonly record struct UiTexturePatch(int X, int Y, int Width, int Height, Color32[] Pixels);
