namespace CardTable.Window.Tests;

/// <summary>Every window test joins this collection: one window per process, one test at a time.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
}
