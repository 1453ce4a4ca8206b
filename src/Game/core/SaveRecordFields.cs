using System.Collections.Concurrent;
using System.Reflection;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// What of a record is saved: its instance fields that are public or marked for serialization, in
/// declaration order; and which types may be read back at all: the game's own serializable records.
/// </summary>
internal static class SaveRecordFields
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> _fields = new();
    static readonly Lazy<Dictionary<string, Type>> _records = new(FindRecords);

    public static FieldInfo[] Of(Type type) => _fields.GetOrAdd(type, t => t
        .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
        .Where(f => (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false)) && !f.IsDefined(typeof(NonSerializedAttribute), false))
        .OrderBy(f => f.MetadataToken) // metadata order is declaration order
        .ToArray());

    public static bool IsRecordType(Type type) =>
        type.IsDefined(typeof(SerializableAttribute), false) && !type.IsGenericType && !type.IsAbstract
        && type.Assembly == typeof(SaveRecordFields).Assembly && type.Namespace == "com.tovikar";

    /// <summary>The record type of that full name, or null: a file cannot make the reader build anything else.</summary>
    public static Type? Record(string fullName) => _records.Value.GetValueOrDefault(fullName);

    static Dictionary<string, Type> FindRecords() =>
        typeof(SaveRecordFields).Assembly.GetTypes().Where(IsRecordType).ToDictionary(t => t.FullName!);
}
