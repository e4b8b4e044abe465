using Ovra.Engine;
using Ovra.Engine.Scenes;

namespace Ovra.Buildings;

/// <summary>Weighted decorations drawn against a total.</summary>
public sealed class RandomDecorations
{
    public List<RandomDecoration> Decorations { get; set; } = new();

    public float TotalRandom { get; set; }

    /// <summary>The first decoration whose running weight passes the draw; the first one when none does.</summary>
    public SceneObject? GetRandomDecoration()
    {
        float draw = GlobalRandom.Range(0f, TotalRandom);
        float sum = 0f;
        foreach (RandomDecoration decoration in Decorations)
        {
            sum += decoration.Chance;
            if (draw < sum)
            {
                return decoration.Prefab;
            }
        }

        return Decorations.Count > 0 ? Decorations[0].Prefab : null;
    }
}
