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

    public TimeSpan SessionLifetime => _sessionLifetime;

    public TimeSpan RefreshLifetime => _refreshLifetime;

    public static byte[] DeriveKey(byte[] secret, string purpose) => HMACSHA256.HashData(secret, Encoding.UTF8.GetBytes(purpose));

    /// <summary>
    /// A session token and its refresh token. Both name the session they belong to (<paramref name="sessionId"/>, or a
    /// new one for a login): a refresh keeps it, and ending the session refuses every token that names it.
    /// </summary>
    public IssuedSession Issue(bool created, string userId, string username, IReadOnlyDictionary<string, string> vars, string? sessionId = null)
    {
        var now = _clock.GetUtcNow();
        // Both tokens carry the same session, user and vars: those claims are written once, and each token splices
        // them in between its own id and expiry.
        var shared = WriteSharedClaims(sessionId ?? NewTokenId().ToString("D"), userId, username, vars);
        return new IssuedSession(
            created,
            Sign(shared, now, now + _sessionLifetime, _sessionKey),
            Sign(shared, now, now + _refreshLifetime, _refreshKey));
    }

    // Every login signs two tokens: their claims are written straight into buffers kept per thread, not built as a tree.
    [ThreadStatic] private static ArrayBufferWriter<byte>? _sharedBuffer;
    [ThreadStatic] private static Utf8JsonWriter? _sharedWriter;
    [ThreadStatic] private static byte[]? _claimsBuffer;

    private static readonly JsonEncodedText Sid = JsonEncodedText.Encode("sid");
    private static readonly JsonEncodedText Uid = JsonEncodedText.Encode("uid");
    private static readonly JsonEncodedText Usn = JsonEncodedText.Encode("usn");
    private static readonly JsonEncodedText Vrs = JsonEncodedText.Encode("vrs");

    /// <summary>
    /// "sid", "uid", "usn" and "vrs" as the members of an object written by the serializer's defaults would be, without
    /// the braces: the text that follows the token id and its comma.
    /// </summary>
    private static ReadOnlySpan<byte> WriteSharedClaims(string sessionId, string userId, string username, IReadOnlyDictionary<string, string> vars)
    {
        var buffer = _sharedBuffer ??= new ArrayBufferWriter<byte>(512);
        buffer.ResetWrittenCount();
        var w = _sharedWriter ??= new Utf8JsonWriter(buffer);
        w.Reset(buffer);
        w.WriteStartObject();
        w.WriteString(Sid, sessionId);
        w.WriteString(Uid, userId);
        w.WriteString(Usn, username);
        w.WriteStartObject(Vrs);
        foreach (var (name, value) in vars) w.WriteString(name, value);
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        var members = buffer.WrittenSpan[1..^1];
        // A large set of vars is not kept for the thread's next login; the span read stays valid all the same.
        if (buffer.Capacity > 16 * 1024) (_sharedBuffer, _sharedWriter) = (null, null);
        return members;
    }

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

    private static ReadOnlySpan<byte> TidOpen => "{\"tid\":\""u8;
    private static ReadOnlySpan<byte> TidClose => "\","u8;
    private static ReadOnlySpan<byte> Exp => ",\"exp\":"u8;
    private static ReadOnlySpan<byte> Iat => ",\"iat\":"u8;

    // The text of one token's claims: {"tid":"…", the shared members, ,"exp":…,"iat":…}, in the order and form the
    // serializer writes them (a UUID in its 36-character form, the times as plain integers).
    private static byte[] Sign(ReadOnlySpan<byte> shared, DateTimeOffset now, DateTimeOffset expires, byte[] key)
    {
        const int fixedPart = 8 + 36 + 2 + 7 + 20 + 7 + 20 + 1;
        var needed = fixedPart + shared.Length;
        var claims = _claimsBuffer is { } kept && kept.Length >= needed ? kept : new byte[Math.Max(needed, 512)];
        var at = 0;
        Append(claims, ref at, TidOpen);
        if (!NewTokenId().TryFormat(claims.AsSpan(at), out var written, "D")) throw new InvalidOperationException("Token id did not fit.");
        at += written;
        Append(claims, ref at, TidClose);
        Append(claims, ref at, shared);
        Append(claims, ref at, Exp);
        at += Format(expires.ToUnixTimeSeconds(), claims.AsSpan(at));
        Append(claims, ref at, Iat);
        at += Format(now.ToUnixTimeSeconds(), claims.AsSpan(at));
        claims[at++] = (byte)'}';
        var token = JsonWebToken.SignUtf8(claims.AsSpan(0, at), key);
        // A large set of vars is not kept for the thread's next login.
        _claimsBuffer = claims.Length > 16 * 1024 ? null : claims;
        return token;
    }

    private static void Append(byte[] target, ref int at, ReadOnlySpan<byte> part)
    {
        part.CopyTo(target.AsSpan(at));
        at += part.Length;
    }

    private static int Format(long value, Span<byte> target) =>
        value.TryFormat(target, out var written, default, System.Globalization.CultureInfo.InvariantCulture) ? written : throw new InvalidOperationException("Time did not fit.");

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
        // The expiry was checked to be a time in range when the token was verified.
        var tokenId = claims["tid"]?.GetValueKind() == System.Text.Json.JsonValueKind.String ? claims["tid"]!.GetValue<string>() : "";
        // A token made before tokens named their session is a session of its own.
        var sessionId = claims["sid"]?.GetValueKind() == System.Text.Json.JsonValueKind.String ? claims["sid"]!.GetValue<string>() : tokenId;
        if (tokenId.Length is 0 or > 64 || sessionId.Length is 0 or > 64) return null;
        return new SessionClaims(userId, username, vars, DateTimeOffset.FromUnixTimeSeconds(JsonWebToken.TimeClaim(claims, "exp")!.Value), sessionId, tokenId);
    }
}
