/*
 * Serializes a record graph by walking its fields and emitting tagged binary entries. Write checks
 * the root and hands it to WriteStream, which writes the header, the library and the root, then
 * drains a queue. Structs, strings and primitives go in place, while classes, lists and item
 * arrays are written as a reference and queued, so their bodies follow later. Ids come from one
 * counter, and a type's member description is written only with its first object. SaveRecordFields
 * supplies the fields, the same ones NrbfRecordReader checks against.
 */
using System.Text;

namespace com.tovikar;

/// <summary>
/// Writes one of the game's records as an MS-NRBF stream, the layout the platform's binary object
/// serializer gives: header, the game's library, the root class with member names and types in
/// declaration order and its values, then the objects it refers to, then the end record.
/// Records hold numbers, strings, nested records and lists of records; nothing else is written.
/// </summary>
public sealed class NrbfRecordWriter
{
    // Record type tags.
    const byte SerializedStreamHeader = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6, BinaryArray = 7, MemberReference = 9, ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12;

    // Member type tags.
    const byte TypePrimitive = 0, TypeString = 1, TypeSystemClass = 3, TypeClass = 4;

    /// <summary>
    /// NrbfRecordReader compares against the same text, so the two constants must stay equal.
    /// </summary>
    const string ListTypeName = "System.Collections.Generic.List`1";

    readonly BinaryWriter _out;
    /// <summary>
    /// Objects whose id has already been written in a reference but whose body has not; each must
    /// be written before the end record.
    /// </summary>
    readonly Queue<(int id, object value)> _pending = new();
    /// <summary>
    /// For each type, the id of the first object written with its full description; later objects
    /// point to that id instead of repeating names and types.
    /// </summary>
    readonly Dictionary<Type, int> _metadataIds = new();
    readonly int _libraryId;
    int _nextId;

    NrbfRecordWriter(BinaryWriter output)
    {
        _out = output;
        _nextId = 1;
        // Fixed at 2, so WriteStream must draw exactly two ids, the root's and this one, before
        // anything else draws one.
        _libraryId = 2;
    }

    /// <summary>Writes <paramref name="record"/> to <paramref name="output"/>, leaving the stream open.</summary>
    public static void Write(Stream output, object record)
    {
        if (!SaveRecordFields.IsRecordType(record.GetType()) || record.GetType().IsValueType)
            throw new ArgumentException(record.GetType().FullName + " is not a serializable record class of the game", nameof(record));
        // BinaryWriter puts a length before each string and writes numbers little-endian, which is
        // what the format expects, so no extra encoding is needed.
        using var w = new BinaryWriter(output, new UTF8Encoding(false), leaveOpen: true);
        new NrbfRecordWriter(w).WriteStream(record);
        w.Flush();
    }

    void WriteStream(object root)
    {
        int rootId = NewId();   // 1
        NewId();                // 2: the library
        _out.Write(SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1);         // header id
        _out.Write(1);          // major version
        _out.Write(0);          // minor version

        _out.Write(BinaryLibrary);
        _out.Write(_libraryId);
        // One library entry serves every record, since IsRecordType accepts only types from a
        // single assembly.
        _out.Write(root.GetType().Assembly.FullName!);

        WriteObject(rootId, root);
        // Writing one object may queue more, so the loop runs until nothing is left. For a root
        // whose only reference is a list, the list gets id 3, its item array id 4, and the items
        // ids from 5 on.
        while (_pending.Count > 0)
        {
            var (id, value) = _pending.Dequeue();
            WriteObject(id, value);
        }
        _out.Write(MessageEnd);
    }

    int NewId() => _nextId++;

    void WriteObject(int id, object value)
    {
        var type = value.GetType();
        if (type.IsArray) WriteArray(id, (Array)value);
        else if (IsList(type)) WriteList(id, (System.Collections.IList)value);
        else WriteClass(id, value);
    }

    void WriteClass(int id, object value)
    {
        var type = value.GetType();
        var fields = SaveRecordFields.Of(type);
        // The second object of a type costs only a tag, its own id and the first one's id before
        // its values.
        if (_metadataIds.TryGetValue(type, out int metadataId))
        {
            _out.Write(ClassWithId);
            _out.Write(id);
            _out.Write(metadataId);
        }
        else
        {
            _metadataIds[type] = id;
            _out.Write(ClassWithMembersAndTypes);
            WriteClassInfo(id, type.FullName!, fields.Select(f => f.Name).ToArray());
            WriteMemberTypes(fields.Select(f => f.FieldType).ToArray());
            _out.Write(_libraryId);
        }
        // Values carry no names, so they must follow the order in which the names were written;
        // both come from the same array of fields.
        foreach (var f in fields) WriteValue(f.FieldType, f.GetValue(value));
    }

    // A list goes as the platform's generic list does: its item array, its size and its version.
    void WriteList(int id, System.Collections.IList list)
    {
        var type = list.GetType();
        var element = type.GetGenericArguments()[0];
        var items = Array.CreateInstance(element, list.Count);
        list.CopyTo(items, 0); // the array is as long as the list: unused capacity is not kept
        if (_metadataIds.TryGetValue(type, out int metadataId))
        {
            _out.Write(ClassWithId);
            _out.Write(id);
            _out.Write(metadataId);
        }
        else
        {
            _metadataIds[type] = id;
            _out.Write(SystemClassWithMembersAndTypes);
            WriteClassInfo(id, ListName(element), ["_items", "_size", "_version"]);
            WriteMemberTypes([items.GetType(), typeof(int), typeof(int)]);
        }
        // The three values must stay in the order of the member names above: items, size, version.
        WriteReference(items);
        _out.Write(list.Count);
        _out.Write(0); // version: a count of edits that means nothing once saved
    }

    void WriteArray(int id, Array items)
    {
        var element = items.GetType().GetElementType()!;
        RequireRecord(element);
        _out.Write(BinaryArray);
        _out.Write(id);
        _out.Write((byte)0);    // single-dimensional
        _out.Write(1);          // rank
        _out.Write(items.Length);
        _out.Write(TypeClass);
        _out.Write(element.FullName!);
        _out.Write(_libraryId);
        // Struct items are written in place, class items as references, and null items as a null
        // entry.
        foreach (var item in items) WriteValue(element, item);
    }

    void WriteClassInfo(int id, string name, string[] memberNames)
    {
        _out.Write(id);
        _out.Write(name);
        _out.Write(memberNames.Length);
        foreach (var n in memberNames) _out.Write(n);
    }

    void WriteMemberTypes(Type[] types)
    {
        // The format wants all the tags first and then the details, only for types that have them.
        // An int and a string field give tags 0 and 1, then the single code 8 for the int.
        foreach (var t in types) _out.Write(BinaryTypeOf(t));
        foreach (var t in types)
        {
            switch (BinaryTypeOf(t))
            {
                case TypePrimitive: _out.Write(PrimitiveCode(t)); break;
                case TypeSystemClass: _out.Write(ListName(t.GetGenericArguments()[0])); break;
                case TypeClass: _out.Write(t.FullName!); _out.Write(_libraryId); break;
            }
        }
    }

    void WriteValue(Type declared, object? value)
    {
        // A code of 0 means the type is not a primitive. Primitives are written without a tag,
        // because the class description has already given their type.
        if (PrimitiveCode(declared) != 0)
        {
            WritePrimitive(declared, value!);
            return;
        }
        if (value is null)
        {
            _out.Write(ObjectNull);
            return;
        }
        // Each string gets a fresh id, even when its text has been written before.
        if (declared == typeof(string))
        {
            _out.Write(BinaryObjectString);
            _out.Write(NewId());
            _out.Write((string)value);
            return;
        }
        if (declared.IsValueType)
        {
            RequireRecord(declared);
            WriteClass(NewId(), value); // a struct is written in place
            return;
        }
        if (!IsList(declared)) RequireRecord(declared);
        WriteReference(value);
    }

    /// <summary>
    /// Identity is not tracked: an object reached through two fields is queued twice under two ids
    /// and comes back as two objects.
    /// </summary>
    void WriteReference(object value)
    {
        int id = NewId();
        _out.Write(MemberReference);
        _out.Write(id);
        _pending.Enqueue((id, value));
    }

    void WritePrimitive(Type t, object v)
    {
        // The type of each pattern variable picks the BinaryWriter overload and so the width: a
        // short takes 2 bytes, an int 4. Merging cases would change the layout.
        switch (v)
        {
            case bool b: _out.Write(b); break;
            case byte b: _out.Write(b); break;
            case sbyte b: _out.Write(b); break;
            case short s: _out.Write(s); break;
            case ushort s: _out.Write(s); break;
            case int i: _out.Write(i); break;
            case uint i: _out.Write(i); break;
            case long l: _out.Write(l); break;
            case ulong l: _out.Write(l); break;
            case float f: _out.Write(f); break;
            case double d: _out.Write(d); break;
            default: throw new NotSupportedException("cannot write a " + t.Name);
        }
    }

    static byte BinaryTypeOf(Type t)
    {
        if (PrimitiveCode(t) != 0) return TypePrimitive;
        if (t == typeof(string)) return TypeString;
        if (IsList(t)) return TypeSystemClass;
        if (t.IsArray || SaveRecordFields.IsRecordType(t)) return TypeClass;
        // Types without a code here, such as char or decimal, stop the save when the class
        // description is written.
        throw new NotSupportedException("a save record cannot hold a " + t.FullName);
    }

    // The primitive type codes of the format.
    static byte PrimitiveCode(Type t) =>
        t == typeof(bool) ? (byte)1 : t == typeof(byte) ? (byte)2 : t == typeof(double) ? (byte)6 : t == typeof(short) ? (byte)7 :
        t == typeof(int) ? (byte)8 : t == typeof(long) ? (byte)9 : t == typeof(sbyte) ? (byte)10 : t == typeof(float) ? (byte)11 :
        t == typeof(ushort) ? (byte)14 : t == typeof(uint) ? (byte)15 : t == typeof(ulong) ? (byte)16 : (byte)0;

    /// <summary>
    /// Only lists of records count, so a List of int is refused by BinaryTypeOf.
    /// </summary>
    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && SaveRecordFields.IsRecordType(t.GetGenericArguments()[0]);

    /// <summary>
    /// The element carries its assembly name, so it needs the inner pair of brackets that keeps
    /// that comma apart from the list's own arguments.
    /// </summary>
    static string ListName(Type element) => ListTypeName + "[[" + element.FullName + ", " + element.Assembly.FullName + "]]";

    static void RequireRecord(Type t)
    {
        if (!SaveRecordFields.IsRecordType(t)) throw new NotSupportedException("a save record cannot hold a " + t.FullName);
    }
}
