/*
 * Turns a binary save stream back into a record object by checking it against the record's own
 * fields. Read decodes the whole stream first, finds the root's type by name through
 * SaveRecordFields, then ReadRecord, ReadMember and ReadList call one another down the object
 * graph. No state is kept between calls, and an object referred to from two places is built twice.
 */
using System.Formats.Nrbf;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace com.tovikar;

/// <summary>
/// Reads a record back from an MS-NRBF stream through the platform's safe decoder. Only the game's
/// own record classes are built, and only from a stream of exactly their shape: every saved field
/// present with its type, nothing more. Anything else is a <see cref="SaveFileDecodeException"/>.
/// </summary>
public static class NrbfRecordReader
{
    const string ListTypeName = "System.Collections.Generic.List`1";

    public static object Read(Stream input)
    {
        SerializationRecord root;
        try
        {
            // The stream stays open because closing it is the caller's job.
            root = NrbfDecoder.Decode(input, leaveOpen: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new SaveFileDecodeException("the file is not a binary record stream: " + e.Message, e);
        }
        if (root is not ClassRecord record)
            throw new SaveFileDecodeException("the stream's root is not a record");
        // The type comes from a lookup among the game's records, so a name in the file can only
        // select one of them. Structs are records too but are accepted only as members or list
        // items, not as the root.
        var type = SaveRecordFields.Record(record.TypeName.FullName);
        if (type is null || type.IsValueType)
            throw new SaveFileDecodeException("the stream holds a " + record.TypeName.FullName + ", which is no record of the game");
        try
        {
            return ReadRecord(record, type);
        }
        catch (Exception e) when (e is not SaveFileDecodeException and not OutOfMemoryException)
        {
            // Failures from reflection or from the decoder's getters are wrapped here, so callers
            // meet one exception type; those raised by Shape pass through unchanged.
            throw new SaveFileDecodeException("the " + type.Name + " in the file has an unexpected shape: " + e.Message, e);
        }
    }

    static object ReadRecord(ClassRecord record, Type type)
    {
        if (record.TypeName.FullName != type.FullName)
            throw Shape(type.FullName + " expected, " + record.TypeName.FullName + " found");
        var fields = SaveRecordFields.Of(type);
        // Names are compared as a set, so their order in the file does not matter, but one missing
        // or extra name refuses the record. Adding, renaming or removing a saved field therefore
        // makes existing files unreadable.
        if (!record.MemberNames.ToHashSet().SetEquals(fields.Select(f => f.Name)))
            throw Shape("the members of " + type.Name + " do not match");
        var result = RuntimeHelpers.GetUninitializedObject(type); // like the platform's serializer: no constructor runs
        // For a struct, result is a box; SetValue fills that same box, which is then returned.
        foreach (var f in fields) f.SetValue(result, ReadMember(record, f));
        return result;
    }

    static object? ReadMember(ClassRecord record, FieldInfo field)
    {
        var t = field.FieldType;
        object? raw = record.GetRawValue(field.Name);
        if (raw is null)
        {
            if (t.IsValueType) throw Shape(field.Name + " is missing its value");
            return null;
        }
        // The type must match exactly, with no widening: an int in the file is refused for a long
        // field.
        if (t.IsPrimitive || t == typeof(string))
            return raw.GetType() == t ? raw : throw Shape(field.Name + " is a " + raw.GetType().Name + ", not a " + t.Name);
        if (raw is not ClassRecord nested) throw Shape(field.Name + " is not an object");
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(nested, t);
        if (SaveRecordFields.IsRecordType(t)) return ReadRecord(nested, t);
        throw Shape(field.Name + " has a type that records do not hold");
    }

    static object ReadList(ClassRecord record, Type listType)
    {
        var element = listType.GetGenericArguments()[0];
        var name = record.TypeName;
        // The element is compared by full name without its assembly.
        if (!name.IsConstructedGenericType || name.GetGenericTypeDefinition().FullName != ListTypeName
            || name.GetGenericArguments().Length != 1 || name.GetGenericArguments()[0].FullName != element.FullName)
            throw Shape("a list of " + element.Name + " expected, " + name.FullName + " found");
        if (!record.HasMember("_items") || !record.HasMember("_size"))
            throw Shape("the list has no items or size");
        if (record.GetArrayRecord("_items") is not SZArrayRecord<SerializationRecord> items)
            throw Shape("the list's items are not an array of records");
        int size = record.GetInt32("_size");
        var cells = items.GetArray();
        // The item array may be longer than the list: with 4 cells and a size of 3, the first 3
        // are read and the last is ignored. Checking before the list is created also keeps its
        // capacity within the decoded array.
        if (size < 0 || size > cells.Length) throw Shape("the list's size does not fit its items");
        var list = (System.Collections.IList)Activator.CreateInstance(listType, size)!;
        for (int i = 0; i < size; i++)
        {
            // A null cell is kept as a null item when the element is a class; a struct element has
            // no null, so it is refused.
            if (cells[i] is ClassRecord item) list.Add(ReadRecord(item, element));
            else if (cells[i] is null && !element.IsValueType) list.Add(null);
            else throw Shape("item " + i + " of the list is not a " + element.Name);
        }
        return list;
    }

    static SaveFileDecodeException Shape(string why) => new("unexpected shape: " + why);
}
