namespace com.tovikar;

/// <summary>A social-network call that went wrong in a way the SDK reports as an error text.</summary>
public sealed class SocialException(string message) : Exception(message);
