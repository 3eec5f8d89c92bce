using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Detective.Diagnostics;

namespace Detective.Ai;

/// <summary>
/// The vectors of a content's example questions, kept in one file in the data folder whose name is a hash of
/// the model's name and the example texts: the same content finds its file again, changed content misses it,
/// computes anew and replaces the old file.
/// </summary>
public sealed class ExampleEmbeddingCache(string folder, IDebugLog log)
{
    public const string FilePrefix = "offline-examples-";
    public const string FileExtension = ".vectors";

    /// <summary>The file for these texts (sorted and without repeats, as <see cref="Distinct"/> makes them).</summary>
    public string PathFor(string modelName, IReadOnlyList<string> texts) =>
        Path.Combine(folder, FilePrefix + Key(modelName, texts) + FileExtension);

    /// <summary>The texts in the order the file stores them: sorted ordinally, each once.</summary>
    public static string[] Distinct(IEnumerable<string> texts) =>
        [.. texts.Where(t => t.Length > 0).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal)];

    /// <summary>The stored vectors for exactly these texts, or null when there is no usable file.</summary>
    public float[][]? TryRead(string modelName, IReadOnlyList<string> texts)
    {
        var path = PathFor(modelName, texts);
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            // Read through the stream's 64 KB buffer: no buffer of the whole file (a large object each load) and a few dozen
            // reads rather than one per vector.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 64 * 1024, FileOptions.SequentialScan);
            Span<int> header = stackalloc int[2];
            file.ReadExactly(MemoryMarshal.AsBytes(header));
            var (count, dimensions) = (header[0], header[1]);
            if (count != texts.Count || dimensions <= 0 || file.Length != 8 + ((long)count * dimensions * sizeof(float)))
            {
                log.LogWarning($"The example vectors in {path} do not fit the content; they are computed again.");
                return null;
            }

            var vectors = new float[count][];
            for (var i = 0; i < count; i++)
            {
                vectors[i] = new float[dimensions];
                file.ReadExactly(MemoryMarshal.AsBytes(vectors[i].AsSpan()));
            }

            return vectors;
        }
        catch (IOException e)
        {
            log.LogWarning($"Reading the example vectors in {path} failed; they are computed again: {e.Message}");
            return null;
        }
    }

    /// <summary>Stores the vectors (written beside and moved in, so a reader never sees half a file) and removes files of older content.</summary>
    public void Write(string modelName, IReadOnlyList<string> texts, float[][] vectors)
    {
        var path = PathFor(modelName, texts);
        try
        {
            Directory.CreateDirectory(folder);
            var partial = path + ".partial";
            using (var file = File.Create(partial))
            {
                file.Write(MemoryMarshal.AsBytes<int>([vectors.Length, vectors.Length == 0 ? 1 : vectors[0].Length]));
                foreach (var vector in vectors)
                {
                    file.Write(MemoryMarshal.AsBytes(vector.AsSpan()));
                }
            }

            File.Move(partial, path, overwrite: true);
            foreach (var old in Directory.EnumerateFiles(folder, FilePrefix + "*" + FileExtension))
            {
                if (!string.Equals(old, path, StringComparison.Ordinal))
                {
                    File.Delete(old);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the next start's speed depends on it.
            log.LogWarning($"Storing the example vectors in {path} failed: {e.Message}");
        }
    }

    private static string Key(string modelName, IReadOnlyList<string> texts)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(modelName));

        // Every text is hashed on every load: through one reused buffer rather than an array per text.
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(1024);
        try
        {
            foreach (var text in texts)
            {
                var size = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
                if (size > buffer.Length)
                {
                    System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
                    buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(size);
                }

                buffer[0] = 0;
                hash.AppendData(buffer, 0, 1 + Encoding.UTF8.GetBytes(text, buffer.AsSpan(1)));
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset())[..24];
    }
}
