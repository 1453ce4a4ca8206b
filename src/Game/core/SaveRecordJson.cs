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
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                    throw new SaveFileDecodeException("the file is not a JSON object");
                CheckShape(doc.RootElement, type);
            }
            return JsonSerializer.Deserialize(text, type, _options) ?? throw new SaveFileDecodeException("the file holds null");
        }
        catch (JsonException e)
        {
            throw new SaveFileDecodeException("the file is not valid JSON for a " + type.Name + ": " + e.Message, e);
        }
    }

    /// <summary>Every object of the record, nested ones and list items too, has exactly its type's keys.</summary>
    static void CheckShape(JsonElement element, Type type)
    {
        if (element.ValueKind == JsonValueKind.Null && !type.IsValueType) return;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (element.ValueKind != JsonValueKind.Array) throw new SaveFileDecodeException("a list expected for a " + type.Name);
            foreach (var item in element.EnumerateArray()) CheckShape(item, type.GetGenericArguments()[0]);
            return;
        }
        if (!SaveRecordFields.IsRecordType(type)) return; // numbers and strings: the reader checks their kind
        if (element.ValueKind != JsonValueKind.Object) throw new SaveFileDecodeException("an object expected for a " + type.Name);
        var fields = SaveRecordFields.Of(type);
        var keys = element.EnumerateObject().Select(p => p.Name).ToHashSet();
        if (!keys.SetEquals(fields.Select(f => f.Name)))
            throw new SaveFileDecodeException("the keys do not match a " + type.Name);
        foreach (var f in fields) CheckShape(element.GetProperty(f.Name), f.FieldType);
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
