namespace Detective.Ai;

/// <summary>Turns sentences into vectors of unit length, so the dot product of two is their cosine.</summary>
public interface ISentenceEncoder
{
    /// <summary>Names the model; the cached example vectors are keyed by it as well as by the texts.</summary>
    string ModelName { get; }

    /// <summary>One vector per text, in order. May be called from any thread.</summary>
    float[][] Encode(IReadOnlyList<string> texts);
}
