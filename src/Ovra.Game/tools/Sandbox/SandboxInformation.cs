using Ovra.Engine.Assets;
using Ovra.Island.Generation;

namespace Ovra.Sandbox;

/// <summary>One sandbox preset: the size, type and height it stands for and the level templates that build it.</summary>
public sealed class SandboxInformation : DataAsset
{
    public Size Size { get; set; }

    public Type Type { get; set; }

    public Height Height { get; set; }

    public List<LevelGeneration?> Generators { get; set; } = new();
}
