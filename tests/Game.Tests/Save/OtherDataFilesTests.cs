using System.Diagnostics;
using com.tovikar;

namespace Gemfall.Game.Tests.Save;

/// <summary>The options and the protected store read the same way as the records: a pipe or a folder in their place gives defaults at once.</summary>
[Collection("World")]
public class OtherDataFilesTests : TempDataFolder
{
    /// <summary>Puts a folder or a named pipe where the file should be.</summary>
    static void Replace(string path, bool folder)
    {
        if (folder) Directory.CreateDirectory(path);
        else using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
    }

    static T WithinLimit<T>(Func<T> read)
    {
        // Opening a pipe that has no writer can block, so the read runs on another thread and a
        // hang becomes a failed assertion after 30 s.
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "the read did not come back");
        return task.Result;
    }

    [Theory]
    [InlineData(false)] // a named pipe
    [InlineData(true)]
    public void Options_fall_back_to_the_defaults(bool folder)
    {
        Replace(GameOptions.FilePath, folder);
        var options = WithinLimit(GameOptions.Load);
        Assert.True(options.soundOn);
        Assert.Contains(Log.texts, t => t.StartsWith("Options file ", StringComparison.Ordinal) && t.EndsWith(", using defaults", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)] // a named pipe
    [InlineData(true)]
    public void The_protected_store_starts_empty(bool folder)
    {
        var store = new ProtectedFileStore(DataPath);
        Replace(store.path, folder);
        Assert.Null(WithinLimit(() => store.GetString("server.session")));
        Assert.Contains(Log.texts, t => t.StartsWith("Protected store ", StringComparison.Ordinal) && t.EndsWith(", starting empty", StringComparison.Ordinal));
    }
}
