using Ovra.Engine.Scenes;

namespace Ovra.Code.Buildings;

/// <summary>Where a spirit sits on a building's art, and the size of its orbit.</summary>
public sealed class SpiritPoint : Component
{
    public float Radius { get; set; } = 1.25f;
}
