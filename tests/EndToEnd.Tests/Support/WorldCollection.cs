namespace Gemfall.EndToEnd.Tests;

/// <summary>The engine, the bus and the singletons are process-wide: the day's tests run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection;
