/*
 * Registers the tutorial's assets with the content schema, so that entries, requirements and
 * actions can each be told apart by a kind name. Register adds the tutorial's resolver and then
 * one kind per concrete class, with the class name as the kind name. It keeps no state of its own;
 * everything goes into the schema passed in.
 */
using Ovra.Content.Loading;
using Ovra.UI.Tutorial;

namespace Ovra.Content.Settings;

/// <summary>The asset kinds of the tutorial: its settings, its entries and every requirement and action kind.</summary>
public static class TutorialContent
{
    /// <summary>
    /// The schema is used at once without a check, so a null argument fails on the first call.
    /// </summary>
    public static void Register(ContentSchema schema)
    {
        schema.AddResolver(TutorialContentContext.Default);
        // The type argument and the nameof beside it are separate to the compiler. A copied line
        // with only one of them changed still builds, but registers a type under another type's
        // name, so change both together.
        schema.AddKind<TutorialManagerSettings>(nameof(TutorialManagerSettings));
        schema.AddKind<TutorialEntry>(nameof(TutorialEntry));
        // Requirements and actions go through the same AddKind call, and nothing here marks which
        // is which; the registered type alone carries the difference.
        schema.AddKind<ArrivedAtSecondIslandRequirement>(nameof(ArrivedAtSecondIslandRequirement));
        schema.AddKind<BuildingToolActiveRequirement>(nameof(BuildingToolActiveRequirement));
        schema.AddKind<BurnCardActivatedRequirement>(nameof(BurnCardActivatedRequirement));
        schema.AddKind<CameraMovementRequirement>(nameof(CameraMovementRequirement));
        schema.AddKind<EnableDisableGamepadNavigationAction>(nameof(EnableDisableGamepadNavigationAction));
        schema.AddKind<FirstScoreThresholdRequirement>(nameof(FirstScoreThresholdRequirement));
        schema.AddKind<GameModeRequirement>(nameof(GameModeRequirement));
        schema.AddKind<HaveBuildingsToPlaceRequirement>(nameof(HaveBuildingsToPlaceRequirement));
        schema.AddKind<HaveBurnCardRequirement>(nameof(HaveBurnCardRequirement));
        schema.AddKind<IncreaseScoreRequirement>(nameof(IncreaseScoreRequirement));
        schema.AddKind<InputSourceRequirement>(nameof(InputSourceRequirement));
        schema.AddKind<IsAnySingletonWindowOpenRequirement>(nameof(IsAnySingletonWindowOpenRequirement));
        schema.AddKind<MoveBuildingRequirement>(nameof(MoveBuildingRequirement));
        // The kind name follows the class exactly, so this one is "PlaceAmountOfBuildings",
        // without the Requirement ending that most of its neighbours have.
        schema.AddKind<PlaceAmountOfBuildings>(nameof(PlaceAmountOfBuildings));
        schema.AddKind<PlayEnterGameplayAnimation>(nameof(PlayEnterGameplayAnimation));
        schema.AddKind<PrecisionModeRequirement>(nameof(PrecisionModeRequirement));
        schema.AddKind<PressAddBoonButtonRequirement>(nameof(PressAddBoonButtonRequirement));
        schema.AddKind<PressAddBuildingPackButtonRequirement>(nameof(PressAddBuildingPackButtonRequirement));
        schema.AddKind<PressBoonMenuButtonRequirement>(nameof(PressBoonMenuButtonRequirement));
        schema.AddKind<PressBuildingButtonRequirement>(nameof(PressBuildingButtonRequirement));
        schema.AddKind<PressGenerateIslandButtonRequirement>(nameof(PressGenerateIslandButtonRequirement));
        schema.AddKind<PressNextIslandButtonRequirement>(nameof(PressNextIslandButtonRequirement));
        schema.AddKind<RotateBuildingRequirement>(nameof(RotateBuildingRequirement));
        schema.AddKind<ShowHideCanvasAction>(nameof(ShowHideCanvasAction));
        schema.AddKind<TimeSinceGameStartedRequirement>(nameof(TimeSinceGameStartedRequirement));
        schema.AddKind<ToolbarModeRequirement>(nameof(ToolbarModeRequirement));
        schema.AddKind<UIWindowOpenRequirement>(nameof(UIWindowOpenRequirement));
        schema.AddKind<UnlockedBurnCardRequirement>(nameof(UnlockedBurnCardRequirement));
        // A further tutorial step type needs a line of its own in this list, since kinds are named
        // one by one and no assembly scan takes place here.
        schema.AddKind<UnlockedNextIslandRequirement>(nameof(UnlockedNextIslandRequirement));
    }
}
