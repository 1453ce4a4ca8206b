namespace Gemfall.Server.Api;

/// <summary>The request body passed the size limit.</summary>
public sealed class RequestTooLargeException(int limit) : Exception($"Request body is larger than {limit} bytes.");
