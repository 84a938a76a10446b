namespace TestSupport;

/// <summary>Tests that touch process-wide state (static singletons, preferences, the log's
/// listeners, the wall clock) run one at a time. One source for every test project: each
/// compiles it in, as a collection is only found in the tests' own assembly.</summary>
[CollectionDefinition("Static state", DisableParallelization = true)]
public sealed class StaticStateCollection;
