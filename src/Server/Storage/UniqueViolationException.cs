namespace Gemfall.Server.Storage;

/// <summary>A write hit a unique key; <see cref="Key"/> names which one ("username", "device", "facebook").</summary>
public sealed class UniqueViolationException(string key, Exception inner)
    : Exception($"Duplicate {key}.", inner)
{
    public string Key { get; } = key;
}
