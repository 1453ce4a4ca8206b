namespace Gemfall.Engine;

/// <summary>Wraps an error thrown by a hook, rethrown when the world is asked to (tests).</summary>
public sealed class HookException(Exception inner) : Exception(inner.Message, inner);
