using System.Numerics;
using Ovra.Buildings;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Scores;

namespace Ovra.Tools;

/// <summary>
/// The building tool's state of the held preview, with the modifiers its scoring reads. The tool fills it and the
/// placement scoring reads it and writes the lists and the total.
/// </summary>
public sealed class BuildingToolState
{
    private int? _buildingMask;

    /// <summary>The held preview object (its art).</summary>
    public SceneObject? Building { get; set; }

    /// <summary>The preview object's transform, whose world position the scoring reads.</summary>
    public Transform? Transform { get; set; }

    public bool IsValid { get; set; }

    /// <summary>The preview's colliders, switched off while areas and shapes are evaluated.</summary>
    public List<Collider> Colliders { get; } = new();

    /// <summary>The custom score-shape instances under the preview.</summary>
    public List<BaseScoreShape> ScoreShapes { get; } = new();

    public bool AllScoring { get; set; }

    public int AllScoringBaseScoreDelta { get; set; }

    public int AllScoringZeroScoreBonus { get; set; }

    public List<Building> PositiveScoreBuildings { get; private set; } = new();

    public List<Building> NegativeScoreBuildings { get; private set; } = new();

    /// <summary>The positive list of the computation before the last.</summary>
    public List<Building> PreviousPositiveScoreBuildings { get; private set; } = new();

    /// <summary>The negative list of the computation before the last.</summary>
    public List<Building> PreviousNegativeScoreBuildings { get; private set; } = new();

    /// <summary>The total of the last computation.</summary>
    public int LastScore { get; set; }

    /// <summary>1, or the Score Multiplier card's factor.</summary>
    public float ScoreMultiplier { get; set; } = 1f;

    /// <summary>1, or the Change Area card's factor for radius areas and shapes.</summary>
    public float AreaModifier { get; set; } = 1f;

    /// <summary>1, or the Change Area card's factor for cones.</summary>
    public float AreaConeModifier { get; set; } = 1f;

    /// <summary>The placed type's toolbar term, computed when the tool starts and after each placement.</summary>
    public int BuildingBarScoreAmount { get; set; }

    /// <summary>The boon effect the preview shows with its total.</summary>
    public ScorePreviewModifier PreviewModifier { get; set; }

    /// <summary>The layers the radius areas overlap; the registry's building mask until the tool sets its own.</summary>
    public int BuildingMask
    {
        get => _buildingMask ?? BuildingManager.BuildingMask;
        set => _buildingMask = value;
    }

    /// <summary>The neighbour whose spirit the last computation collected, or none.</summary>
    public Building? HoveredSpiritBuilding { get; set; }

    /// <summary>The held preview's mesh renderers (empty for sandbox-only meshes).</summary>
    public ArrayList<MeshRenderer> Renderers;

    /// <summary>Where the preview last stood valid, or the last spot tested while invalid.</summary>
    public Vector3 LastValidPosition { get; set; }

    /// <summary>The height of the best spot of the last slide search.</summary>
    public float LastValidY { get; set; }

    /// <summary>Centred on the last valid position, sized by the preview's largest collider per axis.</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Set by others to make the tool re-apply the tint once.</summary>
    public bool ForceUpdateMaterial { get; set; }

    /// <summary>The building tool that owns the preview.</summary>
    public BuildingTool? Tool { get; set; }

    /// <summary>The sandbox height handed to the wall rule.</summary>
    public float HeightOffset { get; set; }

    public float HeightOffsetDiff { get; set; }

    public void DisableColliders() => SetColliders(false);

    public void EnableColliders() => SetColliders(true);

    /// <summary>Switches every present renderer of <see cref="Renderers"/> on or off.</summary>
    public void Visibility(bool on)
    {
        for (int i = 0; i < Renderers.Count; i++)
        {
            MeshRenderer renderer = Renderers[i];
            if (renderer.IsAlive)
            {
                renderer.Enabled = on;
            }
        }
    }

    /// <summary>Moves the positive and negative lists to the previous ones and starts them empty.</summary>
    public void StartNewScoreLists()
    {
        (PreviousPositiveScoreBuildings, PositiveScoreBuildings) = (PositiveScoreBuildings, PreviousPositiveScoreBuildings);
        (PreviousNegativeScoreBuildings, NegativeScoreBuildings) = (NegativeScoreBuildings, PreviousNegativeScoreBuildings);
        PositiveScoreBuildings.Clear();
        NegativeScoreBuildings.Clear();
    }

    private void SetColliders(bool on)
    {
        foreach (Collider collider in Colliders)
        {
            if (collider.IsAlive)
            {
                collider.Enabled = on;
            }
        }
    }
}
