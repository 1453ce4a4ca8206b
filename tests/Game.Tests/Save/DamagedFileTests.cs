/*
 * Writes damaged versions of GCData.dat and checks that loading gives null, logs the reason and
 * moves the file aside unchanged. Damaged makes the bytes for a named kind: some are cut or
 * altered after encryption, others are encrypted correctly around wrong content, so that
 * decryption succeeds and the decoder has to refuse them. The last test covers the same refusal
 * for the JSON method.
 */
using System.Text;
using com.tovikar;

namespace Gemfall.Game.Tests.Save;

/// <summary>A damaged file loads as nothing, says why in the log, and is kept aside for the player.</summary>
[Collection("World")]
public class DamagedFileTests : TempDataFolder
{
    const string Folder = "/TKData/";
    const string KeyError = "[MMSaveLoadManager] Encryption key error: ";
    /// <summary>
    /// Ends at the colon because the detail after it varies; the tests compare only the start of
    /// the line.
    /// </summary>
    const string DoesNotDecode = "[MMSaveLoadManager] GCData.dat does not decode: ";
    const string OtherRecord = "[MMSaveLoadManager] GCData.dat holds a HeartData, not a GameCoinData";
    const string NotARecordFile = "[MMSaveLoadManager] GCData.dat is empty or not a regular file";

    /// <summary>
    /// Uses the same key as the game, so the result decrypts and a failure must come from the
    /// content.
    /// </summary>
    static byte[] Encrypt(byte[] plain)
    {
        using var output = new MemoryStream();
        new TKSaveLoadManagerMethodBinaryEncrypted().Encrypt(new MemoryStream(plain), output, GameSettings.Current.SaveKey);
        return output.ToArray();
    }

    static byte[] Plain(object record)
    {
        using var s = new MemoryStream();
        NrbfRecordWriter.Write(s, record);
        return s.ToArray();
    }

    /// <summary>Replaces every run of <paramref name="find"/> in the plain encoding, keeping its length.</summary>
    static byte[] Patched(object record, byte[] find, byte[] replace)
    {
        var bytes = Plain(record);
        int found = 0;
        // Each pass searches from the start again, so the replacement must not contain the pattern
        // or the loop would not end. Both must also be equally long, because only the
        // replacement's bytes are overwritten and the lengths stored in the encoding have to stay
        // true.
        for (int at; (at = bytes.AsSpan().IndexOf(find)) >= 0; found++) replace.CopyTo(bytes, at);
        Assert.True(found > 0, "pattern not in the encoding");
        return bytes;
    }

    static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);

    static byte[] Damaged(string kind)
    {
        var good = Encrypt(Plain(SampleRecords.Coins()));
        // Cuts at 48 and 45 bytes separate a file that ends on a block boundary from one that ends
        // inside a block. The text patches keep their length: the foreign class name is cut to 24
        // characters to match "com.tovikar.GameCoinData", and "HeartData" takes the place of
        // "GameCoin" and its comma.
        return kind switch
        {
            "empty" => [],
            "truncated to whole blocks" => good[..48],
            "truncated inside a block" => good[..45],
            "one byte more" => [.. good, 0x42],
            "random bytes" => RandomBytes(96),
            "last block flipped" => [.. good[..^1], (byte)(good[^1] ^ 0x5A)],
            "cipher of other bytes" => Encrypt(Ascii("not a record at all, just text")),
            "cipher of another record" => Encrypt(Plain(SampleRecords.Hearts())),
            "unknown class" => Encrypt(Patched(SampleRecords.Coins(), Ascii("com.tovikar.GameCoinData"), Ascii("System.Windows.DataObject"[..24]))),
            "renamed member" => Encrypt(Patched(SampleRecords.Coins(), Ascii("m_strName"), Ascii("m_strNick"))),
            "member of another type" => Encrypt(Patched(SampleRecords.Hearts(), [8, 8, 8, 8, 9, 9], [11, 8, 8, 8, 9, 9])),
            "list of another item type" => Encrypt(Patched(SampleRecords.Coins(), Ascii("[[com.tovikar.GameCoin,"), Ascii("[[com.tovikar.HeartData"))),
            "size beyond the items" => Encrypt(Patched(SampleRecords.Coins(), [3, 0, 0, 0, 0, 0, 0, 0, 7], [9, 0, 0, 0, 0, 0, 0, 0, 7])),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        // The fixed seed gives the same bytes on every run, so the expected log line does not
        // change by chance.
        new Random(20260101).NextBytes(b);
        return b;
    }

    [Theory]
    [InlineData("empty", NotARecordFile)]
    [InlineData("truncated to whole blocks", KeyError)]
    [InlineData("truncated inside a block", KeyError)]
    [InlineData("one byte more", KeyError)]
    [InlineData("random bytes", KeyError)]
    [InlineData("last block flipped", KeyError)]
    [InlineData("cipher of other bytes", DoesNotDecode)]
    [InlineData("cipher of another record", OtherRecord)]
    [InlineData("unknown class", DoesNotDecode)]
    [InlineData("renamed member", DoesNotDecode)]
    [InlineData("member of another type", DoesNotDecode)]
    [InlineData("list of another item type", DoesNotDecode)]
    [InlineData("size beyond the items", DoesNotDecode)]
    public void A_damaged_file_loads_as_nothing_with_its_line_and_is_kept_aside(string kind, string expectedLine)
    {
        var bytes = Damaged(kind);
        // The name "x" serves only to find the save folder, which must exist before a file can be
        // written straight into it.
        Directory.CreateDirectory(Path.GetDirectoryName(GameFile("x"))!);
        File.WriteAllBytes(GameFile("GCData.dat"), bytes);

        var loaded = TKSaveLoadManager.Load(typeof(GameCoinData), "GCData.dat", Folder);

        Assert.Null(loaded);
        Assert.Contains(Log.texts, t => t.StartsWith(expectedLine, StringComparison.Ordinal));
        Assert.False(File.Exists(GameFile("GCData.dat")));
        // Exactly one file may be set aside, and the next check compares it byte for byte with
        // what was written.
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(GameFile("x"))!, "GCData.dat.damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains("[MMSaveLoadManager] The unreadable GCData.dat is kept as " + Path.GetFileName(aside), Log.texts);
    }

    [Fact]
    public void Plain_json_of_another_shape_loads_as_nothing()
    {
        TKSaveLoadManager.saveLoadMethod = new TKSaveLoadManagerMethodJson();
        Directory.CreateDirectory(Path.GetDirectoryName(GameFile("x"))!);
        // Covers a wrong member, an array, a null, a value of the wrong type, an item with members
        // missing, text that breaks off, and nothing at all.
        foreach (var text in new[] { "{\"ticks\":5}", "[1,2]", "null", "{\"listGameCoin\":[{\"m_iValue\":\"a lot\"}]}", "{\"listGameCoin\":[{\"m_iValue\":1}]}", "{\"listGameCoin\":[]", "" })
        {
            File.WriteAllText(GameFile("GCData.dat"), text);
            Assert.Null(TKSaveLoadManager.Load(typeof(GameCoinData), "GCData.dat", Folder));
        }
        // Six of the seven texts reach the decoder, even "null", which is valid JSON but no
        // record.
        Assert.Equal(6, Log.StartingWith(DoesNotDecode).Count());
        Assert.Single(Log.StartingWith(NotARecordFile)); // the empty text is never opened
    }
}
