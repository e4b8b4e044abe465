using Ovra.Engine.Scenes;

namespace Ovra.Engine.Rendering;

/// <summary>A global post-processing volume: while enabled, its profile's active effects run on every game camera.</summary>
public sealed class PostProcessVolume : Component
{
    public VolumeProfile Profile { get; set; } = new();

    protected override void OnEnabled() => RenderRegistry.Add(this);

    protected override void OnDisabled() => RenderRegistry.Remove(this);
}
