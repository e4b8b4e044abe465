using System.Numerics;
using Google.FlatBuffers;
using Ovra.Buildings;
using Ovra.BuildingRewards;
using Ovra.Content.Scenes;
using Ovra.Core;
using Ovra.Core.GameObjectLinking;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Game.Tests.Tools;
using Ovra.Tools;
using Ovra.UI.BuildingBar;
using Ovra.UI.General;

namespace Ovra.Game.Tests.Hud;

/// <summary>
/// The tool island with the scene's main toolbar on a canvas and the building-reward manager that fills and drives
/// it; its first pack holds <see cref="Pack"/>.
/// </summary>
public sealed class ToolbarIsland : IDisposable
{
    public ToolbarIsland()
    {
        Island = new ToolIsland();
        Ovra.Game.Tests.Menus.General.UiRig.StartAudio();
        Rewards = new BuildingRewardManagerSettings { BuildingBarHighscoreLink = new ScriptableGameObjectLink(), MaxToleranceThreshold = 1 };
        var canvas = new SceneObject("Interface").AddComponent<Canvas>();
        Toolbar = ToolbarBuilder.Build(canvas.Transform, Rewards, Island.Settings);
        Func<IEnumerable<IManager>?> tools = Island.Root.Factory;
        Island.Root.Factory = () => (tools() ?? []).Concat([new BuildingRewardManager(Rewards)]);
    }

    public ToolIsland Island { get; }

    public BuildingRewardManagerSettings Rewards { get; }

    public BuildingBarHighscore Toolbar { get; }

    /// <summary>The buildings of the one pack the island offers; set after the start, before opening it.</summary>
    public BuildingSetting[] Pack
    {
        set
        {
            var pack = new BuildingPack { Buildings = value };
            Rewards.BuildingPacks = [pack];
            RootManager.GetManager<BuildingRewardManager>().ReAddAvailablePack(pack);
        }
    }

    public ToolbarIsland Start()
    {
        Island.Start();
        return this;
    }

    public string[] Bar() => Toolbar.BuildingButtons.Select(b => b.BuildSetting.AssetName + ":" + b.Amount).ToArray();

    public BuildingButton Button(BuildingSetting type) => Toolbar.BuildingButtonLookup[type];

    /// <summary>Presses the type's button, starts placing from the tooltip's place button, and taps the preview where it stands.</summary>
    public Building Place(BuildingSetting type)
    {
        Button(type).Button.OnPointerClick(null);
        Toolbar.StartBuildingToolWithCurrentBuilding();
        BuildingTool tool = Toolbar.ActiveBuildingTool!;
        Building? placed = null;
        tool.OnBuildingPlaced += b => placed = b;
        Island.Host.Step(2);
        Island.Tap(Island.ScreenOf(tool.State!.Transform!.Position + new Vector3(0f, 1.5f, 0f)));
        return placed ?? throw new InvalidOperationException("The tap placed no building.");
    }

    /// <summary>Ends this game and starts the next from the building-reward table it saves.</summary>
    public void SaveAndLoad()
    {
        var builder = new FlatBufferBuilder(256);
        Offset<SerializedBuildingRewardManager> table = RootManager.GetManager<BuildingRewardManager>().Serialize(builder);
        Load(Root(builder, table));
    }

    /// <summary>Ends this game and starts one from the given save.</summary>
    public void Load(SerializedGameState save)
    {
        RootManager.StartDestroying();
        Island.Host.RunUntil(() => RootManager.IsDestroyed, 60, "managers destroyed");
        GameState.SetupNewGameState(GameMode.Highscore, save);
        GameState.ApplyNextGameState();
        RootManager.StartInitializing();
        Island.Host.RunUntil(() => RootManager.CurrentState != ManagerState.Initializing, 60, "managers started");
    }

    public static SerializedGameState Root(FlatBufferBuilder builder, Offset<SerializedBuildingRewardManager> table)
    {
        SerializedGameState.StartSerializedGameState(builder);
        SerializedGameState.AddBuildingRewardManager(builder, table);
        SerializedGameState.FinishSerializedGameStateBuffer(builder, SerializedGameState.EndSerializedGameState(builder));
        return SerializedGameState.GetRootAsSerializedGameState(new ByteBuffer(builder.SizedByteArray()));
    }

    public void Dispose()
    {
        Island.Dispose();
        IBuildingBarHoldings.Current = null;
    }
}
