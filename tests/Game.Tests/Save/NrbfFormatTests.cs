/*
 * Checks the binary save format from both directions. SavePlain writes a record through
 * TKSaveLoadManager with the unencrypted binary method, and Decode hands the bytes to the
 * platform's NrbfDecoder, so names, record types and values are judged by a reader that shares no
 * code with the writer. The last test goes the other way and gives the loader a stream composed by
 * hand. The save method is static state that the tests overwrite; the base class puts it back on
 * dispose.
 */
using System.Formats.Nrbf;
using com.tovikar;

namespace Gemfall.Game.Tests.Save;

/// <summary>The binary files read with the platform's own decoder, knowing nothing of our writer.</summary>
[Collection("World")]
public class NrbfFormatTests : TempDataFolder
{
    /// <summary>
    /// Replaces the encrypted method installed by the base constructor, since the decoder cannot
    /// parse cipher text. The plain method stays in force after the return, so a later Load in the
    /// same test reads plain files too.
    /// </summary>
    byte[] SavePlain(object record, string name)
    {
        TKSaveLoadManager.saveLoadMethod = new TKSaveLoadManagerMethodBinary();
        TKSaveLoadManager.Save(record, name, "/TKData/");
        return File.ReadAllBytes(GameFile(name));
    }

    /// <summary>
    /// Decoding builds records, not game objects, so type names are compared as text. It throws
    /// when the root is not a class record, which makes that a check in each test that calls it.
    /// </summary>
    static ClassRecord Decode(byte[] bytes) => NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));

    [Fact]
    public void Hearts_are_one_class_record_with_typed_members_in_declaration_order()
    {
        var bytes = SavePlain(SampleRecords.Hearts(), "heart.dat");
        var root = Decode(bytes);

        // This record type carries member names, member types and a library id in full, which is
        // what lets the assembly name be read below.
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, root.RecordType);
        Assert.Equal("com.tovikar.HeartData", root.TypeName.FullName);
        Assert.Equal("Gemfall.Game", root.TypeName.AssemblyName?.Name);
        Assert.Equal(["m_iHeartNum", "m_iMaxHeartNum", "m_iMaxShowHeartNum", "m_iGenSecs", "m_iCurrentGenSecs", "m_lngGenTime"], root.MemberNames);
        Assert.Equal(3, root.GetInt32("m_iHeartNum"));
        Assert.Equal(99, root.GetInt32("m_iMaxHeartNum"));
        Assert.Equal(5, root.GetInt32("m_iMaxShowHeartNum"));
        Assert.Equal(300, root.GetInt32("m_iGenSecs"));
        // GetRawValue returns the boxed value in its stored width, so the long literal matters
        // here.
        Assert.Equal(17L, root.GetRawValue("m_iCurrentGenSecs"));  // a 64-bit member, not a 32-bit one
        Assert.Equal(639_012_345_678_901_234L, root.GetRawValue("m_lngGenTime"));

        // Stream header (root 1, header -1, version 1.0), then the library record; the end record closes it.
        Assert.Equal(new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 12 }, bytes[..18]);
        Assert.Equal(11, bytes[^1]);
    }

    [Fact]
    public void Coins_are_the_platforms_generic_list_of_the_struct_with_items_size_and_version()
    {
        var root = Decode(SavePlain(SampleRecords.Coins(), "GCData.dat"));

        Assert.Equal("com.tovikar.GameCoinData", root.TypeName.FullName);
        Assert.Equal(["listGameCoin"], root.MemberNames);
        var list = root.GetClassRecord("listGameCoin")!;
        // A system class record has no library id of its own, because the list belongs to the core
        // library; the item type's library appears only inside the generic type name.
        Assert.Equal(SerializationRecordType.SystemClassWithMembersAndTypes, list.RecordType);
        Assert.True(list.TypeName.IsConstructedGenericType);
        Assert.Equal("System.Collections.Generic.List`1", list.TypeName.GetGenericTypeDefinition().FullName);
        Assert.Equal("com.tovikar.GameCoin", Assert.Single(list.TypeName.GetGenericArguments()).FullName);
        Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
        Assert.Equal(3, list.GetInt32("_size"));
        // Only the type is checked: the value counts changes made to the list and says nothing
        // about its contents.
        Assert.IsType<int>(list.GetRawValue("_version"));

        // The items are structs and not primitives, so the array holds one record per coin. A null
        // slot would fail in the checks below, which read the type name of each entry.
        var items = Assert.IsAssignableFrom<SZArrayRecord<SerializationRecord>>(list.GetArrayRecord("_items"));
        Assert.Equal("com.tovikar.GameCoin[]", items.TypeName.FullName);
        var coins = items.GetArray().Cast<ClassRecord>().ToArray();
        Assert.All(coins, c => Assert.Equal("com.tovikar.GameCoin", c.TypeName.FullName));
        Assert.Equal(["m_iValue", "m_iMaxValue", "m_strName", "m_iMaxShowValue"], coins[0].MemberNames);
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, coins[0].RecordType);
        Assert.Equal(SerializationRecordType.ClassWithId, coins[1].RecordType); // later items reuse the first one's metadata
        Assert.Equal(("gold", 1234, 99_999_999, 999_999), (coins[0].GetString("m_strName"), coins[0].GetInt32("m_iValue"), coins[0].GetInt32("m_iMaxValue"), coins[0].GetInt32("m_iMaxShowValue")));
        Assert.Equal(("gem", -3), (coins[1].GetString("m_strName"), coins[1].GetInt32("m_iValue")));
        // The name has 5 characters but takes 9 bytes in UTF-8 (2+1+2+1+3), so a length prefix
        // counting characters would break it. The two extreme integers check that all 32 bits and
        // the sign survive.
        Assert.Equal(("ünï €", int.MaxValue, int.MinValue), (coins[2].GetString("m_strName"), coins[2].GetInt32("m_iValue"), coins[2].GetInt32("m_iMaxValue")));
        Assert.Equal(SerializationRecordType.BinaryObjectString, coins[0].GetSerializationRecord("m_strName")!.RecordType);
    }

    [Fact]
    public void A_missing_list_and_a_missing_name_are_null_records_that_load_back_as_null()
    {
        var data = new GameCoinData { listGameCoin = null };
        var root = Decode(SavePlain(data, "GCData.dat"));
        // The decoder returns null for a member stored as a null record; a member that was left
        // out would throw instead.
        Assert.Null(root.GetClassRecord("listGameCoin"));
        Assert.Null(Assert.IsType<GameCoinData>(TKSaveLoadManager.Load(typeof(GameCoinData), "GCData.dat", "/TKData/")).listGameCoin);

        // The name is left unset, so the comparison below fails if it comes back as an empty
        // string instead of null.
        var nameless = new GameCoinData { listGameCoin = [new GameCoin { m_iValue = 4 }] };
        SavePlain(nameless, "GCData.dat");
        var loaded = Assert.IsType<GameCoinData>(TKSaveLoadManager.Load(typeof(GameCoinData), "GCData.dat", "/TKData/"));
        Assert.Equal(new GameCoin { m_iValue = 4 }, Assert.Single(loaded.listGameCoin!));
    }

    [Fact]
    public void The_extra_seconds_record_is_written_and_read_the_same_way()
    {
        var root = Decode(SavePlain(new FreeExtraSecData { ticks = 638_999_999_999_999_999 }, "ExtraSecData.dat"));
        Assert.Equal("com.tovikar.FreeExtraSecData", root.TypeName.FullName);
        Assert.Equal(["ticks"], root.MemberNames);
        Assert.Equal(638_999_999_999_999_999L, root.GetRawValue("ticks"));

        // The encrypted method gets a round trip only, as its output cannot be decoded directly.
        // The save replaces the plain file of the same name.
        TKSaveLoadManager.saveLoadMethod = new TKSaveLoadManagerMethodBinaryEncrypted();
        TKSaveLoadManager.Save(new FreeExtraSecData { ticks = 42 }, "ExtraSecData.dat", "/TKData/");
        Assert.Equal(42, Assert.IsType<FreeExtraSecData>(TKSaveLoadManager.Load(typeof(FreeExtraSecData), "ExtraSecData.dat", "/TKData/")).ticks);
    }

    /// <summary>
    /// A stream written byte by byte the way the platform's own serializer lays the record out: another
    /// library name, the list's item array at its capacity with unused default items, a version count.
    /// </summary>
    [Fact]
    public void A_record_laid_out_by_another_writer_loads()
    {
        // Differs from the Gemfall.Game library that our own writer names, so the load succeeds
        // only if the type is found without relying on that assembly name.
        const string Lib = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
        const string ListName = "System.Collections.Generic.List`1[[com.tovikar.GameCoin, " + Lib + "]]";
        using var bytes = new MemoryStream();
        // BinaryWriter already writes little-endian integers and strings prefixed with their byte
        // length, as the format requires. Disposing it flushes, and leaveOpen keeps the stream
        // usable afterwards.
        using (var w = new BinaryWriter(bytes, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);                  // header
            w.Write((byte)12); w.Write(2); w.Write(Lib);                                        // library
            // Object 1, the root: its class name, one member, and that member's name.
            w.Write((byte)5); w.Write(1); w.Write("com.tovikar.GameCoinData"); w.Write(1); w.Write("listGameCoin");
            w.Write((byte)3); w.Write(ListName); w.Write(2);                                    // member type, library
            w.Write((byte)9); w.Write(3);                                                       // the list, by reference
            // Object 3, the list the root refers to: three members, whose types come next (a class
            // array from library 2, then two 32-bit integers).
            w.Write((byte)4); w.Write(3); w.Write(ListName); w.Write(3); w.Write("_items"); w.Write("_size"); w.Write("_version");
            w.Write((byte)4); w.Write((byte)0); w.Write((byte)0); w.Write("com.tovikar.GameCoin[]"); w.Write(2); w.Write((byte)8); w.Write((byte)8);
            w.Write((byte)9); w.Write(4); w.Write(2); w.Write(7);                                // items by reference, size 2, version 7
            // Object 4, the item array: one dimension with length 4, although the list's size is
            // 2. Exactly four item records must follow.
            w.Write((byte)7); w.Write(4); w.Write((byte)0); w.Write(1); w.Write(4); w.Write((byte)4); w.Write("com.tovikar.GameCoin"); w.Write(2);
            // Object 5 is the first coin and spells out its members; the later coins name id 5 to
            // reuse that description.
            w.Write((byte)5); w.Write(5); w.Write("com.tovikar.GameCoin"); w.Write(4);
            foreach (var n in new[] { "m_iValue", "m_iMaxValue", "m_strName", "m_iMaxShowValue" }) w.Write(n);
            w.Write((byte)0); w.Write((byte)0); w.Write((byte)1); w.Write((byte)0); w.Write((byte)8); w.Write((byte)8); w.Write((byte)8); w.Write(2);
            w.Write(500); w.Write(9999); w.Write((byte)6); w.Write(6); w.Write("gold"); w.Write(999);
            // Object 7 borrows its layout from 5, then gives value 20, maximum 999, the name as
            // string object 8, and 99.
            w.Write((byte)1); w.Write(7); w.Write(5); w.Write(20); w.Write(999); w.Write((byte)6); w.Write(8); w.Write("gem"); w.Write(99);
            for (int id = 9; id <= 10; id++) { w.Write((byte)1); w.Write(id); w.Write(5); w.Write(0); w.Write(0); w.Write((byte)10); w.Write(0); } // unused capacity
            w.Write((byte)11);
        }
        // Nothing has been saved yet, so the folder has to be made by hand; "x" only serves to get
        // the parent path.
        Directory.CreateDirectory(Path.GetDirectoryName(GameFile("x"))!);
        File.WriteAllBytes(GameFile("GCData.dat"), bytes.ToArray());
        TKSaveLoadManager.saveLoadMethod = new TKSaveLoadManagerMethodBinary();

        var data = Assert.IsType<GameCoinData>(TKSaveLoadManager.Load(typeof(GameCoinData), "GCData.dat", "/TKData/"));

        // The two unused slots must be dropped by honouring the size of 2. The constructor takes
        // the name first, whereas the stream holds it third.
        Assert.Equal([new GameCoin("gold", 500, 9999, 999), new GameCoin("gem", 20, 999, 99)], data.listGameCoin);
    }
}
