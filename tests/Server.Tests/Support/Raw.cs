using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Gemfall.Server.Tests.Support;

/// <summary>Plain HTTP calls for what the client library would never send.</summary>
public static class Raw
{
    public static AuthenticationHeaderValue Basic(string key) =>
        new("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(key + ":")));

    public static AuthenticationHeaderValue Bearer(string token) => new("Bearer", token);

    public static Task<(HttpStatusCode Status, JsonElement Body)> SendAsync(HttpClient http, HttpMethod method, string path, AuthenticationHeaderValue? auth, string? body) =>
        SendBytesAsync(http, method, path, auth, body is null ? null : Encoding.UTF8.GetBytes(body));

    /// <summary>Sends the body bytes as they are, so that a test can send what is not UTF-8.</summary>
    public static async Task<(HttpStatusCode Status, JsonElement Body)> SendBytesAsync(HttpClient http, HttpMethod method, string path, AuthenticationHeaderValue? auth, byte[]? body)
    {
        // The path goes out as written: left to itself, Uri would mend a broken escape ("%ZZ" to "%25ZZ").
        var uri = new Uri(new Uri(http.BaseAddress!, path).GetLeftPart(UriPartial.Authority) + path, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true });
        using var request = new HttpRequestMessage(method, uri);
        request.Headers.Authorization = auth;
        if (body is not null)
        {
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        JsonElement json;
        try
        {
            json = JsonDocument.Parse(text.Length == 0 ? "null" : text).RootElement.Clone();
        }
        catch (JsonException)
        {
            json = JsonDocument.Parse(JsonSerializer.Serialize(text)).RootElement.Clone();
        }
        return (response.StatusCode, json);
    }

    /// <summary>Whether the body is the API's error reply: {"code": n, "message": "…"}.</summary>
    public static bool IsErrorBody(JsonElement body) =>
        body.ValueKind == JsonValueKind.Object && body.TryGetProperty("code", out var code) && code.ValueKind == JsonValueKind.Number
        && body.TryGetProperty("message", out var message) && message.ValueKind == JsonValueKind.String;

    /// <summary>The JSON payload of the heart gift, as the game builds it.</summary>
    public static string GiftPayload(string receiverId, string senderId) =>
        $$"""{"user_id":"{{receiverId}}","sender_id":"{{senderId}}","subject":"Heart Gift","sender_name":"","sender_url":"","content":{"content":"test 1234"},"id":"","code":1,"persistent":true}""";
}
