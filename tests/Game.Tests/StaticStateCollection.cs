namespace Game.Tests;

/// <summary>Tests that touch process-wide state (static singletons, preferences, the log's
/// listeners, the wall clock) run one at a time.</summary>
[CollectionDefinition("Static state", DisableParallelization = true)]
public sealed class StaticStateCollection;
