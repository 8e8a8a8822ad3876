namespace Vantor.Tests;

/// <summary>Tests that touch static state (logger sink, shared error state) run one at a time.</summary>
[CollectionDefinition("Static", DisableParallelization = true)]
public sealed class StaticCollection
{
}
