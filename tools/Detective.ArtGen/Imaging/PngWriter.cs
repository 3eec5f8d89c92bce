/*
 * Encodes a canvas as a PNG: the signature, then the IHDR, IDAT and IEND chunks in that order.
 * Pixel bytes go through Filter, which makes rows easier to compress, then Compress, and
 * WriteChunk frames the result with a length and checksum. Multi-byte numbers are big-endian, as
 * PNG requires.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Detective.ArtGen.Imaging;

/// <summary>
/// Writes 8-bit RGBA PNG files: each row gets the filter that leaves the smallest residues, and the
/// rows are deflated in one zlib stream.
/// </summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static void Write(string path, Canvas canvas)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var file = File.Create(path);
        file.Write(Signature);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, canvas.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), canvas.Height);
        // Bit depth 8 and colour type 6 mean RGBA with a byte per channel. The last three bytes
        // stay zero: deflate, standard filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", Compress(Filter(canvas.ToRgba8(), canvas.Width, canvas.Height)));
        WriteChunk(file, "IEND", []);
    }

    /// <summary>
    /// Tries all five PNG filters on each row and keeps the one with the smallest residues. The
    /// output has one extra byte per row for the filter type, which a decoder needs to undo it.
    /// </summary>
    private static byte[] Filter(byte[] rgba, int width, int height)
    {
        const int Bpp = 4;
        var stride = width * Bpp;
        var output = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        var best = new byte[stride];
        var nothingAbove = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = rgba.AsSpan(y * stride, stride);
            // The first row has no row above, so PNG predicts it from zeros.
            Span<byte> above = y == 0 ? nothingAbove : rgba.AsSpan((y - 1) * stride, stride);
            var bestType = 0;
            var bestScore = long.MaxValue;
            for (var type = 0; type <= 4; type++)
            {
                long score = 0;
                for (var i = 0; i < stride; i++)
                {
                    // Neighbours are taken a whole pixel back, so red is predicted from red; the
                    // first pixel uses zero.
                    var left = i >= Bpp ? row[i - Bpp] : (byte)0;
                    var up = above[i];
                    var upLeft = i >= Bpp ? above[i - Bpp] : (byte)0;
                    var predicted = type switch
                    {
                        1 => left,
                        2 => up,
                        3 => (left + up) / 2,
                        4 => Paeth(left, up, upLeft),
                        _ => 0,
                    };
                    // Residues wrap modulo 256, and the score reads them as signed: 5 predicted as
                    // 10 gives 251, which counts as 5.
                    var value = (byte)(row[i] - predicted);
                    candidate[i] = value;
                    score += value < 128 ? value : 256 - value;
                }

                // The strict comparison keeps the lower filter number on a tie. The row must be
                // copied because candidate is overwritten by the next filter.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestType = type;
                    candidate.CopyTo(best, 0);
                }
            }

            output[y * (stride + 1)] = (byte)bestType;
            best.CopyTo(output, (y * (stride + 1)) + 1);
        }

        return output;
    }

    /// <summary>
    /// Picks whichever of left, up and upper left is nearest to a + b - c. With 10, 20 and 15 the
    /// estimate is 15, so c wins. The tie order a, b, c is fixed by PNG and must match the
    /// decoder's.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] Compress(byte[] data)
    {
        using var memory = new MemoryStream();
        // The stream must be disposed before ToArray, since disposal writes the last compressed
        // block and the zlib checksum.
        using (var zlib = new ZLibStream(memory, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zlib.Write(data);
        }

        return memory.ToArray();
    }

    private static void WriteChunk(Stream file, string type, byte[] data)
    {
        var length = new byte[4];
        // The length counts the data alone, so IEND writes 0, while the checksum covers the type
        // and the data but not the length.
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.Compute(typeBytes, data));
        file.Write(crc);
    }
}
