/*
 * Fills a GameSceneManager with the settings and scene references its managers use. Most settings
 * come from the content database, while the camera, pointer and cursor settings are created in
 * code by PresentationSettingsFactory. Several steps read what earlier ones stored on the root, so
 * the order of the statements matters: placement feedback, the sandbox height preview and the
 * render pipeline each depend on assignments above them.
 */
using Ovra.Buildings;
using Ovra.BuildingRewards;
using Ovra.Code.Buildings;
using Ovra.Content.Islands;
using Ovra.Content.Loading;
using Ovra.Core.AssetManagement;
using Ovra.Core.Input;
using Ovra.Core.Rendering;
using Ovra.Engine.Input;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.SceneManagers;
using Ovra.Scores;
using Ovra.Scores.Bonus;
using Ovra.Tools;
using Ovra.UI.ButtonPrompts;
using Ovra.UI.AutoSaving;
using Ovra.UI.General;
using Ovra.UI.WorldTooltips;
using Ovra.Content.Scenes;
using Ovra.Content.Presentation;
using Ovra.Environment;
using Ovra.FX;
using Ovra.Quality;

namespace Ovra.Content.Settings;

/// <summary>Hands the game scene's root every authored reference its managers need, in one place.</summary>
public static class GameSceneSettings
{
    /// <summary>Fills the root from the content database, the input actions, the scene's camera and its sun.</summary>
    public static void Apply(GameSceneManager root, AssetDatabase database, InputActionAsset inputActions, Camera camera, SceneObject sun)
    {
        root.GuidManagerSettings = database.GetSingle<GuidManagerSettings>();
        root.InputActions = inputActions;
        root.MainCamera = camera;
        // These three are new objects on each call, so edits made to them do not carry over to a
        // later Apply.
        root.CameraManagerSettings = PresentationSettingsFactory.CreateCameraManagerSettings();
        root.MousePositionManagerSettings = PresentationSettingsFactory.CreateMousePositionManagerSettings();
        root.CursorManagerSettings = PresentationSettingsFactory.CreateCursorManagerSettings();
        root.BuildingManagerSettings = database.GetSingle<BuildingManagerSettings>();
        root.UIManagerSettings = database.GetSingle<UIManagerSettings>();
        root.AutoSaveManagerSettings = database.GetSingle<AutoSaveManagerSettings>();
        root.ScoreManagerSettings = database.GetSingle<ScoreManagerSettings>();
        root.BuildingRewardManagerSettings = database.GetSingle<BuildingRewardManagerSettings>();
        root.BurnCardManagerSettings = database.GetSingle<Ovra.BurnCards.BurnCardManagerSettings>();
        root.ScorePreviewManagerSettings = database.GetSingle<ScorePreviewManagerSettings>();
        // Needs the score preview settings stored on the line above. It fills in only the preview
        // materials and score texts that are still null, so values already present survive. The
        // tool settings are changed in place and are not stored on the root here.
        PlacementFeedback.Apply(database.GetSingle<Ovra.Tools.BuildingToolSettings>(), root.ScorePreviewManagerSettings);
        root.ButtonPromptManagerSettings = database.GetSingle<ButtonPromptManagerSettings>();
        // Gives the prompts the same action asset as the root, so both work from one set of
        // bindings.
        root.ButtonPromptManagerSettings.InputActions = inputActions;
        root.ScoreCoinManagerSettings = database.GetSingle<ScoreCoinManagerSettings>();
        root.BonusScoreManagerSettings = database.GetSingle<BonusScoreManagerSettings>();
        root.OutlineManagerSettings = database.GetSingle<OutlineManagerSettings>();
        root.SnapPointManagerSettings = database.GetSingle<SnapPointManagerSettings>();
        root.BuildingToolMobileControlsManagerSettings = database.GetSingle<BuildingToolMobileControlsManagerSettings>();
        root.IslandPropertiesBuildingManagerSettings = database.GetSingle<IslandPropertiesBuildingManagerSettings>();
        root.LanternManagerSettings = database.GetSingle<LanternManagerSettings>();
        root.SpiritManagerSettings = database.GetSingle<SpiritManagerSettings>();
        // The root receives what Build returns, and the sandbox preview below takes its line
        // prefab from that result.
        root.ScoreShapePreviewManagerSettings = ScoreShapePreviewBuilder.Build(database.GetSingle<ScoreShapePreviewManagerSettings>());
        root.SandboxHeightPreviewManagerSettings = database.GetSingle<Ovra.Sandbox.SandboxHeightPreviewManagerSettings>();
        // Borrows the score shape preview's line prefab only when the sandbox settings have none,
        // so the shape preview must be built first.
        root.SandboxHeightPreviewManagerSettings.PreviewPrefabLine ??= root.ScoreShapePreviewManagerSettings.PreviewPrefabLine;
        root.WorldTooltipManagerSettings = database.GetSingle<WorldTooltipManagerSettings>();
        root.TutorialManagerSettings = database.GetSingle<Ovra.UI.Tutorial.TutorialManagerSettings>();
        // Receives the root only partly filled: this method assigns the cloud, quality, filter and
        // sandbox settings afterwards, so Wire cannot count on them. This is also the one place
        // where the sun is passed on.
        IslandSceneSetup.Wire(root, database, sun);
        root.IslandCloudManagerSettings = database.GetSingle<IslandCloudManagerSettings>();
        root.QualityManagerSettings = database.GetSingle<QualityManagerSettings>();
        root.FilterManagerSettings = database.GetSingle<FilterManagerSettings>();
        root.SandboxManagerSettings = database.GetSingle<Ovra.Sandbox.SandboxManagerSettings>();
        // Comes last because it takes the quality and filter settings from the root, and both are
        // assigned just above.
        RenderPipelineSetup.Build(database, root.QualityManagerSettings, root.FilterManagerSettings);
    }
}
