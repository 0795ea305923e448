namespace CardTable.App.Tests;

/// <summary>Tests that touch the engine's statics (objects, preferences, resources) run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
