namespace Ovra.Content.Art.Islands;

/// <summary>A terrain piece's faces, one mesh builder per surface layer, before any scene object holds them.</summary>
public sealed record IslandPieceSurfaces(MeshBuilder Grass, MeshBuilder Sand, MeshBuilder Rock);
