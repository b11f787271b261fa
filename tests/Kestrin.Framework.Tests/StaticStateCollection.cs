namespace Kestrin.Framework.Tests;

/// <summary>Tests that replace process-wide state (log handler, clocks, data folder) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Static state";
}
