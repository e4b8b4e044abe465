/*
 * Decodes a PNG without an imaging library so that tests can measure colours. Load walks the
 * file's chunks, takes size and format from IHDR, joins the IDAT data and inflates it, and
 * Unfilter then undoes the per-row prediction and widens RGB to RGBA. Pixel, Mean and
 * MeanDifference all work on the resulting array, which holds four bytes a pixel, row by row from
 * the top.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ovra.EndToEnd.Tests;

/// <summary>Reads the game's captured frames: 8-bit RGB or RGBA, non-interlaced PNG, into RGBA rows from the top.</summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        // Only the array's own bounds are checked: an x equal to Width reads the first pixel of
        // the next row.
        var i = ((y * Width) + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>The mean colour of a box given in fractions of the image, y from the top.</summary>
    public (double R, double G, double B) Mean(double left, double top, double right, double bottom)
    {
        double r = 0, g = 0, b = 0;
        var count = 0;
        // The right and bottom edges are exclusive, so boxes that share an edge share no pixel. A
        // box too thin to cover a pixel leaves count at 0 and gives NaN.
        for (var y = (int)(top * Height); y < (int)(bottom * Height); y++)
        {
            for (var x = (int)(left * Width); x < (int)(right * Width); x++)
            {
                var p = Pixel(x, y);
                r += p.R;
                g += p.G;
                b += p.B;
                count++;
            }
        }

        return (r / count, g / count, b / count);
    }

    /// <summary>Mean of the summed channel differences over the square of half-size <paramref name="radius"/> at a pixel (rows top-down).</summary>
    public static double MeanDifference(PngImage a, PngImage b, int x, int y, int radius)
    {
        // The square is clipped to the bounds of a only, so b must be at least as large there. A
        // square wholly outside a gives 0.
        var sum = 0.0;
        var count = 0;
        for (var py = Math.Max(0, y - radius); py <= Math.Min(a.Height - 1, y + radius); py++)
        {
            for (var px = Math.Max(0, x - radius); px <= Math.Min(a.Width - 1, x + radius); px++)
            {
                var (r1, g1, b1) = a.Pixel(px, py);
                var (r2, g2, b2) = b.Pixel(px, py);
                sum += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2);
                count++;
            }
        }

        return count == 0 ? 0 : sum / count;
    }

    public static PngImage Load(string path)
    {
        var file = File.ReadAllBytes(path);
        if (!file.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException($"{path} is not a PNG file.");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        var at = 8;
        // A chunk is a 4-byte big-endian length, a 4-byte type, the data and a 4-byte checksum.
        // The length counts the data alone, hence the 12 added below: IHDR at 8 with 13 data bytes
        // puts the next chunk at 33.
        while (at + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0)
                {
                    throw new InvalidDataException("Only 8-bit non-interlaced PNG files are read.");
                }

                channels = data[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"PNG colour type {data[9]} is not read."),
                };
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks are pieces of one zlib stream, cut at arbitrary places, so they
                // are joined before inflating.
                compressed.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }

            at += 12 + length;
        }

        // Writing left the position at the end; without the rewind the inflater would find nothing
        // to read.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var rows = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            // Each raw row is one filter byte followed by stride bytes of data, so raw rows lie
            // stride + 1 apart and decoded ones stride apart.
            var filter = raw[y * (stride + 1)];
            var source = raw.AsSpan((y * (stride + 1)) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            // The row above the first counts as all zeros.
            var above = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // The neighbours are already decoded bytes: a is the same channel one pixel to the
                // left, b the one above, c the one above left. Rows and bytes must therefore be
                // decoded in order.
                var a = i >= channels ? row[i - channels] : 0;
                var b = above[i];
                var c = i >= channels ? above[i - channels] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                };
                // The sum wraps at 256, as the filter's difference did: 250 + 10 gives 4.
                row[i] = (byte)(source[i] + predictor);
            }
        }

        if (channels == 4)
        {
            return rows;
        }

        var rgba = new byte[width * height * 4];
        for (int p = 0, q = 0; p < rows.Length; p += 3, q += 4)
        {
            rgba[q] = rows[p];
            rgba[q + 1] = rows[p + 1];
            rgba[q + 2] = rows[p + 2];
            rgba[q + 3] = 255;
        }

        return rgba;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 15 the estimate is 15, the distances are 5, 5 and 0, and c is chosen.
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
