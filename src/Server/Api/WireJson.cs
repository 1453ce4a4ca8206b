/*
 * Serialises the API's replies to UTF-8 JSON, member by member. WriteAsync and ToBytes rent a
 * scratch buffer, run one writer method on it, flush, and then either send the bytes as a 200
 * reply or return them as an array. The writers nest: a list calls the writer of its element and
 * Account calls User, so a change to one element's shape shows in every reply that holds it.
 * Flushing is left to whoever rented the buffer.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Gemfall.Server.Core;

namespace Gemfall.Server.Api;

/// <summary>Writes replies in the API's JSON: snake_case members, 64-bit integers as strings, RFC 3339 times.</summary>
public static class WireJson
{
    public static Task WriteAsync(HttpContext context, Action<Utf8JsonWriter> write) =>
        WriteAsync(context, write, static (w, write) => write(w));

    /// <summary>Writes <paramref name="value"/> with <paramref name="write"/>, a static writer, so no closure is made per reply.</summary>
    public static Task WriteAsync<T>(HttpContext context, T value, Action<Utf8JsonWriter, T> write)
    {
        var scratch = JsonScratch.Rent();
        try
        {
            // An exception thrown here leaves the response untouched, since status and headers are
            // set only once the JSON is complete.
            write(scratch.Writer, value);
            // Utf8JsonWriter holds back what it has written until it is flushed; without this the
            // end of the JSON would be missing from Written.
            scratch.Writer.Flush();
            // Returned without awaiting: WriteBodyAsync copies the span into the response before
            // it returns, so the scratch buffer can be given back while the flush is still under
            // way.
            return WriteBodyAsync(context, scratch.Written);
        }
        finally
        {
            scratch.Return();
        }
    }

    /// <summary>A reply already in JSON: copied into the response's pooled memory at once, then sent.</summary>
    public static Task WriteBodyAsync(HttpContext context, ReadOnlySpan<byte> json)
    {
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "application/json";
        // Counted in UTF-8 bytes, not characters, and must match exactly what is written below.
        context.Response.ContentLength = json.Length;
        var body = context.Response.BodyWriter;
        // Block by block of the response's pool, never one array the size of the reply.
        body.Write(json);
        return body.FlushAsync(context.RequestAborted).AsTask();
    }

    public static byte[] ToBytes(Action<Utf8JsonWriter> write) => ToBytes(write, static (w, write) => write(w));

    public static byte[] ToBytes<T>(T value, Action<Utf8JsonWriter, T> write)
    {
        var scratch = JsonScratch.Rent();
        try
        {
            write(scratch.Writer, value);
            scratch.Writer.Flush();
            // The copy is needed because the buffer goes back in the finally block; the array
            // belongs to the caller.
            return scratch.Written.ToArray();
        }
        finally
        {
            scratch.Return();
        }
    }

    public static void Empty(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteEndObject();
    }

    public static void Session(Utf8JsonWriter w, IssuedSession s)
    {
        w.WriteStartObject();
        w.WriteBoolean("created", s.Created);
        w.WriteString("token", s.TokenUtf8);
        w.WriteString("refresh_token", s.RefreshTokenUtf8);
        w.WriteEndObject();
    }

    public static void Account(Utf8JsonWriter w, WireAccount account)
    {
        w.WriteStartObject();
        w.WritePropertyName("user");
        User(w, account.User);
        // Sent as a string holding JSON text, not as a nested object.
        w.WriteString("wallet", "{}");
        w.WriteStartArray("devices");
        foreach (var device in account.Devices)
        {
            w.WriteStartObject();
            w.WriteString("id", device);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    public static void User(Utf8JsonWriter w, WireUser u)
    {
        w.WriteStartObject();
        w.WriteString("id", u.Id);
        w.WriteString("username", u.Username);
        w.WriteString("display_name", u.DisplayName);
        w.WriteString("avatar_url", u.AvatarUrl);
        w.WriteString("lang_tag", u.LangTag);
        w.WriteString("location", u.Location);
        w.WriteString("timezone", u.Timezone);
        w.WriteString("metadata", u.Metadata);
        if (u.FacebookId is not null) w.WriteString("facebook_id", u.FacebookId);
        w.WriteBoolean("online", false);
        w.WriteString("create_time", Time(u.CreateTime));
        w.WriteString("update_time", Time(u.UpdateTime));
        w.WriteEndObject();
    }

    public static void Users(Utf8JsonWriter w, WireUserList list)
    {
        w.WriteStartObject();
        w.WriteStartArray("users");
        foreach (var user in list.Users) User(w, user);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    public static void Record(Utf8JsonWriter w, WireLeaderboardRecord r)
    {
        // Numbers and times are formatted straight into the writer: a page of 100 records makes no strings.
        Span<byte> text = stackalloc byte[40];
        w.WriteStartObject();
        w.WriteString("leaderboard_id", r.LeaderboardId);
        w.WriteString("owner_id", r.OwnerId);
        w.WriteString("username", r.Username);
        // One buffer serves each number and time in turn: WriteString copies the text out before
        // the next Format overwrites it. Its 40 bytes cover the longest text, a 27-character time.
        // A score of 1500 goes out as "1500" in quotes, while the 32-bit num_score stays a plain
        // number.
        w.WriteString("score", Format(r.Score, text));
        w.WriteString("subscore", Format(r.Subscore, text));
        w.WriteNumber("num_score", r.NumScore);
        w.WriteString("metadata", r.Metadata);
        w.WriteString("create_time", Format(r.CreateTime, text, TimeFormat));
        w.WriteString("update_time", Format(r.UpdateTime, text, TimeFormat));
        // Whole seconds, because the row keeps its expiry in Unix seconds: 0 comes out as
        // 1970-01-01T00:00:00Z.
        w.WriteString("expiry_time", Format(r.ExpiryTime, text, "yyyy-MM-dd'T'HH:mm:ss'Z'"));
        // Omitted when null, which WireLeaderboardRecord.From sets for a rank of zero or below.
        if (r.Rank is { } rank) w.WriteString("rank", Format(rank, text));
        w.WriteEndObject();
    }

    /// <summary>
    /// Six fixed decimals, trailing zeros kept: half a second past the epoch reads
    /// 1970-01-01T00:00:00.500000Z. The quoted Z is literal text and converts nothing, so the value
    /// must already have a zero offset.
    /// </summary>
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.ffffff'Z'";

    /// <summary>
    /// Returns a slice of the caller's buffer, valid only until that buffer is used again. The 20
    /// bytes that RecordList passes just fit the longest value, -9223372036854775808; a buffer too
    /// small throws.
    /// </summary>
    private static ReadOnlySpan<byte> Format(long value, Span<byte> text) =>
        value.TryFormat(text, out var written, default, CultureInfo.InvariantCulture) ? text[..written] : throw new FormatException();

    private static ReadOnlySpan<byte> Format(DateTimeOffset value, Span<byte> text, string format) =>
        value.TryFormat(text, out var written, format, CultureInfo.InvariantCulture) ? text[..written] : throw new FormatException();

    public static void RecordList(Utf8JsonWriter w, WireLeaderboardRecordList page)
    {
        w.WriteStartObject();
        w.WriteStartArray("records");
        foreach (var record in page.Records) Record(w, record);
        w.WriteEndArray();
        // Written even when empty, unlike the cursors below, which are dropped when null.
        w.WriteStartArray("owner_records");
        foreach (var record in page.OwnerRecords) Record(w, record);
        w.WriteEndArray();
        if (page.NextCursor is not null) w.WriteString("next_cursor", page.NextCursor);
        if (page.PrevCursor is not null) w.WriteString("prev_cursor", page.PrevCursor);
        // An int64, written as a string as the other 64-bit numbers are.
        Span<byte> text = stackalloc byte[20];
        w.WriteString("rank_count", Format(page.RankCount, text));
        w.WriteEndObject();
    }

    public static void Notification(Utf8JsonWriter w, WireNotification n)
    {
        w.WriteStartObject();
        w.WriteString("id", n.Id);
        w.WriteString("subject", n.Subject);
        w.WriteString("content", n.Content);
        w.WriteNumber("code", n.Code);
        w.WriteString("sender_id", n.SenderId);
        w.WriteString("create_time", Time(n.CreateTime));
        w.WriteBoolean("persistent", n.Persistent);
        w.WriteEndObject();
    }

    /// <summary>The socket envelope that pushes one new notification.</summary>
    public static void NotificationPush(Utf8JsonWriter w, WireNotification n)
    {
        w.WriteStartObject();
        // Two levels share one name: the result is {"notifications":{"notifications":[...]}}, with
        // a single element in the array.
        w.WriteStartObject("notifications");
        w.WriteStartArray("notifications");
        Notification(w, n);
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteEndObject();
    }

    public static void NotificationList(Utf8JsonWriter w, WireNotificationList page)
    {
        w.WriteStartObject();
        w.WriteStartArray("notifications");
        foreach (var n in page.Notifications) Notification(w, n);
        w.WriteEndArray();
        if (page.CacheableCursor is not null) w.WriteString("cacheable_cursor", page.CacheableCursor);
        w.WriteEndObject();
    }

    public static void Rpc(Utf8JsonWriter w, (string Id, string Payload) reply)
    {
        w.WriteStartObject();
        w.WriteString("id", reply.Id);
        // Goes in as an escaped string, so JSON inside it reaches the client as text to be parsed
        // a second time.
        w.WriteString("payload", reply.Payload);
        w.WriteEndObject();
    }

    public static string Time(DateTimeOffset time) =>
        time.ToString(TimeFormat, CultureInfo.InvariantCulture);
}
