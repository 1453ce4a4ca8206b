using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Gemfall.Server.Core;

/// <summary>Issues and checks session and refresh tokens. Each kind has its own key, so one can never pass for the other.</summary>
public sealed class TokenService
{
    private readonly byte[] _sessionKey;
    private readonly byte[] _refreshKey;
    private readonly TimeProvider _clock;
    private readonly TimeSpan _sessionLifetime;
    private readonly TimeSpan _refreshLifetime;

    public TokenService(byte[] secret, TimeProvider clock, TimeSpan sessionLifetime, TimeSpan refreshLifetime)
    {
        _sessionKey = DeriveKey(secret, "session");
        _refreshKey = DeriveKey(secret, "refresh");
        _clock = clock;
        _sessionLifetime = sessionLifetime;
        _refreshLifetime = refreshLifetime;
    }

    public static byte[] DeriveKey(byte[] secret, string purpose) => HMACSHA256.HashData(secret, Encoding.UTF8.GetBytes(purpose));

    public IssuedSession Issue(bool created, string userId, string username, IReadOnlyDictionary<string, string> vars)
    {
        var now = _clock.GetUtcNow();
        return new IssuedSession(
            created,
            JsonWebToken.Sign(Claims(userId, username, vars, now, now + _sessionLifetime), _sessionKey),
            JsonWebToken.Sign(Claims(userId, username, vars, now, now + _refreshLifetime), _refreshKey));
    }

    public SessionClaims? VerifySession(string? token) => Read(JsonWebToken.Verify(token, _sessionKey, _clock.GetUtcNow()));

    /// <summary>True while a session verified earlier has not expired, by the same rule as <see cref="VerifySession"/>.</summary>
    public bool IsLive(SessionClaims claims) => _clock.GetUtcNow().ToUnixTimeSeconds() < claims.ExpiresAt.ToUnixTimeSeconds();

    public SessionClaims? VerifyRefresh(string? token) => Read(JsonWebToken.Verify(token, _refreshKey, _clock.GetUtcNow()));

    private static JsonObject Claims(string userId, string username, IReadOnlyDictionary<string, string> vars, DateTimeOffset now, DateTimeOffset expires)
    {
        var vrs = new JsonObject();
        foreach (var (key, value) in vars) vrs[key] = value;
        return new JsonObject
        {
            ["tid"] = Guid.NewGuid().ToString("D"),
            ["uid"] = userId,
            ["usn"] = username,
            ["vrs"] = vrs,
            ["exp"] = expires.ToUnixTimeSeconds(),
            ["iat"] = now.ToUnixTimeSeconds(),
        };
    }

    private static SessionClaims? Read(JsonObject? claims)
    {
        if (claims is null) return null;
        if (claims["uid"]?.GetValueKind() != System.Text.Json.JsonValueKind.String) return null;
        var userId = claims["uid"]!.GetValue<string>();
        var username = claims["usn"]?.GetValueKind() == System.Text.Json.JsonValueKind.String ? claims["usn"]!.GetValue<string>() : "";
        var vars = new Dictionary<string, string>();
        if (claims["vrs"] is JsonObject vrs)
        {
            foreach (var (key, value) in vrs)
            {
                if (value?.GetValueKind() == System.Text.Json.JsonValueKind.String) vars[key] = value.GetValue<string>();
            }
        }
        return new SessionClaims(userId, username, vars, DateTimeOffset.FromUnixTimeSeconds(claims["exp"]!.GetValue<long>()));
    }
}
