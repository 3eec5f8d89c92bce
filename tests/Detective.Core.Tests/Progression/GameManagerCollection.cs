using Detective.Tests.Ai;

namespace Detective.Tests.Progression;

/// <summary>
/// Every test class that makes a coordinator: the coordinator is one static instance, so they never run side by side.
/// Offline playthroughs borrow the sentence model that the answerer's own tests load.
/// </summary>
[CollectionDefinition("GameManager", DisableParallelization = true)]
public sealed class GameManagerCollection : ICollectionFixture<SentenceEncoderFixture>
{
}
