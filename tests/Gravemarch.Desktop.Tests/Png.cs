/*
 * Decodes a PNG file into a flat pixel array so that tests can inspect screenshots. Read walks the
 * chunks, gathers the compressed data, inflates it and undoes the row filters; Pixel and
 * DistinctColours then work on the result. Unsupported formats throw InvalidDataException instead
 * of giving wrong pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Gravemarch.Desktop.Tests;

/// <summary>A minimal PNG reader (8-bit RGB / RGBA, no interlace) for checking screenshots.</summary>
internal sealed class Png
{
    public int width { get; private init; }
    public int height { get; private init; }
    /// <summary>Bytes per pixel: 3 (RGB) or 4 (RGBA).</summary>
    public int channels { get; private init; }
    /// <summary>
    /// Rows run from top to bottom without padding, each width * channels bytes long.
    /// </summary>
    public byte[] pixels { get; private init; } = [];

    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, w = 0, h = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            switch (type)
            {
                case "IHDR":
                    w = BinaryPrimitives.ReadInt32BigEndian(body);
                    h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    byte depth = body[8], colour = body[9], interlace = body[12];
                    if (depth != 8 || interlace != 0) throw new InvalidDataException($"unsupported PNG depth {depth} interlace {interlace}");
                    channels = colour switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"unsupported PNG colour type {colour}") };
                    break;
                // The image is one zlib stream that may be split over several IDAT chunks, so the
                // pieces are joined before inflating.
                case "IDAT":
                    idat.Write(body);
                    break;
            }
            // The length field counts only the body; the 12 covers the length, type and CRC fields
            // of 4 bytes each.
            pos += 12 + len;
            if (type == "IEND") break;
        }
        if (w <= 0 || h <= 0) throw new InvalidDataException("PNG without a header");

        // Writing left the position at the end, so without this rewind the inflater would find no
        // data.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = w * channels;
        // Each row is preceded by one byte naming its filter, hence stride + 1.
        var raw = new byte[(stride + 1) * h];
        z.ReadExactly(raw);
        var px = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = px.AsSpan(y * stride, stride);
            var prev = y > 0 ? px.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int i = 0; i < stride; i++)
            {
                // a, b and c are the already decoded bytes to the left, above and above left,
                // taken as 0 outside the image. Rows and bytes must therefore be decoded in order.
                int a = i >= channels ? dst[i - channels] : 0;
                int b = y > 0 ? prev[i] : 0;
                int c = i >= channels && y > 0 ? prev[i - channels] : 0;
                int v = filter switch
                {
                    0 => src[i],
                    1 => src[i] + a,
                    2 => src[i] + b,
                    3 => src[i] + ((a + b) >> 1),
                    4 => src[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad PNG filter {filter}"),
                };
                // Filters work modulo 256, and the cast drops the overflow: 200 + 100 = 300 is
                // stored as 44.
                dst[i] = (byte)v;
            }
        }
        return new Png { width = w, height = h, channels = channels, pixels = px };
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 10 the estimate is 20, so b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public (byte r, byte g, byte b) Pixel(int x, int y)
    {
        int i = (y * width + x) * channels;
        return (pixels[i], pixels[i + 1], pixels[i + 2]);
    }

    /// <summary>
    /// Packs each colour into one integer as the set's key. Alpha is left out, so pixels that
    /// differ only in alpha count once.
    /// </summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var (r, g, b) = Pixel(x, y);
                set.Add(r << 16 | g << 8 | b);
            }
        }
        return set.Count;
    }
}
