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

    /// <summary>Ends the file of the vectors made so far while the whole file is not written yet: each record a text's place and its vector.</summary>
    public const string ProgressExtension = ".progress";

    /// <summary>The file for these texts (sorted and without repeats, as <see cref="Distinct"/> makes them).</summary>
    public string PathFor(string modelName, IReadOnlyList<string> texts) =>
        Path.Combine(folder, FilePrefix + Key(modelName, texts) + FileExtension);

    /// <summary>The file of the pieces made so far for these texts.</summary>
    public string ProgressPathFor(string modelName, IReadOnlyList<string> texts) =>
        Path.Combine(folder, FilePrefix + Key(modelName, texts) + ProgressExtension);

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

    /// <summary>Stores the vectors (written beside and moved in, so a reader never sees half a file) and removes files of older content and this content's pieces.</summary>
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
            RemoveOthers(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the next start's speed depends on it.
            log.LogWarning($"Storing the example vectors in {path} failed: {e.Message}");
        }
    }

    /// <summary>
    /// The vectors stored so far for these texts by <see cref="AppendProgress"/>, by the text's place in
    /// <paramref name="texts"/>; none when there is no usable file. A record cut short by a quit is left out.
    /// </summary>
    public List<(int Index, float[] Vector)>? TryReadProgress(string modelName, IReadOnlyList<string> texts)
    {
        var path = ProgressPathFor(modelName, texts);
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 64 * 1024, FileOptions.SequentialScan);
            if (ReadHeader(file, texts.Count) is not { } dimensions)
            {
                log.LogWarning($"The example vectors in {path} do not fit the content; they are computed again.");
                return null;
            }

            var pieces = new List<(int, float[])>();
            var record = sizeof(int) + (dimensions * sizeof(float));
            Span<int> index = stackalloc int[1];
            while (file.Length - file.Position >= record)
            {
                file.ReadExactly(MemoryMarshal.AsBytes(index));
                var vector = new float[dimensions];
                file.ReadExactly(MemoryMarshal.AsBytes(vector.AsSpan()));
                if (index[0] < 0 || index[0] >= texts.Count)
                {
                    log.LogWarning($"The example vectors in {path} do not fit the content; they are computed again.");
                    return null;
                }

                pieces.Add((index[0], vector));
            }

            return pieces;
        }
        catch (IOException e)
        {
            log.LogWarning($"Reading the example vectors in {path} failed; they are computed again: {e.Message}");
            return null;
        }
    }

    /// <summary>Adds vectors of some of these texts (by their place in <paramref name="texts"/>) to the file of the pieces made so far.</summary>
    public void AppendProgress(string modelName, IReadOnlyList<string> texts, IReadOnlyList<(int Index, float[] Vector)> pieces)
    {
        if (pieces.Count == 0)
        {
            return;
        }

        var path = ProgressPathFor(modelName, texts);
        var dimensions = pieces[0].Vector.Length;
        try
        {
            Directory.CreateDirectory(folder);
            var fresh = !File.Exists(path);
            using (var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read))
            {
                var record = sizeof(int) + (dimensions * sizeof(float));
                if (!fresh && ReadHeader(file, texts.Count) == dimensions)
                {
                    // A record cut short by a quit would shift every one after it.
                    file.SetLength(8 + ((file.Length - 8) / record * record));
                    file.Seek(0, SeekOrigin.End);
                }
                else
                {
                    file.SetLength(0);
                    file.Write(MemoryMarshal.AsBytes<int>([texts.Count, dimensions]));
                    fresh = true;
                }

                foreach (var (index, vector) in pieces)
                {
                    file.Write(MemoryMarshal.AsBytes<int>([index]));
                    file.Write(MemoryMarshal.AsBytes(vector.AsSpan()));
                }
            }

            if (fresh)
            {
                RemoveOthers(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning($"Storing the example vectors in {path} failed: {e.Message}");
        }
    }

    // The dimensions a file's header gives, when it is for this many texts.
    private static int? ReadHeader(FileStream file, int count)
    {
        Span<int> header = stackalloc int[2];
        if (file.Length < 8)
        {
            return null;
        }

        file.ReadExactly(MemoryMarshal.AsBytes(header));
        return header[0] == count && header[1] > 0 ? header[1] : null;
    }

    // Files of older content go once this content has a file of its own; the whole file takes its pieces' place.
    private void RemoveOthers(string path)
    {
        foreach (var old in Directory.EnumerateFiles(folder, FilePrefix + "*"))
        {
            if ((old.EndsWith(FileExtension, StringComparison.Ordinal) || old.EndsWith(ProgressExtension, StringComparison.Ordinal)) && !string.Equals(old, path, StringComparison.Ordinal))
            {
                File.Delete(old);
            }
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
