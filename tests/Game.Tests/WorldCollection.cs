namespace Gemfall.Game.Tests;

/// <summary>The world, the bus and the singletons are process-wide: their tests run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection;
