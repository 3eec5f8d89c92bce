using System.Security.Cryptography;
using System.Text;
using Detective.Ai;

namespace Detective.Tests.Ai;

/// <summary>A stand-in sentence model: a fixed vector per text, made from its hash, and a count of the texts it was asked for.</summary>
internal sealed class CountingEncoder : ISentenceEncoder
{
    public string ModelName => "counting";

    public int Encoded { get; private set; }

    public float[][] Encode(IReadOnlyList<string> texts)
    {
        Encoded += texts.Count;
        return [.. texts.Select(Vector)];
    }

    public static float[] Vector(string text)
    {
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes(text));
        var vector = bytes.Take(8).Select(b => (float)b).ToArray();
        var length = MathF.Sqrt(vector.Sum(v => v * v));
        return [.. vector.Select(v => v / length)];
    }
}
