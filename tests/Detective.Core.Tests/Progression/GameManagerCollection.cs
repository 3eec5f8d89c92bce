namespace Detective.Tests.Progression;

/// <summary>Every test class that makes a coordinator: the coordinator is one static instance, so they never run side by side.</summary>
[CollectionDefinition("GameManager", DisableParallelization = true)]
public sealed class GameManagerCollection
{
}
