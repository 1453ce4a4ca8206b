namespace com.tovikar;

/// <summary>A replay that cannot be read or breaks a bound; <see cref="otherRules"/> when it was played under other rules.</summary>
public sealed class ReplayFormatException(string message, bool otherRules = false) : Exception(message)
{
    public bool otherRules { get; } = otherRules;
}
