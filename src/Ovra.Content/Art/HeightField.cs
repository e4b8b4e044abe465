namespace Ovra.Content.Art;

/// <summary>Heights on a regular grid of <see cref="Width"/> by <see cref="Depth"/> points, row by row along Z.</summary>
public sealed class HeightField
{
    private readonly float[] _heights;

    public HeightField(int width, int depth)
    {
        if (width < 2 || depth < 2)
        {
            throw new ArgumentException("A height field needs at least 2 by 2 points.");
        }

        Width = width;
        Depth = depth;
        _heights = new float[width * depth];
    }

    public int Width { get; }

    public int Depth { get; }

    public float this[int x, int z]
    {
        get => _heights[(z * Width) + x];
        set => _heights[(z * Width) + x] = value;
    }
}
