namespace Gemfall.Server.Core;

/// <summary>Who a verified token belongs to.</summary>
public sealed record SessionClaims(string UserId, string Username, IReadOnlyDictionary<string, string> Vars, DateTimeOffset ExpiresAt);
