namespace Vantor.Tests;

/// <summary>Tests that touch static services (logger sink, timers) run one at a time.</summary>
[CollectionDefinition("Static", DisableParallelization = true)]
public sealed class StaticCollection
{
}
