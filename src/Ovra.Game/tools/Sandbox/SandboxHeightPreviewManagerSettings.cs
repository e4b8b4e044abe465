using System.Text.Json.Serialization;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;

namespace Ovra.Sandbox;

/// <summary>The authored look of the sandbox height line.</summary>
public sealed class SandboxHeightPreviewManagerSettings : DataAsset
{
    /// <summary>The surfaces the downward ray may end on.</summary>
    public int RayCastMask { get; set; }

    /// <summary>A sight-line preview template whose root carries a line preview with its four styles.</summary>
    [JsonIgnore]
    public Template? PreviewPrefabLine { get; set; }
}
