/*
 * Breaks saves of a coin record through TKSaveLoadManager and checks that loading still gives the
 * last complete one. One test swaps the function that opens the file for writing with one that
 * returns a FailingStream; the other plants a leftover temporary file by hand.
 */
using com.tovikar;

namespace Gemfall.Game.Tests.Save;

/// <summary>A save that dies part-way leaves the previous record, whole.</summary>
[Collection("World")]
public class CrashSafetyTests : TempDataFolder
{
    const string Folder = "/TKData/";

    /// <summary>
    /// Both amounts depend on i, so records from two different saves never compare equal.
    /// </summary>
    static GameCoinData Next(int i) => new() { listGameCoin = [new GameCoin("gold", 100 + i, 99_999_999, 999_999), new GameCoin("gem", i, 999_999, 99_999)] };

    [Fact]
    public void A_write_that_fails_at_any_byte_leaves_the_old_record_and_no_temporary_file()
    {
        TKSaveLoadManager.Save(Next(0), "GCData.dat", Folder);
        var oldBytes = File.ReadAllBytes(GameFile("GCData.dat"));
        int fullLength;
        using (var probe = new MemoryStream())
        {
            new TKSaveLoadManagerMethodBinaryEncrypted().Save(Next(1), probe);
            // ToArray also works on a MemoryStream that the save method has closed, where Length
            // would throw.
            fullLength = probe.ToArray().Length; // every byte position of the new file gets its failure
        }

        // Stops one short of the full length, so at least the last byte is always refused and each
        // save must throw.
        for (int failAt = 0; failAt < fullLength; failAt++)
        {
            TKSaveLoadManager.openForWriting = p => new FailingStream(new FileStream(p, FileMode.Create), failAt);
            Assert.Throws<IOException>(() => TKSaveLoadManager.Save(Next(1), "GCData.dat", Folder)); // the caller sees the failure

            Assert.Equal(oldBytes, File.ReadAllBytes(GameFile("GCData.dat")));
            SampleRecords.AssertSame(Next(0), TKSaveLoadManager.Load(typeof(GameCoinData), "GCData.dat", Folder));
            Assert.False(File.Exists(GameFile("GCData.dat.tmp")));
        }

        // With room for exactly the full length nothing is refused, which shows that the loop
        // above covered every failing position and that a save still works after all those
        // failures.
        TKSaveLoadManager.openForWriting = p => new FailingStream(new FileStream(p, FileMode.Create), fullLength);
        TKSaveLoadManager.Save(Next(1), "GCData.dat", Folder);
        SampleRecords.AssertSame(Next(1), TKSaveLoadManager.Load(typeof(GameCoinData), "GCData.dat", Folder));
        Assert.Empty(Log.StartingWith("[MMSaveLoadManager]"));
    }

    [Fact]
    public void A_half_written_temporary_file_left_by_a_killed_process_is_ignored_then_replaced()
    {
        TKSaveLoadManager.Save(Next(0), "GCData.dat", Folder);
        using (var probe = new MemoryStream())
        {
            new TKSaveLoadManagerMethodBinaryEncrypted().Save(Next(7), probe);
            // What a kill mid-save of a bigger record leaves: longer than the next save, so it must be truncated.
            File.WriteAllBytes(GameFile("GCData.dat.tmp"), [.. probe.ToArray()[..37], .. new byte[4096]]);
        }

        SampleRecords.AssertSame(Next(0), TKSaveLoadManager.Load(typeof(GameCoinData), "GCData.dat", Folder));
        TKSaveLoadManager.Save(Next(2), "GCData.dat", Folder);
        SampleRecords.AssertSame(Next(2), TKSaveLoadManager.Load(typeof(GameCoinData), "GCData.dat", Folder));
        Assert.False(File.Exists(GameFile("GCData.dat.tmp")));
    }
}
