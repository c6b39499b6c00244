/*
 * Decodes a PNG file into a flat RGBA byte array so that tests can judge a screenshot or icon by
 * its size and colours. Read walks the chunks, joins the compressed data, inflates it, undoes each
 * row's filter with the help of Paeth and widens RGB to RGBA. The private constructor then stores
 * the result, and the colour counts work from that array alone.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Brawnfield.Desktop.Tests;

/// <summary>Just enough of a PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class Png
{
    private Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Rows run from the top, four bytes a pixel: pixel (x, y) starts at (y * Width + x) * 4, so
    /// (2, 1) in a 1280 wide picture starts at 5128.
    /// </summary>
    public byte[] Rgba { get; }

    public static Png Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!bytes.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, colourType = 0, bitDepth = 0, interlace = 0;
        // The picture may be split over several IDAT chunks that form one zlib stream, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= bytes.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                bitDepth = data[8];
                colourType = data[9];
                interlace = data[12];
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // The 12 bytes are the length, type and checksum fields around the data: a 13-byte
            // IHDR moves pos from 8 to 33.
            pos += 12 + length;
        }
        if (bitDepth != 8 || (colourType != 2 && colourType != 6) || interlace != 0)
            throw new InvalidDataException($"unsupported PNG (depth {bitDepth}, colour type {colourType}, interlace {interlace})");

        var channels = colourType == 6 ? 4 : 3;
        var stride = width * channels;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        // Each row is one filter byte followed by stride bytes of pixels: 3 rows of 2 RGB pixels
        // take 3 * (6 + 1) = 21 bytes.
        if (src.Length < height * (stride + 1)) throw new InvalidDataException("PNG image data is cut short");

        var pixels = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            var filter = src[y * (stride + 1)];
            var line = src.AsSpan(y * (stride + 1) + 1, stride);
            var cur = pixels.AsSpan(y * stride, stride);
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (var i = 0; i < stride; i++)
            {
                // The neighbours are left (a), above (b) and above left (c), read from bytes
                // already decoded, so rows must go top down and bytes left to right. Outside the
                // picture they count as 0.
                int a = i >= channels ? cur[i - channels] : 0;
                int b = y > 0 ? prev[i] : 0;
                int c = i >= channels && y > 0 ? prev[i - channels] : 0;
                // The cast keeps the sum modulo 256, as PNG filters expect: 200 + 100 gives 44.
                cur[i] = (byte)(line[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG filter {filter}"),
                });
            }
        }

        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[i * 4] = pixels[i * channels];
            rgba[i * 4 + 1] = pixels[i * channels + 1];
            rgba[i * 4 + 2] = pixels[i * channels + 2];
            rgba[i * 4 + 3] = channels == 4 ? pixels[i * channels + 3] : (byte)255;
        }
        return new Png(width, height, rgba);
    }

    /// <summary>How many different colours the picture has, and the share of pixels the commonest one covers.</summary>
    public (int Distinct, double CommonestShare) ColourStats()
    {
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < Width * Height; i++)
        {
            // Alpha is left out of the key, so pixels that differ only in transparency count as
            // one colour.
            var key = Rgba[i * 4] << 16 | Rgba[i * 4 + 1] << 8 | Rgba[i * 4 + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return (counts.Count, counts.Values.Max() / (double)(Width * Height));
    }

    /// <summary>How many pixels are within <paramref name="tolerance"/> of the colour in each channel.</summary>
    public int CountNear(byte r, byte g, byte b, int tolerance)
    {
        var n = 0;
        for (var i = 0; i < Width * Height; i++)
            if (Math.Abs(Rgba[i * 4] - r) <= tolerance && Math.Abs(Rgba[i * 4 + 1] - g) <= tolerance && Math.Abs(Rgba[i * 4 + 2] - b) <= tolerance) n++;
        return n;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
