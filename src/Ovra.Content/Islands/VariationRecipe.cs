using System.Numerics;
using Ovra.Core.Utility;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;

namespace Ovra.Content.Islands;

/// <summary>The seeded variation of one part of a scenery asset (a <see cref="SimpleGenerator"/> on that part).</summary>
public sealed class VariationRecipe
{
    /// <summary>The name of the part (a direct child of the root) that varies.</summary>
    public string Part { get; set; } = string.Empty;

    public int SpawnChance { get; set; } = 100;

    public Vector3 Min { get; set; }

    public Vector3 Max { get; set; }

    public bool TranslateOwnAxis { get; set; }

    public MinMax Rotation { get; set; } = new(0f, 0f);

    public MinMax Scale { get; set; } = new(1f, 1f);

    /// <summary>Equips the part; the offsets are in the asset's own units, so they grow with its <paramref name="scale"/>.</summary>
    public void Apply(SceneObject part, float scale)
    {
        var generator = part.AddComponent<SimpleGenerator>();
        generator.SpawnChance = SpawnChance;
        generator.Min = Min * scale;
        generator.Max = Max * scale;
        generator.TranslateOwnAxis = TranslateOwnAxis;
        generator.Rotation = Rotation;
        generator.Scale = Scale;
    }
}
