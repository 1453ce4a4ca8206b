namespace Gemfall.Engine.Tests;

/// <summary>The world is process-wide: its tests run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection;
