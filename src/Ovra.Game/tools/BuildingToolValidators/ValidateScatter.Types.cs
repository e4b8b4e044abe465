using Ovra.Buildings;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;

namespace Ovra.Tools.BuildingToolValidators;

/// <summary>The authored groups and shape of a scatter rule, and the item previews it keeps.</summary>
public sealed partial class ValidateScatter
{
    public enum ShapeType
    {
        Sphere = 0,
        Free = 1,
    }

    /// <summary>One group of items: their type, where they may stand and how their previews show.</summary>
    public sealed class ScatterBuilding
    {
        public BuildingSetting? Building { get; set; }

        /// <summary>Layers an item may stand on.</summary>
        public int LayerMask { get; set; }

        public bool AllowSteepPlacement { get; set; }

        /// <summary>Items turn to the ground normal instead of keeping the spot's rotation.</summary>
        public bool AlignToNormals { get; set; }

        /// <summary>The item previews' colliders are switched off.</summary>
        public bool HideOnEnviromentals { get; set; }

        /// <summary>The group takes part only on these biomes.</summary>
        public BiomeType Biome { get; set; }

        /// <summary>Tested only when the placement is confirmed, never while the preview moves.</summary>
        public bool PlaceOnPlacement { get; set; }

        public bool RandomizeRotation { get; set; }

        /// <summary>A spot that fails shows no item preview.</summary>
        public bool HideWhenInvalid { get; set; }
    }

    /// <summary>How far above and below each spot its ground ray reaches.</summary>
    public sealed class ScatterShape
    {
        public ShapeType Shape { get; set; }

        public float Radius { get; set; }

        public float Height { get; set; }

        public float Distance { get; set; }
    }

    /// <summary>One item preview: its object and its mesh renderers.</summary>
    public sealed class MeadowBuilding
    {
        public MeadowBuilding(SceneObject building, List<MeshRenderer> renderers)
        {
            Building = building;
            Renderers = renderers;
        }

        public SceneObject Building { get; }

        public List<MeshRenderer> Renderers { get; }
    }
}
