namespace Kestrin.Core.Tests;

/// <summary>Tests that touch static state (type caches, compiler settings, the installed core log) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Static state";
}
