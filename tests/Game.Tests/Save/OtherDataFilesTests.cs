/*
 * Puts a named pipe or a folder where the options file or the protected store belongs, then reads
 * it under a time limit. Each test checks the value that comes back and the log line that reports
 * the fallback. The obstacle must be in place before the read starts, so Replace runs ahead of
 * WithinLimit.
 */
using System.Diagnostics;
using com.tovikar;

namespace Gemfall.Game.Tests.Save;

/// <summary>The options and the protected store read the same way as the records: a pipe or a folder in their place gives defaults at once.</summary>
[Collection("World")]
public class OtherDataFilesTests : TempDataFolder
{
    static void Replace(string path, string kind)
    {
        if (kind == "a folder") Directory.CreateDirectory(path);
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
    [InlineData("a named pipe")]
    [InlineData("a folder")]
    public void Options_fall_back_to_the_defaults(string kind)
    {
        Replace(GameOptions.FilePath, kind);
        var options = WithinLimit(GameOptions.Load);
        Assert.True(options.soundOn);
        Assert.Contains(log.texts, t => t.StartsWith("Options file ", StringComparison.Ordinal) && t.EndsWith(", using defaults", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("a named pipe")]
    [InlineData("a folder")]
    public void The_protected_store_starts_empty(string kind)
    {
        var store = new ProtectedFileStore(dataPath);
        Replace(store.path, kind);
        Assert.Null(WithinLimit(() => store.GetString("server.session")));
        Assert.Contains(log.texts, t => t.StartsWith("Protected store ", StringComparison.Ordinal) && t.EndsWith(", starting empty", StringComparison.Ordinal));
    }
}
