using System.Globalization;
using System.Text;
using System.Text.Unicode;
using Microsoft.AspNetCore.WebUtilities;
using Gemfall.Server.Core;

namespace Gemfall.Server.Api;

/// <summary>Query parameters under their snake_case or camelCase names; malformed values are bad input.</summary>
public static class QueryValues
{
    public static IReadOnlyList<string> List(HttpContext context, string snake, string? camel = null)
    {
        var query = context.Request.QueryString.Value;
        RequireUtf8(query);
        if (string.IsNullOrEmpty(query)) return [];
        List<string>? values = null;
        Collect(query, snake, ref values);
        if (camel is not null) Collect(query, camel, ref values);
        return values ?? (IReadOnlyList<string>)[];
    }

    /// <summary>
    /// The values named <paramref name="name"/> (in any case), read from the query text the way the framework's query
    /// collection reads it, without building that collection of every name and value for each request.
    /// </summary>
    private static void Collect(string query, string name, ref List<string>? values)
    {
        foreach (var pair in new QueryStringEnumerable(query))
        {
            if (pair.DecodeName().Span.Equals(name, StringComparison.OrdinalIgnoreCase)) (values ??= []).Add(pair.DecodeValue().ToString());
        }
    }

    /// <summary>
    /// The decoder leaves a percent escape that is not UTF-8 ("%FF"), or a percent sign with no escape after it
    /// ("%ZZ"), as it stands, so such a value would be read as other text than was sent; it is refused instead, as a
    /// body that is not UTF-8 is.
    /// </summary>
    private static void RequireUtf8(string? query)
    {
        if (string.IsNullOrEmpty(query) || !query.Contains('%')) return;
        var bytes = new byte[query.Length * 3];
        var count = 0;
        for (var i = 0; i < query.Length; i++)
        {
            if (query[i] == '%' && i + 2 < query.Length && byte.TryParse(query.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b))
            {
                bytes[count++] = b;
                i += 2;
            }
            else if (query[i] == '%')
            {
                // The decoder would keep "%ZZ" as those three characters: a name nobody typed.
                throw GameException.BadInput("Query holds a percent sign that is not an escape.");
            }
            else
            {
                count += Encoding.UTF8.GetBytes(query.AsSpan(i, 1), bytes.AsSpan(count));
            }
        }
        if (!Utf8.IsValid(bytes.AsSpan(0, count))) throw GameException.BadInput(JsonText.Problem);
    }

    public static string? String(HttpContext context, string snake, string? camel = null)
    {
        var values = List(context, snake, camel);
        return values.Count switch
        {
            0 => null,
            1 => values[0],
            _ => throw GameException.BadInput($"'{snake}' given more than once."),
        };
    }

    /// <summary>A flag, read as <see cref="String"/> reads it but without making its text: every login has one.</summary>
    public static bool? Bool(HttpContext context, string snake, string? camel = null)
    {
        var query = context.Request.QueryString.Value;
        RequireUtf8(query);
        if (string.IsNullOrEmpty(query)) return null;
        var count = 0;
        bool? first = null;
        CountFlag(query, snake, ref count, ref first);
        if (camel is not null) CountFlag(query, camel, ref count, ref first);
        return count switch
        {
            0 => null,
            > 1 => throw GameException.BadInput($"'{snake}' given more than once."),
            _ => first ?? throw GameException.BadInput($"'{snake}' must be true or false."),
        };
    }

    /// <summary>Counts the values named <paramref name="name"/>; the first one read as true, false or neither (null).</summary>
    private static void CountFlag(string query, string name, ref int count, ref bool? first)
    {
        foreach (var pair in new QueryStringEnumerable(query))
        {
            if (!pair.DecodeName().Span.Equals(name, StringComparison.OrdinalIgnoreCase) || count++ > 0) continue;
            var value = pair.DecodeValue().Span;
            first = value.Equals("true", StringComparison.OrdinalIgnoreCase) ? true : value.Equals("false", StringComparison.OrdinalIgnoreCase) ? false : null;
        }
    }

    public static long? Int64(HttpContext context, string snake, string? camel = null) =>
        String(context, snake, camel) switch
        {
            null or "" => null,
            var s when long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) => n,
            _ => throw GameException.BadInput($"'{snake}' must be an integer."),
        };

    public static int? Int32(HttpContext context, string snake, string? camel = null) =>
        Int64(context, snake, camel) switch
        {
            null => null,
            var n when n is >= int.MinValue and <= int.MaxValue => (int)n.Value,
            _ => throw GameException.BadInput($"'{snake}' is out of range."),
        };
}
