namespace Gemfall.Server.Core;

/// <summary>Who a verified token belongs to, the session it is part of (kept across refreshes) and its own id.</summary>
public sealed record SessionClaims(string UserId, string Username, IReadOnlyDictionary<string, string> Vars, DateTimeOffset ExpiresAt, string SessionId, string TokenId);
