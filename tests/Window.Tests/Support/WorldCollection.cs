namespace Gemfall.Window.Tests;

/// <summary>The engine's world is process-wide: tests that build scenes here run one at a time.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection;
