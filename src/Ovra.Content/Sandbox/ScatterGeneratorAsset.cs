using Ovra.Content.Loading;
using Ovra.Content.Templates;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;

namespace Ovra.Content.Sandbox;

/// <summary>A scatter generator on its own, to be copied under a level: a root with one <see cref="IslandGeneration"/>.</summary>
public sealed class ScatterGeneratorAsset : DataAsset, ITemplateSource
{
    public IslandGenerationData Data { get; set; } = new();

    public SceneObject BuildTemplate(string name, TemplateBuilder builder)
    {
        var root = SceneObject.CreateDetached(name);
        root.SetActive(false);
        root.AddComponent<IslandGeneration>().Data = Data;
        return root;
    }
}
