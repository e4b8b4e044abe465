using Ovra.BurnCards;
using Ovra.Core.GameObjectLinking;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;

namespace Ovra.Sandbox;

/// <summary>The sandbox presets, the sandbox's demolish card, the generation window's link and the effect templates.</summary>
public sealed class SandboxManagerSettings : DataAsset
{
    /// <summary>The presets; the first one's first generator is the level of a new sandbox game.</summary>
    public List<SandboxInformation?> SandboxInformation { get; set; } = new();

    public Demolish? DemolishToolSandbox { get; set; }

    public ScriptableGameObjectLink? IslandGenerationWindowLink { get; set; }

    public Template? LavaEffect { get; set; }

    /// <summary>The hold-to-demolish ring; a <see cref="UI.General.MobileDemolishLoader"/> sits in its children.</summary>
    public Template? DemolishFloatingLoaderPrefab { get; set; }
}
