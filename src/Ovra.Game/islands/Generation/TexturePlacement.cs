using System.Numerics;
using System.Text.Json.Serialization;
using Ovra.Core.Spatial;
using Ovra.Core.Utility;
using Ovra.Engine.Assets;

namespace Ovra.Island.Generation;

/// <summary>
/// A density map turned into a table of sample points: each pixel index appears as often as its weight, so a
/// uniform pick from the table follows the density. The table is baked when the content is loaded.
/// </summary>
public sealed class TexturePlacement : DataAsset, IJsonOnDeserialized
{
    /// <summary>The darkest and brightest digit of a texture row.</summary>
    public const int MAX_DIGIT = 15;

    /// <summary>A pixel index must fit a 16-bit signed entry.</summary>
    public const int MAX_PIXELS = 32768;

    private int _mul = 10;
    private List<short> _coords = new();
    private byte[]? _color;
    private int _width;
    private int _height;
    private float _minPixelColor = 0.1f;
    private bool _reverse;

    public int Mul { get => _mul; set => _mul = value; }

    public float MinPixelColor { get => _minPixelColor; set => _minPixelColor = value; }

    public bool Reverse { get => _reverse; set => _reverse = value; }

    /// <summary>
    /// The density texture, one string per row along z, one hexadecimal digit per pixel along x: 0 is empty,
    /// F full. Only the red channel of an image carries density, so one digit is the whole pixel.
    /// </summary>
    public List<string> Texture { get; set; } = new();

    public int Width => _width;

    public int Height => _height;

    public IReadOnlyList<short> Coords => _coords;

    /// <summary>Bakes the table from <see cref="Texture"/>.</summary>
    /// <exception cref="InvalidOperationException">The texture is empty or ragged, has a digit that is not hexadecimal, or more than <see cref="MAX_PIXELS"/> pixels.</exception>
    public void Generate()
    {
        int width = Texture.Count > 0 ? Texture[0].Length : 0;
        long pixels = (long)width * Texture.Count;
        if (pixels == 0)
        {
            throw new InvalidOperationException("The density texture has no pixels.");
        }

        if (pixels > MAX_PIXELS)
        {
            throw new InvalidOperationException($"The density texture has {Texture.Count} rows of {width} pixels, {pixels} in all; at most {MAX_PIXELS} fit its table.");
        }

        var red = new float[pixels];
        for (int row = 0; row < Texture.Count; row++)
        {
            string line = Texture[row];
            if (line.Length != width)
            {
                throw new InvalidOperationException($"Row {row} of the density texture has {line.Length} pixels; the first row has {width}.");
            }

            for (int column = 0; column < width; column++)
            {
                int digit = HexDigit(line[column]);
                if (digit < 0)
                {
                    throw new InvalidOperationException($"Row {row} of the density texture has '{line[column]}' at pixel {column}; pixels are hexadecimal digits.");
                }

                red[column + (row * width)] = digit / (float)MAX_DIGIT;
            }
        }

        try
        {
            Generate(red, width);
        }
        catch (ArgumentException e)
        {
            throw new InvalidOperationException(e.Message, e);
        }

        if (_coords.Count == 0)
        {
            throw new InvalidOperationException($"No pixel of the density texture is denser than {_minPixelColor}, so nothing can be placed by it.");
        }
    }

    void IJsonOnDeserialized.OnDeserialized() => Generate();

    /// <summary>Bakes the table from red densities (0..1), row by row along z, <paramref name="width"/> per row.</summary>
    /// <exception cref="ArgumentException">The map is empty, ragged or has more than <see cref="MAX_PIXELS"/> pixels.</exception>
    public void Generate(float[] red, int width)
    {
        if (width <= 0 || red.Length == 0 || red.Length % width != 0)
        {
            throw new ArgumentException($"A density map of {red.Length} values is not a whole number of rows of {width}.");
        }

        if (red.Length > MAX_PIXELS)
        {
            throw new ArgumentException($"A density map may have at most {MAX_PIXELS} pixels; this one has {red.Length}.");
        }

        _coords = new List<short>();
        _color = new byte[red.Length];
        _width = width;
        _height = red.Length / width;
        for (int row = 0; row < _height; row++)
        {
            for (int column = 0; column < _width; column++)
            {
                int index = column + (row * _width);
                float e = _reverse ? 1f - red[index] : red[index];
                _color[index] = (byte)(int)(e * 255f);
                if (e > _minPixelColor)
                {
                    float weight = e * e * _mul;
                    for (int d = 0; d < weight; d++)
                    {
                        _coords.Add((short)index);
                    }
                }
            }
        }
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>A point of the unit square (-0.5..0.5 in x and z) drawn by density, with the texture tiled and the square turned.</summary>
    public Vector3 GetPosition(Vector2Int tiling, out float color, float angleDegrees)
    {
        int index = _coords[LRand.Range(0, _coords.Count)];
        if (_color == null)
        {
            color = 1f;
        }
        else
        {
            float v = _color[index] / 255f;
            color = (Math.Clamp(v, _minPixelColor, 1f) - _minPixelColor) / (1f - _minPixelColor);
        }

        int tx = LRand.Range(0, tiling.X);
        int tz = LRand.Range(0, tiling.Y);
        int column = index % _width;
        int row = index / _width;
        float u = ((float)column / _width) - 0.5f;
        float w = ((float)row / _height) - 0.5f;
        float x = (u / tiling.X) + (0.5f - (0.5f / tiling.X)) - ((float)tx / tiling.X);
        float z = (w / tiling.Y) - (0.5f - (0.5f / tiling.Y)) + ((float)tz / tiling.Y);
        float a = angleDegrees * 0.017453292f;
        return new Vector3((x * MathF.Cos(a)) - (z * MathF.Sin(a)), 0f, (x * MathF.Sin(a)) + (z * MathF.Cos(a)));
    }
}
