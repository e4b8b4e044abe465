using System.Text.Json.Serialization;
using Ovra.Audio;
using Ovra.Buildings;
using Ovra.Core.AssetManagement;
using Ovra.Engine.Assets;
using Ovra.Engine.Rendering;

namespace Ovra.Tools;

/// <summary>The authored tuning of the building placement tool.</summary>
public sealed class BuildingToolSettings : DataAsset
{
    public enum PrecisionRememberMode
    {
        Always = 0,
        Never = 1,
        LastBuilding = 2,
    }

    [JsonIgnore]
    public Material? MaterialValid { get; set; }

    [JsonIgnore]
    public Material? MaterialInvalid { get; set; }

    /// <summary>After a placement the preview stays hidden until it is this far from where the building went.</summary>
    public float HiddenInRangeOfPlacement { get; set; }

    public float SnapDistance { get; set; } = 1.5f;

    public float SnapRotationSteps { get; set; } = 12f;

    /// <summary>Units per second.</summary>
    public float SnapSlideSpeed { get; set; } = 10f;

    /// <summary>Degrees to each side of the pointer's direction.</summary>
    public float SnapSearchAngle { get; set; } = 90f;

    public bool BuildingNeedToBeValidBeforeSnapping { get; set; } = true;

    /// <summary>Seconds before a held rotation repeats.</summary>
    public float RotationStartCooldown { get; set; } = 0.5f;

    /// <summary>Seconds between repeated rotation steps.</summary>
    public float RotationCooldown { get; set; } = 0.1f;

    /// <summary>The layers the radius areas overlap.</summary>
    public int BuildingMask { get; set; }

    public BuildingSpawner? DefaultPlacement { get; set; }

    public float MaxAllowedYPosition { get; set; } = 40f;

    [JsonIgnore]
    public Texture? GamepadMoveBuildingModeCursor { get; set; }

    /// <summary>Glide the preview instead of jumping.</summary>
    public bool DoTweening { get; set; } = true;

    /// <summary>World units per second.</summary>
    public float TweenSpeed { get; set; } = 100f;

    public AudioReference? RotateBuilding { get; set; }

    public AudioReference? CancelAudio { get; set; }

    public AudioReference? SpiritBuildingInRange { get; set; }

    public BuildingSetting? Fisher { get; set; }

    public BuildingSetting? Fish { get; set; }

    public BuildingSetting? Shaman { get; set; }

    public BuildingSetting? Pyre { get; set; }

    public BuildingSetting? Academy { get; set; }

    public BuildingSetting? CliffHouse { get; set; }

    public BuildingSetting? Lumberjack { get; set; }

    public BuildingSetting? Tree { get; set; }

    public BuildingSetting? Aviary { get; set; }

    public BuildingSetting? FortuneTeller { get; set; }

    public BuildingSetting? CityCenter { get; set; }

    public BuildingSetting? Flower { get; set; }

    public PrecisionRememberMode PrecisionRememberModeToUse { get; set; } = PrecisionRememberMode.Always;

    public float HeightOffsetSpeed { get; set; } = 5f;

    public float HeightOffsetStep { get; set; } = 2.5f;

    public float MinHeightOffset { get; set; } = -20f;

    public float MaxHeightOffset { get; set; } = 40f;

    public float ScaleMaxModifier { get; set; } = 2f;

    public float ScaleMinModifier { get; set; } = 0.5f;

    public float ScaleStep { get; set; } = 0.25f;

    [JsonIgnore]
    public List<PrefabWithGuid> SnapToWallOverrideInSandbox { get; set; } = new();
}
