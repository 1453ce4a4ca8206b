using System.Diagnostics;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Save;

/// <summary>
/// Something other than a record file where a record should be: never opened (a pipe would wait for a
/// writer forever, a device never ends), kept aside like a damaged file, and the next save works.
/// </summary>
[Collection("World")]
public class NotAFileTests : TempDataFolder
{
    const string Folder = "/TKData/";

    /// <summary>Puts the thing named by <paramref name="kind"/> at <paramref name="path"/>; returns the log line expected for it.</summary>
    static string Make(string kind, string path)
    {
        switch (kind)
        {
            case "a named pipe":
                using (var mkfifo = Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                return "heart.dat is empty or not a regular file";
            case "a folder":
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                return "heart.dat is a folder";
            case "a link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                return "heart.dat is empty or not a regular file";
            case "a link to a folder":
                Directory.CreateDirectory(path + ".target");
                File.CreateSymbolicLink(path, path + ".target");
                return "heart.dat is a folder";
            case "a link to nowhere":
                File.CreateSymbolicLink(path, path + ".gone");
                return "heart.dat is a link to nothing readable";
            case "a 2.5 GB file":
                using (var f = File.Create(path)) f.SetLength(2_500_000_000); // sparse: costs no disk
                return "heart.dat is 2500000000 bytes, more than 1048576";
            case "a file just past 1 MB":
                File.WriteAllBytes(path, new byte[TKSaveLoadManager.MaxFileBytes + 16]);
                return "heart.dat is 1048592 bytes, more than 1048576";
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    [Theory]
    // The last two columns: a folder that must still be there afterwards, inside what was kept aside or beside it.
    [InlineData("a named pipe", null, null)]
    [InlineData("a folder", "inside", null)]
    [InlineData("a link to /dev/zero", null, null)]
    [InlineData("a link to a folder", null, "heart.dat.target")]
    [InlineData("a link to nowhere", null, null)]
    [InlineData("a 2.5 GB file", null, null)]
    [InlineData("a file just past 1 MB", null, null)]
    public async Task It_loads_as_nothing_at_once_is_kept_aside_and_the_next_save_works(string kind, string? keptInside, string? keptBeside)
    {
        var folder = Path.GetDirectoryName(GameFile("x"))!;
        Directory.CreateDirectory(folder);
        var line = Make(kind, GameFile("heart.dat"));

        // off this thread, so that a load that waits forever fails the test instead of hanging it
        var load = Task.Run(() => TKSaveLoadManager.Load(typeof(HeartData), "heart.dat", Folder));
        var loaded = await load.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Null(loaded);
        Assert.Contains("[MMSaveLoadManager] " + line, Log.texts);
        Assert.False(RegularFile.AnythingAt(GameFile("heart.dat")));
        var aside = Assert.Single(Directory.GetFileSystemEntries(folder, "heart.dat.damaged-*"));
        Assert.Contains("[MMSaveLoadManager] The unreadable heart.dat is kept as " + Path.GetFileName(aside), Log.texts);
        if (keptInside is not null) Assert.True(Directory.Exists(Path.Combine(aside, keptInside)), "the folder's contents went with it");
        if (keptBeside is not null) Assert.True(Directory.Exists(GameFile(keptBeside)), "the link's folder itself stays");

        TKSaveLoadManager.Save(new HeartData(3), "heart.dat", Folder);
        Assert.Equal(3, Assert.IsType<HeartData>(TKSaveLoadManager.Load(typeof(HeartData), "heart.dat", Folder)).m_iHeartNum);
    }
}
