using System.Numerics;
using Ovra.Buildings;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.Buildings;
using Ovra.Scores;
using Ovra.Tools;

namespace Ovra.Game.Tests.Scoring.Previews;

/// <summary>
/// A headless game with a score preview manager, a held type whose preview (a 2 x 3 x 2 box) stands at (10, 0, 0),
/// and frames in which the type raises its score events before the manager draws them.
/// </summary>
public sealed class PreviewWorld : IDisposable
{
    public PreviewWorld()
    {
        World.Start();
        Held = World.Type("Held");
        Preview = new SceneObject("Preview");
        Preview.Transform.Position = new Vector3(10f, 0f, 0f);
        PreviewCollider = Preview.AddComponent<BoxCollider>();
        PreviewCollider.Size = new Vector3(2f, 3f, 2f);
        State.Building = Preview;
        State.Transform = Preview.Transform;
        State.IsValid = true;
        Previews = new ScorePreviewManager(Settings);
    }

    public BuildingWorld World { get; } = new();

    public ScorePreviewManagerSettings Settings { get; } = new() { OffsetFromCenterPosition = 1.5f, OffsetFromTopPosition = 1f };

    public ScorePreviewManager Previews { get; }

    public BuildingSetting Held { get; }

    public SceneObject Preview { get; }

    public BoxCollider PreviewCollider { get; }

    public BuildingToolState State { get; } = new();

    public static ScoreEventInfo At(int score, float x, bool spirit = false) =>
        new() { Score = score, CenterPosition = new Vector3(x, 0f, 0f), ShowSpiritIcon = spirit };

    public void HoldBuilding() => Previews.OnBuildingToolActivated(Held, State);

    /// <summary>One frame of the building tool: the neighbour scores, then the total, then the manager draws.</summary>
    public void Frame(int total, ScorePreviewModifier modifier, params int[] neighbours)
    {
        for (int i = 0; i < neighbours.Length; i++)
        {
            Held.RaiseScoreInReach(At(neighbours[i], i * 4f));
        }

        Held.RaiseNewTotalScore(total, modifier);
        Previews.Update();
    }

    public static string[] Texts(IReadOnlyList<ScorePreviewText> texts) => texts.Select(t => t.Text).ToArray();

    /// <summary>Every text and icon object ever made under the shared parent, shown or idle.</summary>
    public int MadeObjects()
    {
        SceneObject? parent = Scene.Active!.RootObjects.FirstOrDefault(o => o.Name == ScorePreviewManager.PARENT_NAME && o.IsAlive);
        if (parent == null)
        {
            return 0;
        }

        var texts = new List<ScorePreviewText>();
        var icons = new List<ScorePreviewIcon>();
        parent.GetComponentsInChildren(texts, includeInactive: true);
        parent.GetComponentsInChildren(icons, includeInactive: true);
        return texts.Count + icons.Count;
    }

    public void Dispose()
    {
        Previews.Destroy();
        World.Dispose();
    }
}
