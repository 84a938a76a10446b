namespace DevConsole.Tests;

/// <summary>The console keeps process-wide state (its instance, queues, the log's listeners):
/// its tests run one at a time.</summary>
[CollectionDefinition("Static state", DisableParallelization = true)]
public sealed class StaticStateCollection;
