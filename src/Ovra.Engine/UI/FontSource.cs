namespace Ovra.Engine.UI;

/// <summary>One font of the interface's fallback chain: where it lies and, for a system font, which package brings it.</summary>
/// <param name="Name">The font's name for messages.</param>
/// <param name="Package">The Debian package that installs it; empty for a font shipped with the game.</param>
/// <param name="Weight">The weight it draws.</param>
/// <param name="IsCollection">A collection of regional faces, picked by <see cref="FontLibrary.CjkRegion"/>.</param>
/// <param name="Paths">Locations, tried in order.</param>
/// <param name="Scale">Its em against the primary face's, so that every script's letters stand at one height.</param>
/// <param name="IsMonospace">A fixed-width face, only for the immediate-mode overlay.</param>
public sealed record FontSource(string Name, string Package, FontWeight Weight, bool IsCollection, string[] Paths, float Scale = 1f, bool IsMonospace = false);
