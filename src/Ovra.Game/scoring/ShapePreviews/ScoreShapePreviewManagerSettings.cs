using System.Text.Json.Serialization;
using Ovra.Engine.Assets;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Scores;

/// <summary>The authored look of the score-area previews: the two templates, the three meshes and the two materials.</summary>
public sealed class ScoreShapePreviewManagerSettings : DataAsset
{
    /// <summary>Shader value: the length of the drawn ray.</summary>
    public const string VIEW_RAY_MAGNITUDE = "_ViewRayMagnitude";

    public const string VIEW_RAY_START_POSITION = "_ViewRayStartPosition";

    public const string VIEW_RAY_END_POSITION = "_ViewRayEndPosition";

    /// <summary>An area or collider preview: a template whose root carries a <see cref="ScoreShapePreview"/>.</summary>
    [JsonIgnore]
    public Template? PreviewPrefab { get; set; }

    /// <summary>A ray preview: a template whose root carries a <see cref="ScoreShapeLinePreview"/>.</summary>
    [JsonIgnore]
    public Template? PreviewPrefabLine { get; set; }

    /// <summary>Drawn for radius areas and sphere colliders; one unit across.</summary>
    [JsonIgnore]
    public Mesh? RadiusMesh { get; set; }

    /// <summary>Drawn for box colliders; one unit on each side.</summary>
    [JsonIgnore]
    public Mesh? BoxMesh { get; set; }

    /// <summary>Drawn for capsule colliders; two units tall along y and one across.</summary>
    [JsonIgnore]
    public Mesh? CapsuleMesh { get; set; }

    /// <summary>Areas at their normal size.</summary>
    [JsonIgnore]
    public Material? Area { get; set; }

    /// <summary>Areas enlarged by a boon card's modifier.</summary>
    [JsonIgnore]
    public Material? AreaModified { get; set; }
}
