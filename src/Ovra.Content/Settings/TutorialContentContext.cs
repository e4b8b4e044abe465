using System.Text.Json.Serialization;
using Ovra.UI.Tutorial;

namespace Ovra.Content.Settings;

/// <summary>Source-generated metadata of the tutorial's asset kinds.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(TutorialManagerSettings))]
[JsonSerializable(typeof(TutorialEntry))]
[JsonSerializable(typeof(ArrivedAtSecondIslandRequirement))]
[JsonSerializable(typeof(BuildingToolActiveRequirement))]
[JsonSerializable(typeof(BurnCardActivatedRequirement))]
[JsonSerializable(typeof(CameraMovementRequirement))]
[JsonSerializable(typeof(EnableDisableGamepadNavigationAction))]
[JsonSerializable(typeof(FirstScoreThresholdRequirement))]
[JsonSerializable(typeof(GameModeRequirement))]
[JsonSerializable(typeof(HaveBuildingsToPlaceRequirement))]
[JsonSerializable(typeof(HaveBurnCardRequirement))]
[JsonSerializable(typeof(IncreaseScoreRequirement))]
[JsonSerializable(typeof(InputSourceRequirement))]
[JsonSerializable(typeof(IsAnySingletonWindowOpenRequirement))]
[JsonSerializable(typeof(MoveBuildingRequirement))]
[JsonSerializable(typeof(PlaceAmountOfBuildings))]
[JsonSerializable(typeof(PlayEnterGameplayAnimation))]
[JsonSerializable(typeof(PrecisionModeRequirement))]
[JsonSerializable(typeof(PressAddBoonButtonRequirement))]
[JsonSerializable(typeof(PressAddBuildingPackButtonRequirement))]
[JsonSerializable(typeof(PressBoonMenuButtonRequirement))]
[JsonSerializable(typeof(PressBuildingButtonRequirement))]
[JsonSerializable(typeof(PressGenerateIslandButtonRequirement))]
[JsonSerializable(typeof(PressNextIslandButtonRequirement))]
[JsonSerializable(typeof(RotateBuildingRequirement))]
[JsonSerializable(typeof(ShowHideCanvasAction))]
[JsonSerializable(typeof(TimeSinceGameStartedRequirement))]
[JsonSerializable(typeof(ToolbarModeRequirement))]
[JsonSerializable(typeof(UIWindowOpenRequirement))]
[JsonSerializable(typeof(UnlockedBurnCardRequirement))]
[JsonSerializable(typeof(UnlockedNextIslandRequirement))]
internal sealed partial class TutorialContentContext : JsonSerializerContext
{
}
