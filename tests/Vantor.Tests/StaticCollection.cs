namespace Vantor.Tests;

/// <summary>Tests that touch static state run one at a time.</summary>
[CollectionDefinition("Static", DisableParallelization = true)]
public class StaticCollection
{
}
