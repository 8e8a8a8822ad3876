namespace Vantor.Tests;

/// <summary>Tests that touch static state (the logger's sink, global hooks) run one at a time.</summary>
[CollectionDefinition("Static", DisableParallelization = true)]
public sealed class StaticCollection;
