using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Gemfall.Server.Social;

/// <summary>One-time authorization codes of the OAuth flow, bound to their redirect address and PKCE challenge.</summary>
internal sealed class AuthorizationCodes(TimeProvider clock)
{
    private static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(5);

    private readonly ConcurrentDictionary<string, AuthorizationGrant> _grants = new(StringComparer.Ordinal);

    public string Issue(SocialProfile profile, string redirectUri, string codeChallenge)
    {
        var now = clock.GetUtcNow();
        foreach (var (key, old) in _grants) if (old.ExpiresAt <= now) _grants.TryRemove(key, out _);
        var code = Convert.ToHexString(RandomNumberGenerator.GetBytes(24)).ToLowerInvariant();
        _grants[code] = new AuthorizationGrant(profile, redirectUri, codeChallenge, now + Lifetime);
        return code;
    }

    /// <summary>The profile when the code is fresh, unused and presented with its redirect address and verifier.</summary>
    public SocialProfile? Redeem(string? code, string? redirectUri, string? codeVerifier)
    {
        if (code is null || !_grants.TryRemove(code, out var grant)) return null;
        if (grant.ExpiresAt <= clock.GetUtcNow() || grant.RedirectUri != redirectUri) return null;
        // Every code is bound to a challenge: one without it is never redeemed, whatever the verifier.
        if (string.IsNullOrEmpty(grant.CodeChallenge) || string.IsNullOrEmpty(codeVerifier)) return null;
        var computed = Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(codeVerifier)))
            .TrimEnd('=').Replace('+', '-').Replace('/', '_');
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(computed), Encoding.UTF8.GetBytes(grant.CodeChallenge)) ? grant.Profile : null;
    }
}
