namespace Ovra.Engine.UI;

/// <summary>One font of the interface's fallback chain: where it may be installed and which package brings it.</summary>
/// <param name="Name">The font's name for messages.</param>
/// <param name="Package">The Debian package that installs it.</param>
/// <param name="Weight">The weight it draws.</param>
/// <param name="IsCollection">A collection of regional faces, picked by <see cref="FontLibrary.CjkRegion"/>.</param>
/// <param name="Paths">Install locations, tried in order.</param>
public sealed record FontSource(string Name, string Package, FontWeight Weight, bool IsCollection, string[] Paths);
