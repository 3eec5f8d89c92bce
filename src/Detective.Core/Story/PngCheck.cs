using System.Buffers.Binary;
using System.IO.Compression;

namespace Detective.Story;

/// <summary>
/// Reads a PNG file's structure without drawing it: the header's size, the chunks to the end marker and, when asked,
/// the amount of picture data the header's size needs. The window's decoder takes a lying or huge file on trust.
/// </summary>
internal static class PngCheck
{
    /// <summary>The longest side a picture may have: twice the design canvas's height leaves room for any art the game draws.</summary>
    public const int MaxSide = 4096;

    private const int SignatureLength = 8;
    private const int ChunkOverhead = 12;

    // Adam7: column start, row start, column step, row step of each pass.
    private static readonly (int X, int Y, int DX, int DY)[] Passes =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>What is wrong with the PNG file at <paramref name="path"/>, or null when it is sound.</summary>
    /// <param name="readData">Also inflates the picture data and compares its amount with the header's size.</param>
    public static string? Problem(string path, bool readData)
    {
        using var file = File.OpenRead(path);
        var length = file.Length;
        var head = new byte[ChunkOverhead + 13];
        file.Position = SignatureLength;
        if (file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length
            || !head.AsSpan(4, 4).SequenceEqual("IHDR"u8) || BinaryPrimitives.ReadUInt32BigEndian(head) != 13)
        {
            return "it has no PNG header (IHDR) where one must be";
        }

        var width = BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(8));
        var height = BinaryPrimitives.ReadUInt32BigEndian(head.AsSpan(12));
        var (depth, colour, interlace) = (head[16], head[17], head[20]);
        if (width == 0 || height == 0)
        {
            return $"its header gives a size of {width}×{height}";
        }

        if (width > MaxSide || height > MaxSide)
        {
            return $"it is {width}×{height} pixels; the game draws pictures of at most {MaxSide}×{MaxSide}";
        }

        if (Channels(colour, depth) is not { } channels || interlace > 1)
        {
            return $"its header gives an unknown format (bit depth {depth}, colour type {colour}, interlace {interlace})";
        }

        var data = readData ? new MemoryStream() : null;
        var position = (long)SignatureLength;
        var sawData = false;
        var chunk = new byte[8];
        while (true)
        {
            file.Position = position;
            if (file.ReadAtLeast(chunk, chunk.Length, throwOnEndOfStream: false) < chunk.Length)
            {
                return "it is cut short: it ends before its end marker (IEND)";
            }

            var size = BinaryPrimitives.ReadUInt32BigEndian(chunk);
            if (position + ChunkOverhead + size > length)
            {
                return "it is cut short: a chunk runs past the end of the file";
            }

            var type = chunk.AsSpan(4, 4);
            if (type.SequenceEqual("IEND"u8))
            {
                break;
            }

            if (type.SequenceEqual("IDAT"u8))
            {
                sawData = true;
                if (data is not null)
                {
                    var bytes = new byte[size];
                    file.ReadExactly(bytes);
                    data.Write(bytes);
                }
            }

            position += ChunkOverhead + size;
        }

        if (!sawData)
        {
            return "it holds no picture data (IDAT)";
        }

        if (data is null)
        {
            return null;
        }

        var expected = ExpectedBytes(width, height, channels * depth, interlace == 1);
        data.Position = 0;
        long inflated;
        try
        {
            using var zlib = new ZLibStream(data, CompressionMode.Decompress);
            inflated = CountUpTo(zlib, expected + 1);
        }
        catch (InvalidDataException)
        {
            return "its picture data is damaged";
        }

        return inflated == expected ? null : $"its header gives a size of {width}×{height}, but its picture data is for another size";
    }

    private static int? Channels(byte colour, byte depth) => (colour, depth) switch
    {
        (0, 1 or 2 or 4 or 8 or 16) => 1,
        (2, 8 or 16) => 3,
        (3, 1 or 2 or 4 or 8) => 1,
        (4, 8 or 16) => 2,
        (6, 8 or 16) => 4,
        _ => null,
    };

    // Each row is a filter byte and its pixels' bits, rounded up to whole bytes.
    private static long ExpectedBytes(long width, long height, int bitsPerPixel, bool interlaced)
    {
        static long Rows(long w, long h, int bits) => w == 0 || h == 0 ? 0 : h * (1 + ((w * bits) + 7) / 8);
        if (!interlaced)
        {
            return Rows(width, height, bitsPerPixel);
        }

        return Passes.Sum(p => Rows((width - p.X + p.DX - 1) / p.DX, (height - p.Y + p.DY - 1) / p.DY, bitsPerPixel));
    }

    private static long CountUpTo(Stream stream, long limit)
    {
        var buffer = new byte[64 * 1024];
        long total = 0;
        while (total < limit && stream.Read(buffer) is var read and > 0)
        {
            total += read;
        }

        return total;
    }
}
