namespace CardTable.Platform.Tests;

/// <summary>Tests that touch the engine's static state (frame loop, scenes, preferences) run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
