namespace Gemfall.Server.Core;

/// <summary>The answer to a successful authentication.</summary>
public sealed record IssuedSession(bool Created, string Token, string RefreshToken);
