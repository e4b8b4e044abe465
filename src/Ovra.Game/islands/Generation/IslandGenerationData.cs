using Ovra.Core.Spatial;
using Ovra.Core.Utility;
using Ovra.Engine.Scenes;
using Range = Ovra.Core.Utility.Range;

namespace Ovra.Island.Generation;

/// <summary>The authored values of one scatter generator, as its content file gives them.</summary>
public sealed class IslandGenerationData
{
    /// <summary>The plain asset list (template roots); each copy draws one entry with the level generator.</summary>
    public List<SceneObject?> EnviromentSelection { get; set; } = new();

    public BiomeEnvironmentCollection? BiomeEnvironmentCollection { get; set; }

    public IslandDistanceLimit[] MinDistanceFromIslands { get; set; } = Array.Empty<IslandDistanceLimit>();

    public Range Amount { get; set; } = new() { StartIndex = 1, EndIndex = 1 };

    public float MinDistFromSelf { get; set; }

    public float MaxDistFromSelf { get; set; }

    public ScaleProperty Scale { get; set; } = new();

    public bool UseScaleFromCenter { get; set; }

    public bool UseScaleFromTextureColor { get; set; }

    public float ScaleChangeBasedFromCenter { get; set; }

    public bool UseYFromCenter { get; set; }

    public float YChangeBasedFromCenter { get; set; }

    public bool RotateTowardsCenter { get; set; }

    public float RotationStep { get; set; }

    public MinMax RotationY { get; set; }

    /// <summary>The object name of the generator, in the same level, whose copies are this one's centres.</summary>
    public string ParentTarget { get; set; } = string.Empty;

    public bool KeepRelationToParent { get; set; }

    public bool KeepRotationRelativeToParent { get; set; }

    public bool UseDistanceFromCenter { get; set; }

    public MinMax DistanceFromCenterRange { get; set; }

    public MinMax DistanceX { get; set; }

    public MinMax DistanceY { get; set; }

    public MinMax DistanceZ { get; set; }

    public MinMax ClampOutsideY { get; set; }

    public float DistanceFromCenter { get; set; }

    public TexturePlacement? TexturePlacement { get; set; }

    public float TextureDistance { get; set; }

    public Vector2Int TextureTiling { get; set; } = new(1, 1);

    public bool UseRotationFromTextureAsset { get; set; }

    public bool NeedSurface { get; set; }

    /// <summary>The layers that count as a surface.</summary>
    public int Layer { get; set; }

    public float ExtraLayerCheckDist { get; set; }

    public float AllowDistDifferenceOnRays { get; set; } = 1f;

    /// <summary>Min is the start height of the surface ray, Max its end height.</summary>
    public MinMax RayDistance { get; set; } = new(50f, 0f);

    public MinMax AngleLimit { get; set; } = new(0f, 25f);

    public int MustFailRayAmount { get; set; }

    public bool KeepY { get; set; }

    public bool OnlyParent { get; set; }

    public bool DisableHideable { get; set; }

    public bool IsBlocker { get; set; }

    public float BlockingRange { get; set; }

    public Submerge Submerged { get; set; } = new();

    public BiomeType IgnoreBiome { get; set; }

    /// <summary>The layers the surface rays see; 0 means every layer except "Default".</summary>
    public int CheckOnlyLayers { get; set; }

    public int AddMaxTries { get; set; }
}
