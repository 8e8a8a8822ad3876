namespace Vantor.Tests;

/// <summary>Tests that touch process-wide state (logger sink, settings, static queues) run one at a time.</summary>
[CollectionDefinition("Static", DisableParallelization = true)]
public class StaticCollection { }
