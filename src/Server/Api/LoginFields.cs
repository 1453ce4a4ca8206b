using System.Text.Json;
using Gemfall.Server.Core;

namespace Gemfall.Server.Api;

/// <summary>
/// The body of a login or a refresh: one string member (the device id or a token) and the session vars. Read in one
/// pass of the JSON reader over the body's bytes, since every login has one; it accepts and refuses exactly what
/// <see cref="RequestBody.ReadObjectAsync"/> followed by <see cref="JsonFields"/> does, with the same messages in the
/// same order of precedence: JSON that does not parse, then text that is not text, then a body that is not an object,
/// then the member, then the vars. A member given twice counts by its last value, as in a parsed document.
/// </summary>
public readonly record struct LoginFields(string? Value, IReadOnlyDictionary<string, string>? Vars)
{
    private const string VarsName = "vars";

    public static ValueTask<LoginFields> ReadAsync(HttpContext context, int maxBytes, string field)
    {
        var read = RequestBody.ReadTextAsync(context, maxBytes);
        return read.IsCompletedSuccessfully ? new ValueTask<LoginFields>(Parse(read.Result.Span, field)) : ReadLaterAsync(read, field);
    }

    private static async ValueTask<LoginFields> ReadLaterAsync(ValueTask<ReadOnlyMemory<byte>> read, string field) => Parse((await read).Span, field);

    /// <summary>The fields of a body already known to be UTF-8; bad input otherwise.</summary>
    public static LoginFields Parse(ReadOnlySpan<byte> json, string field)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 16 });
        var unreadable = false;
        bool isObject;
        string? value = null;
        var valueWrong = false;
        Dictionary<string, string>? vars = null;
        var varsWrong = false;
        string? varsProblem = null;
        var inVars = false;
        try
        {
            if (!reader.Read()) throw new JsonException();
            isObject = reader.TokenType == JsonTokenType.StartObject;
            unreadable |= reader.TokenType == JsonTokenType.String && !IsReadable(ref reader);
            while (reader.Read())
            {
                var token = reader.TokenType;
                if (token == JsonTokenType.EndObject)
                {
                    if (inVars && reader.CurrentDepth == 1) inVars = false;
                }
                else if (token == JsonTokenType.PropertyName && isObject && reader.CurrentDepth == 1)
                {
                    var isField = reader.ValueTextEquals(field);
                    var isVars = !isField && reader.ValueTextEquals(VarsName);
                    unreadable |= !IsReadable(ref reader);
                    reader.Read();
                    var kind = reader.TokenType;
                    var text = kind == JsonTokenType.String ? TryGetString(ref reader) : null;
                    unreadable |= kind == JsonTokenType.String && text is null;
                    if (isField)
                    {
                        valueWrong = kind is not (JsonTokenType.String or JsonTokenType.Null);
                        value = text;
                    }
                    else if (isVars)
                    {
                        varsWrong = kind is not (JsonTokenType.StartObject or JsonTokenType.Null);
                        inVars = kind == JsonTokenType.StartObject;
                        vars = inVars ? new Dictionary<string, string>(StringComparer.Ordinal) : null;
                        varsProblem = null;
                    }
                }
                else if (token == JsonTokenType.PropertyName && inVars && reader.CurrentDepth == 2)
                {
                    var name = TryGetString(ref reader);
                    reader.Read();
                    var isText = reader.TokenType == JsonTokenType.String;
                    var text = isText ? TryGetString(ref reader) : null;
                    unreadable |= name is null || (isText && text is null);
                    // The first member at fault decides, as the map is read member by member.
                    if (varsProblem is not null || name is null || (isText && text is null)) continue;
                    if (!isText) varsProblem = $"'{VarsName}.{name}' must be a string.";
                    else if (vars!.Count >= 16 || name.Length > 64 || text!.Length > 256) varsProblem = $"{VarsName} is too large.";
                    else vars[name] = text;
                }
                else if (token is JsonTokenType.PropertyName or JsonTokenType.String)
                {
                    unreadable |= !IsReadable(ref reader);
                }
            }
        }
        catch (JsonException)
        {
            throw GameException.BadInput("Request body is not valid JSON.");
        }
        if (unreadable) throw GameException.BadInput(JsonText.Problem);
        if (!isObject) throw GameException.BadInput("Request body must be a JSON object.");
        if (valueWrong) throw GameException.BadInput($"'{field}' must be a string.");
        if (varsWrong) throw GameException.BadInput($"'{VarsName}' must be an object.");
        if (varsProblem is not null) throw GameException.BadInput(varsProblem);
        return new LoginFields(value, vars);
    }

    // Only an escaped text can fail to read (a lone surrogate written as "\ud800"): the body is valid UTF-8.
    private static bool IsReadable(ref Utf8JsonReader reader) => !reader.ValueIsEscaped || TryGetString(ref reader) is not null;

    private static string? TryGetString(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
