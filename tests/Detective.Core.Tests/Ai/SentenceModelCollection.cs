namespace Detective.Tests.Ai;

/// <summary>Tests of the offline answerer with its sentence model, sharing one loaded encoder.</summary>
[CollectionDefinition("SentenceModel")]
public sealed class SentenceModelCollection : ICollectionFixture<SentenceEncoderFixture>
{
}
