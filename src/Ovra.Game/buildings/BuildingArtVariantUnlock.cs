using Ovra.Buildings;
using Ovra.Engine.Scenes;

namespace Ovra;

/// <summary>One facade that a batch unlocks, with the booth the facade reward window shows.</summary>
public sealed class BuildingArtVariantUnlock
{
    public BuildingSetting? Building { get; set; }

    public SceneObject? PhotoBooth { get; set; }
}
