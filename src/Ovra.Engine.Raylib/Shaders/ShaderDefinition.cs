namespace Ovra.Engine.Raylib.Shaders;

/// <summary>
/// A shader the backend provides under an engine name: its sources (embedded beside this file) and the fixed state it
/// draws with. <see cref="AlwaysBlend"/> shaders blend whatever their material's queue (full-screen ones over their
/// destination); others blend when transparent. <see cref="Multiply"/> full-screen shaders instead multiply the
/// destination's colour by theirs and keep its alpha. Each pass of a shader is a definition of its own.
/// </summary>
internal sealed record ShaderDefinition(string Name, ShaderKind Kind, string VertexFile, string FragmentFile, bool Cull, bool AlwaysBlend, int Pass = 0, bool Multiply = false);
