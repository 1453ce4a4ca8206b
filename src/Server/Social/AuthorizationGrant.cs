namespace Gemfall.Server.Social;

/// <summary>What an authorization code stands for until it is redeemed.</summary>
internal sealed record AuthorizationGrant(SocialProfile Profile, string RedirectUri, string CodeChallenge, DateTimeOffset ExpiresAt);
