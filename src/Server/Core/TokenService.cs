using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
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
            Sign(userId, username, vars, now, now + _sessionLifetime, _sessionKey),
            Sign(userId, username, vars, now, now + _refreshLifetime, _refreshKey));
    }

    // Every login signs two tokens: their claims are written straight into a buffer kept per thread, not built as a tree.
    [ThreadStatic] private static ArrayBufferWriter<byte>? _claimsBuffer;
    [ThreadStatic] private static Utf8JsonWriter? _claimsWriter;

    // A token id is a random (version 4) UUID. Taking one from the system each time costs a system call per token;
    // each thread draws its random bytes in bulk instead, from the same secure source.
    [ThreadStatic] private static byte[]? _randomBytes;
    [ThreadStatic] private static int _randomUsed;

    private static Guid NewTokenId()
    {
        if (_randomBytes is null || _randomUsed >= _randomBytes.Length)
        {
            _randomBytes ??= new byte[1024];
            RandomNumberGenerator.Fill(_randomBytes);
            _randomUsed = 0;
        }
        Span<byte> bytes = stackalloc byte[16];
        _randomBytes.AsSpan(_randomUsed, 16).CopyTo(bytes);
        _randomBytes.AsSpan(_randomUsed, 16).Clear();
        _randomUsed += 16;
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes);
    }

    private static byte[] Sign(string userId, string username, IReadOnlyDictionary<string, string> vars, DateTimeOffset now, DateTimeOffset expires, byte[] key)
    {
        var buffer = _claimsBuffer ??= new ArrayBufferWriter<byte>(512);
        buffer.ResetWrittenCount();
        var w = _claimsWriter ??= new Utf8JsonWriter(buffer);
        w.Reset(buffer);
        // The same members in the same order, and escaped alike, as a JSON object written by the serializer's defaults.
        w.WriteStartObject();
        w.WriteString("tid", NewTokenId());
        w.WriteString("uid", userId);
        w.WriteString("usn", username);
        w.WriteStartObject("vrs");
        foreach (var (name, value) in vars) w.WriteString(name, value);
        w.WriteEndObject();
        w.WriteNumber("exp", expires.ToUnixTimeSeconds());
        w.WriteNumber("iat", now.ToUnixTimeSeconds());
        w.WriteEndObject();
        w.Flush();
        var token = JsonWebToken.SignUtf8(buffer.WrittenSpan, key);
        // A large set of vars is not kept for the thread's next login.
        if (buffer.Capacity > 16 * 1024) (_claimsBuffer, _claimsWriter) = (null, null);
        return token;
    }

    public SessionClaims? VerifySession(string? token) => Read(JsonWebToken.Verify(token, _sessionKey, _clock.GetUtcNow()));

    /// <summary>True while a session verified earlier has not expired, by the same rule as <see cref="VerifySession"/>.</summary>
    public bool IsLive(SessionClaims claims) => _clock.GetUtcNow().ToUnixTimeSeconds() < claims.ExpiresAt.ToUnixTimeSeconds();

    public SessionClaims? VerifyRefresh(string? token) => Read(JsonWebToken.Verify(token, _refreshKey, _clock.GetUtcNow()));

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
