/*
 * Builds the JSON text by hand in one pass: Write renders each field to a JSON fragment and
 * appends it through its local Member function. Strings go through Str and Quote, and the content
 * dictionary through Map, which applies the same rule of dropping nulls one level down.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace com.tovikar;

/// <summary>
/// The text sent to "send_notification": one JSON object with the record's fields in their
/// declared order, strings with the standard escapes, and members whose value is none left out.
/// </summary>
public static class NotificationPayload
{
    public static string Write(NotificationData n)
    {
        var sb = new StringBuilder("{");
        bool first = true;
        // Expects json to be rendered already, since it is appended unquoted. Only null drops a
        // member: an empty string arrives as two quotes and is written.
        void Member(string name, string? json)
        {
            if (json is null) return;
            if (!first) sb.Append(',');
            first = false;
            sb.Append(Quote(name)).Append(':').Append(json);
        }
        Member("user_id", Str(n.user_id));
        Member("sender_id", Str(n.sender_id));
        Member("subject", Str(n.subject));
        Member("sender_name", Str(n.sender_name));
        Member("sender_url", Str(n.sender_url));
        Member("content", n.content is null ? null : Map(n.content));
        Member("id", Str(n.id));
        Member("code", n.code.ToString(CultureInfo.InvariantCulture));
        Member("persistent", n.persistent ? "true" : "false");
        return sb.Append('}').ToString();
    }

    static string? Str(string? s) => s is null ? null : Quote(s);

    static string Map(Dictionary<string, object?> map)
    {
        var sb = new StringBuilder("{");
        foreach (var (key, value) in map)
        {
            if (value is null) continue;
            // A length above 1 means a member already follows the opening brace, so a skipped null
            // entry leaves no stray comma.
            if (sb.Length > 1) sb.Append(',');
            // Strings use Quote because the serializer's default encoder would also escape
            // characters such as < and non-ASCII letters. Other types are serialized by their
            // runtime type.
            sb.Append(Quote(key)).Append(':').Append(value switch
            {
                string s => Quote(s),
                bool b => b ? "true" : "false",
                JsonElement e => e.GetRawText(),
                _ => JsonSerializer.Serialize(value),
            });
        }
        return sb.Append('}').ToString();
    }

    /// <summary>A JSON string: quote, backslash and control characters escaped, everything else as it is.</summary>
    public static string Quote(string s)
    {
        var sb = new StringBuilder(s.Length + 2).Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
