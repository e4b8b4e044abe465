namespace Ovra.Engine.Raylib.Shaders;

/// <summary>
/// A shader the backend provides under an engine name: its sources (embedded beside this file) and the fixed state it
/// draws with. <see cref="AlwaysBlend"/> shaders blend whatever their material's queue; others blend when transparent.
/// </summary>
internal sealed record ShaderDefinition(string Name, ShaderKind Kind, string VertexFile, string FragmentFile, bool Cull, bool AlwaysBlend);
