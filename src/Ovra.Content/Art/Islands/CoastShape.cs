namespace Ovra.Content.Art.Islands;

/// <summary>The wobbling coast of a terrain piece: how far a point lies from the piece's centre as a share of the coast's distance in its direction.</summary>
public sealed class CoastShape
{
    private const int HARMONICS = 3;

    private readonly float[] _phases = new float[HARMONICS];
    private readonly float[] _amplitudes = new float[HARMONICS];
    private readonly float _radius;
    private readonly float _noise;

    public CoastShape(IslandPieceRecipe recipe)
    {
        _radius = recipe.Radius;
        _noise = recipe.CoastNoise;
        var random = new ArtRandom((ulong)(uint)recipe.Seed + 1u);
        for (int i = 0; i < HARMONICS; i++)
        {
            _phases[i] = random.Range(0f, MathF.Tau);
            _amplitudes[i] = random.Range(0.3f, 1f) / (i + 1);
        }
    }

    /// <summary>1 on the coast, below 1 inland, above 1 out at sea; x and z are relative to the piece's centre.</summary>
    public float Distance(float x, float z)
    {
        float angle = MathF.Atan2(z, x);
        float wobble = 0f;
        for (int i = 0; i < HARMONICS; i++)
        {
            wobble += _amplitudes[i] * MathF.Sin((angle * (i + 2)) + _phases[i]);
        }

        float coast = _radius * (1f + (_noise * wobble / 1.5f));
        return MathF.Sqrt((x * x) + (z * z)) / coast;
    }
}
