/*
 * Decodes a PNG file into a flat array of pixel bytes that tests can sample by position or by
 * number of colours. `Read` walks the chunks, takes the size and channel count from the header,
 * joins the compressed data, inflates it and then undoes the row filters from top to bottom.
 * `Image` holds the result, row after row without padding.
 */
using System.IO.Compression;

namespace TestSupport;

/// <summary>Reads the pixels of the PNG files raylib writes (8-bit RGB or RGBA, not interlaced).</summary>
public static class Png
{
    public sealed record Image(int Width, int Height, int Channels, byte[] Pixels)
    {
        public (byte r, byte g, byte b) At(int x, int y)
        {
            // With a width of 10 and 3 channels, the point (2, 1) starts at (10 + 2) * 3 = 36.
            var i = (y * Width + x) * Channels;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
        }

        /// <summary>How many different colours the picture has, counted on a coarse grid of samples.</summary>
        public int DistinctColours(int step = 4)
        {
            var set = new HashSet<int>();
            for (var y = 0; y < Height; y += step)
            {
                for (var x = 0; x < Width; x += step)
                {
                    var (r, g, b) = At(x, y);
                    // Packs the colour into one int, so equal colours collapse in the set; alpha
                    // plays no part.
                    set.Add((r << 16) | (g << 8) | b);
                }
            }

            return set.Count;
        }
    }

    public static Image Read(string path)
    {
        var data = File.ReadAllBytes(path);
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        // Skips the 8-byte signature that precedes the first chunk.
        var pos = 8;
        while (pos < data.Length)
        {
            var length = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (type == "IHDR")
            {
                width = BigEndian(data, pos + 8);
                height = BigEndian(data, pos + 12);
                channels = data[pos + 17] switch { 2 => 3, 6 => 4, _ => throw new NotSupportedException("PNG colour type") };
            }
            else if (type == "IDAT")
            {
                // The image data may be split over several chunks that form one zlib stream, so
                // they are joined before inflating.
                idat.Write(data, pos + 8, length);
            }

            // The 12 covers the length, type and checksum fields, 4 bytes each.
            pos += 12 + length;
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        var stride = width * channels;
        var pixels = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            // Each row is led by its filter byte: with a stride of 6, rows start at 0, 7 and 14.
            var filter = bytes[y * (stride + 1)];
            var src = y * (stride + 1) + 1;
            for (var x = 0; x < stride; x++)
            {
                // Neighbours come from the bytes already restored, so rows and columns must run in
                // ascending order; those outside the picture count as 0.
                int a = x >= channels ? pixels[y * stride + x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                int v = bytes[src + x];
                v += filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast keeps the sum modulo 256, as the filters require: 250 + 10 becomes 4.
                pixels[y * stride + x] = (byte)v;
            }
        }

        return new Image(width, height, channels, pixels);
    }

    static int BigEndian(byte[] d, int i) => (d[i] << 24) | (d[i + 1] << 16) | (d[i + 2] << 8) | d[i + 3];

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 12 the
        // estimate is 18 and the distances are 8, 2 and 6, so b wins.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
