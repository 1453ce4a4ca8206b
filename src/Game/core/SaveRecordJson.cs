using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace com.tovikar;

/// <summary>
/// The JSON shape of a record: one object whose keys are its saved fields, in declaration order.
/// Reading is strict, so that a file of another shape loads as nothing instead of half a record.
/// </summary>
internal static class SaveRecordJson
{
    static readonly JsonSerializerOptions _options = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { OnlySavedFields } },
    };

    public static string Write(object record) => JsonSerializer.Serialize(record, record.GetType(), _options);

    /// <summary>The record in <paramref name="text"/>; throws <see cref="SaveFileDecodeException"/> if it is not one of that type.</summary>
    public static object Read(string text, Type type)
    {
        try
        {
            using (var doc = JsonDocument.Parse(text))
            {
                var expected = SaveRecordFields.Of(type).Select(f => f.Name).ToHashSet();
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                    throw new SaveFileDecodeException("the file is not a JSON object");
                var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet();
                if (!keys.SetEquals(expected))
                    throw new SaveFileDecodeException("the keys do not match a " + type.Name);
            }
            return JsonSerializer.Deserialize(text, type, _options) ?? throw new SaveFileDecodeException("the file holds null");
        }
        catch (JsonException e)
        {
            throw new SaveFileDecodeException("the file is not valid JSON for a " + type.Name + ": " + e.Message, e);
        }
    }

    static void OnlySavedFields(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var fields = SaveRecordFields.Of(info.Type).Select(f => f.Name).ToList();
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var p = info.Properties[i];
            int order = fields.IndexOf(p.Name);
            if (p.AttributeProvider is not System.Reflection.FieldInfo || order < 0) info.Properties.RemoveAt(i);
            else p.Order = order;
        }
    }
}
