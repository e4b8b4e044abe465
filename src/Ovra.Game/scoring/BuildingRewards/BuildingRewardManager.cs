using Google.FlatBuffers;
using Ovra.Core;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Island.Generation;
using Ovra.UI.BuildingBar;
using Ovra.UI.General;

namespace Ovra.BuildingRewards;

/// <summary>
/// The building packs of a game. It fills the main toolbar when a game starts, drives it each frame and keeps the
/// toolbar's building side (buttons, pack counter, undo slot) in its save table.
/// </summary>
public sealed class BuildingRewardManager : IManager, ISerializedManager
{
    private readonly BuildingRewardManagerSettings _settings;

    public BuildingRewardManager(BuildingRewardManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    /// <summary>The high-score main toolbar, when the scene holds one.</summary>
    public BuildingBarHighscore? BuildingBarHighscore => _settings.BuildingBarHighscoreLink?.LinkComponent<BuildingBarHighscore>();

    public BuildingRewardManagerSettings Settings => _settings;

    public SaveTableSlot SaveTableSlot => SaveTableSlot.BuildingRewardManager;

    /// <summary>The loaded game holds a building-reward table.</summary>
    public static bool HaveSaveData => GameState.SaveData?.BuildingRewardManager is not null;

    /// <summary>Raised after a building pack has been picked.</summary>
    public event Action? OnFinishedPickingPack;

    public IEnumerator<string?>? Initialize() => InitializeSteps();

    public IEnumerator<string?>? Destroy()
    {
        if (GameState.GameMode == GameMode.Highscore)
        {
            BuildingBarHighscore?.Cleanup(false);
        }

        yield break;
    }

    public void Update()
    {
        if (GameState.GameMode == GameMode.Highscore)
        {
            BuildingBarHighscore?.UpdateBar();
        }
    }

    public void FinishedPickingBuildingPack() => OnFinishedPickingPack?.Invoke();

    /// <summary>Opening a pack with no offer to choose from: the first pack's buildings come onto the bar and the pack is spent.</summary>
    public void RewardRandomBuildings()
    {
        if (BuildingBarHighscore is not { } toolbar)
        {
            return;
        }

        BuildingPack pack = _settings.BuildingPacks.Length > 0
            ? _settings.BuildingPacks[0]
            : throw new InvalidOperationException("BuildingRewardManagerSettings holds no building pack to open.");
        toolbar.AddBuildings(pack.Buildings, true, true);
    }

    public Offset<SerializedBuildingRewardManager> Serialize(FlatBufferBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        BuildingBarHighscore? toolbar = GameState.GameMode == GameMode.Highscore ? BuildingBarHighscore : null;
        VectorOffset buttons = toolbar?.SerializeBuildingButtons(builder) ?? default;
        Offset<SerializedUndo> undo = toolbar?.SerializeUndo(builder) ?? default;
        SerializedBuildingRewardManager.StartSerializedBuildingRewardManager(builder);
        SerializedBuildingRewardManager.AddBuildingButtons(builder, buttons);
        SerializedBuildingRewardManager.AddUndo(builder, undo);
        SerializedBuildingRewardManager.AddOwnedBuildingPacks(builder, toolbar?.BuildingPackCount ?? 0);
        return SerializedBuildingRewardManager.EndSerializedBuildingRewardManager(builder);
    }

    int ISerializedManager.SerializeTable(FlatBufferBuilder builder) => Serialize(builder).Value;

    private IEnumerator<string?> InitializeSteps()
    {
        foreach (string wait in RootManager.WaitFor<GuidManager>())
        {
            yield return wait;
        }

        foreach (string wait in RootManager.WaitFor<UIManager>())
        {
            yield return wait;
        }

        foreach (string wait in RootManager.WaitForIfRegistered<LevelGenerationManager>())
        {
            yield return wait;
        }

        if (GameState.GameMode == GameMode.Highscore && BuildingBarHighscore is { } toolbar)
        {
            toolbar.InitializeBuildings(HaveSaveData ? GameState.SaveData!.Value.BuildingRewardManager : null);
        }
        else
        {
            BuildingBarHighscore?.Activate(false);
        }
    }
}
