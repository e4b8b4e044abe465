using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;

namespace Ovra.Code.Buildings;

/// <summary>The authored settings of the celebration lanterns.</summary>
public sealed class LanternManagerSettings : DataAsset
{
    /// <summary>The lantern: a template whose root carries a <see cref="LanternMovement"/>.</summary>
    public Template? Lantern { get; set; }

    public int MaxLanterns { get; set; } = 25;

    public float SpawnDelayMin { get; set; }

    public float SpawnDelayMax { get; set; } = 2f;

    public float CooldownBetweenPhotoModeSpawns { get; set; } = 12f;
}
