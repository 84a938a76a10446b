namespace Engine.Tests;

/// <summary>Tests that touch process-wide state (the log's listeners, preferences, the wall
/// clock) run one at a time.</summary>
[CollectionDefinition("Static state", DisableParallelization = true)]
public sealed class StaticStateCollection;
