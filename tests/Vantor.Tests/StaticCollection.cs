namespace Vantor.Tests;

/// <summary>Tests that touch process-wide state (the logger's sink, script readers) run one at a time.</summary>
[CollectionDefinition("Static", DisableParallelization = true)]
public class StaticCollection { }
