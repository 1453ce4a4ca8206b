namespace Gemfall.Desktop;

/// <summary>A bad flag, value or script: the program says why and exits with code 2.</summary>
public sealed class UsageException(string message) : Exception(message);
