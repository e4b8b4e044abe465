using System.Numerics;
using Ovra.Engine.Assets;

namespace Ovra.Island;

/// <summary>The settings of the island bounds survey: a grid of downward rays, then clustering of the land hits.</summary>
public sealed class IslandBoundsSetting : DataAsset
{
    public Vector2 AreaStart { get; set; } = new(-150f, -150f);

    public Vector2 AreaEnd { get; set; } = new(150f, 150f);

    public float StepSize { get; set; } = 2.5f;

    public int RaycastsPerFrame { get; set; } = 100;

    public float BuildBoundsMsLimit { get; set; } = 0.5f;

    public bool UniformSize { get; set; }

    public bool IncludeBuildings { get; set; } = true;

    public float BoundsSizeLimitToInclude { get; set; } = 20f;

    public Vector3 Padding { get; set; } = new(10f, 10f, 10f);

    public Vector3 SandboxBoundsSize { get; set; } = new(100f, 100f, 100f);
}
