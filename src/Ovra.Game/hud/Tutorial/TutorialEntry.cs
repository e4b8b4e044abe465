using System.Text.Json.Serialization;
using Ovra.Core.AssetManagement;
using Ovra.Core.GameObjectLinking;
using Ovra.Localization;

namespace Ovra.UI.Tutorial;

/// <summary>One step of a guided game: when it appears, what its window says and where, and when it is done.</summary>
public sealed class TutorialEntry : ScriptableObjectWithGuid
{
    public enum TutorialWindowAnchorPoint
    {
        Middle = 0,
        MiddleTop = 1,
        MiddleRight = 2,
        MiddleBottom = 3,
        MiddleLeft = 4,
        TopLeft = 5,
        TopRight = 6,
        BottomRight = 7,
        BottomLeft = 8,
    }

    /// <summary>An empty key: the entry shows no window.</summary>
    [JsonConverter(typeof(LocalizedStringJsonConverter))]
    public LocalizedString HeaderText { get; set; }

    [JsonConverter(typeof(LocalizedStringJsonConverter))]
    public LocalizedString DescriptionText { get; set; }

    /// <summary>Used instead of the description while the gamepad is the input source, when its key is not empty.</summary>
    [JsonConverter(typeof(LocalizedStringJsonConverter))]
    public LocalizedString GamepadOverrideDescriptionText { get; set; }

    /// <summary>The element the window is placed at; none leaves the window where it is.</summary>
    public ScriptableGameObjectLink? WindowPosition { get; set; }

    public TutorialWindowAnchorPoint AnchorPoint { get; set; }

    public ScriptableRequirement[] SpawnRequirements { get; set; } = [];

    public ScriptableAction[] SpawnActions { get; set; } = [];

    public TutorialEntry[] Dependencies { get; set; } = [];

    public bool AllSpawnRequirementsMustBeFullfilled { get; set; }

    public bool AllDependenciesMustBeFullfilled { get; set; }

    public float DelayBeforeShown { get; set; }

    public bool TempHideIfSpawnRequirementsAreNoLongerFullfilled { get; set; }

    /// <summary>Skipped, and counted as completed, once a first game has ended.</summary>
    public bool OnlySpawnOnFirstRun { get; set; }

    public ScriptableRequirement[] CloseRequirements { get; set; } = [];

    public ScriptableAction[] CloseActions { get; set; } = [];

    public bool AllCloseRequirementsMustBeFullfilled { get; set; }

    /// <summary>Above 0: the entry also completes once shown longer than this many seconds.</summary>
    public float CloseAfterTime { get; set; }

    public float MinDisplayTime { get; set; }

    /// <summary>Not needed for the whole tutorial to count as complete.</summary>
    public bool IgnoreForCompletion { get; set; }

    public ScriptableGameObjectLink? StampLink { get; set; }

    public ScriptableGameObjectLink? StampPositionLink { get; set; }

    public TutorialWindowAnchorPoint StampAnchorPoint { get; set; }

    public float StampDisplayTime { get; set; }

    /// <summary>While shown, confirming a building placement is refused.</summary>
    public bool BlockPlacingBuildings { get; set; }

    public bool IsUsingHighlight() => StampLink != null && StampPositionLink != null && StampDisplayTime > 0f;
}
