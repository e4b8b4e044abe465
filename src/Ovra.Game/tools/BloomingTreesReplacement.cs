using Ovra.Engine.Scenes;

namespace Ovra.BurnCards;

/// <summary>One upgrade pair of the Blooming Trees card: a tree template and its blooming version.</summary>
public sealed class BloomingTreesReplacement
{
    public SceneObject? Default { get; set; }

    public SceneObject? Upgraded { get; set; }
}
