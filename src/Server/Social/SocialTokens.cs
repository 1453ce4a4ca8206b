/*
 * Issues and checks access tokens whose signed claims carry the whole profile, so Verify rebuilds
 * it from the token without a lookup. Both methods must use the same derived key, and both take
 * the time from the injected clock.
 */
using System.Text.Json.Nodes;
using Gemfall.Server.Core;

namespace Gemfall.Server.Social;

/// <summary>Access tokens of the stand-in network: signed and self-contained, so they survive a restart.</summary>
public sealed class SocialTokens(byte[] secret, TimeProvider clock)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromDays(60);

    private readonly byte[] _key = TokenService.DeriveKey(secret, "social-network");

    public string Issue(SocialProfile profile)
    {
        var now = clock.GetUtcNow();
        return JsonWebToken.Sign(new JsonObject
        {
            ["id"] = profile.Id,
            ["name"] = profile.Name,
            ["email"] = profile.Email,
            ["iat"] = now.ToUnixTimeSeconds(),
            ["exp"] = (now + Lifetime).ToUnixTimeSeconds(),
        }, _key);
    }

    public SocialProfile? Verify(string? token)
    {
        var claims = JsonWebToken.Verify(token, _key, clock.GetUtcNow());
        if (claims is null) return null;
        var id = (string?)claims["id"];
        // Only the id is required; a missing name or e-mail becomes an empty string.
        return id is null ? null : new SocialProfile(id, (string?)claims["name"] ?? "", (string?)claims["email"] ?? "");
    }
}
