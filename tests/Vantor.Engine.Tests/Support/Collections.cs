namespace Vantor.Engine.Tests.Support;

/// <summary>Tests that touch process-wide state (the engine log sink, the layer table).</summary>
[CollectionDefinition("Static", DisableParallelization = true)]
public sealed class StaticCollection
{
}

/// <summary>Tests that need the one Raylib window of the process.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
}
