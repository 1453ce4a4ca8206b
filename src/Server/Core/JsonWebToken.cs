using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gemfall.Server.Core;

/// <summary>HS256 JSON web tokens: just what sessions need, checked strictly.</summary>
public static class JsonWebToken
{
    private static readonly string Header = Base64Url("{\"alg\":\"HS256\",\"typ\":\"JWT\"}"u8.ToArray());
    private static readonly byte[] HeaderBytes = Encoding.ASCII.GetBytes(Header);

    public static string Sign(JsonObject claims, byte[] key) => Encoding.ASCII.GetString(SignUtf8(Encoding.UTF8.GetBytes(claims.ToJsonString()), key));

    /// <summary>Signs claims already written as JSON; the token's text (ASCII) is built straight into its one array.</summary>
    public static byte[] SignUtf8(ReadOnlySpan<byte> claimsJson, byte[] key)
    {
        var payloadLength = System.Buffers.Text.Base64Url.GetEncodedLength(claimsJson.Length);
        var unsignedLength = HeaderBytes.Length + 1 + payloadLength;
        var token = new byte[unsignedLength + 1 + System.Buffers.Text.Base64Url.GetEncodedLength(HMACSHA256.HashSizeInBytes)];
        HeaderBytes.CopyTo(token, 0);
        token[HeaderBytes.Length] = (byte)'.';
        System.Buffers.Text.Base64Url.EncodeToUtf8(claimsJson, token.AsSpan(HeaderBytes.Length + 1, payloadLength));
        token[unsignedLength] = (byte)'.';
        Span<byte> signature = stackalloc byte[HMACSHA256.HashSizeInBytes];
        var hmac = HmacFor(key);
        hmac.AppendData(token.AsSpan(0, unsignedLength));
        hmac.GetHashAndReset(signature);
        System.Buffers.Text.Base64Url.EncodeToUtf8(signature, token.AsSpan(unsignedLength + 1));
        return token;
    }

    // A one-shot HMAC sets up and tears down the crypto library's state for every token; each thread keeps one per
    // key instead, reset after each use. Few keys are ever in use (a server has two), so a thread keeps a handful.
    private const int KeysPerThread = 8;

    [ThreadStatic] private static Dictionary<byte[], IncrementalHash>? _hmacs;

    private static IncrementalHash HmacFor(byte[] key)
    {
        var hmacs = _hmacs ??= new Dictionary<byte[], IncrementalHash>(ReferenceEqualityComparer.Instance);
        if (hmacs.TryGetValue(key, out var hmac)) return hmac;
        if (hmacs.Count >= KeysPerThread)
        {
            foreach (var old in hmacs.Values) old.Dispose();
            hmacs.Clear();
        }
        // The key is copied in; the array may be changed or dropped by its owner without affecting this one.
        hmac = IncrementalHash.CreateHMAC(HashAlgorithmName.SHA256, key);
        hmacs[key] = hmac;
        return hmac;
    }

    /// <summary>The claims when the signature is right and "exp" is after <paramref name="now"/>; otherwise null.</summary>
    public static JsonObject? Verify(string? token, byte[] key, DateTimeOffset now)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 4096) return null;
        var parts = token.Split('.');
        if (parts.Length != 3 || parts[0] != Header) return null;
        var expected = HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]));
        var given = FromBase64Url(parts[2]);
        if (given is null || !CryptographicOperations.FixedTimeEquals(expected, given)) return null;
        var payload = FromBase64Url(parts[1]);
        if (payload is null) return null;
        try
        {
            if (JsonNode.Parse(payload) is not JsonObject claims) return null;
            var at = now.ToUnixTimeSeconds();
            if (TimeClaim(claims, "exp") is not { } expiresAt || at >= expiresAt) return null;
            // "iat" and "nbf" are optional, but when given they must be times, and times that have come.
            if (claims.ContainsKey("iat") && (TimeClaim(claims, "iat") is not { } issuedAt || issuedAt > at + ClockSkewSeconds)) return null;
            if (claims.ContainsKey("nbf") && (TimeClaim(claims, "nbf") is not { } notBefore || notBefore > at + ClockSkewSeconds)) return null;
            return claims;
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>How far ahead of this server's clock another instance's may run when it signs a token.</summary>
    public const long ClockSkewSeconds = 300;

    /// <summary>
    /// A time claim as whole Unix seconds within the calendar's range, or null when it is missing, not an integer or
    /// out of that range: a validly signed token with such a claim is refused, never a fault of the server.
    /// </summary>
    public static long? TimeClaim(JsonObject claims, string name) =>
        claims[name] is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue(out long seconds)
        && seconds >= MinUnixSeconds && seconds <= MaxUnixSeconds ? seconds : null;

    private static readonly long MinUnixSeconds = DateTimeOffset.MinValue.ToUnixTimeSeconds();
    private static readonly long MaxUnixSeconds = DateTimeOffset.MaxValue.ToUnixTimeSeconds();

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? FromBase64Url(string text)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        padded += (padded.Length % 4) switch { 2 => "==", 3 => "=", 0 => "", _ => "!" };
        try
        {
            return Convert.FromBase64String(padded);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
