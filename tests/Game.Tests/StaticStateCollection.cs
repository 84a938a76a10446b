namespace Game.Tests;

/// <summary>Game tests share the preferences store and the game's static instances, so they run one at a time.</summary>
[CollectionDefinition("Static state", DisableParallelization = true)]
public sealed class StaticStateCollection;
