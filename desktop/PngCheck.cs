using System.Buffers.Binary;
using System.IO.Compression;

namespace Desktop;

/// <summary>Decodes an 8-bit PNG far enough to tell whether it shows more than one colour.</summary>
static class PngCheck
{
    /// <summary>Number of distinct colours (stops counting at <paramref name="enough"/>); throws on a file that is not a readable PNG.</summary>
    public static (int width, int height, int colours) Inspect(string path, int enough = 16)
    {
        var b = File.ReadAllBytes(path);
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (b.Length < 33 || !b.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, depth = 0, type = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= b.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(pos));
            var tag = System.Text.Encoding.ASCII.GetString(b, pos + 4, 4);
            if (len < 0 || pos + 12 + len > b.Length) throw new InvalidDataException("truncated chunk " + tag);
            var data = b.AsSpan(pos + 8, len);
            if (tag == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data); height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                depth = data[8]; type = data[9];
                if (data[12] != 0) throw new InvalidDataException("interlaced PNGs are not checked");
            }
            else if (tag == "IDAT") idat.Write(data);
            else if (tag == "IEND") break;
            pos += 12 + len;
        }
        int channels = type switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"colour type {type} is not checked") };
        if (depth != 8 || width <= 0 || height <= 0) throw new InvalidDataException($"bit depth {depth} is not checked");
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        var prev = new byte[stride]; var cur = new byte[stride];
        var seen = new HashSet<uint>();
        for (int y = 0; y < height; y++)
        {
            int filter = z.ReadByte();
            if (filter < 0) throw new InvalidDataException("image data ends early");
            z.ReadExactly(cur);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? cur[i - channels] : 0, up = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int add = filter switch
                {
                    0 => 0, 1 => a, 2 => up, 3 => (a + up) / 2,
                    4 => Paeth(a, up, c),
                    _ => throw new InvalidDataException("bad filter"),
                };
                cur[i] = (byte)(cur[i] + add);
            }
            for (int x = 0; x < width && seen.Count < enough; x++)
            {
                uint v = 0;
                for (int k = 0; k < Math.Min(channels, 3); k++) v = (v << 8) | cur[x * channels + k];
                seen.Add(v);
            }
            (prev, cur) = (cur, prev);
        }
        return (width, height, seen.Count);
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
