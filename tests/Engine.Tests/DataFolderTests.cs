namespace Gemfall.Engine.Tests;

/// <summary>The data folder of a profile, and the log file that lives in it.</summary>
[Collection("World")]
public sealed class DataFolderTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("gemfall-data-folder-").FullName;

    public void Dispose()
    {
        Application.Configure(null, null);
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("second", "profiles/second")]
    public void A_profile_lives_in_its_own_folder_inside_the_given_data_folder(string? profile, string expected)
    {
        Application.Configure(profile, _dir);
        Assert.Equal(Path.GetFullPath(Path.Combine(_dir, expected)).TrimEnd('/'), Path.GetFullPath(Application.persistentDataPath).TrimEnd('/'));
        Assert.True(Directory.Exists(Application.persistentDataPath));
    }

    [Fact]
    public void The_log_turns_over_at_its_size_and_keeps_the_newest_files()
    {
        var path = Path.Combine(_dir, "log.txt");
        File.WriteAllText(path, new string('x', 300)); // an old log already past the size turns over at once
        using (var sink = new FileLogSink(path, maxBytes: 200, keep: 2))
            for (int i = 0; i < 11; i++) sink.Write(LogLevel.Info, $"line {i:00} " + new string('-', 40)); // 81 bytes a line: three fill a file

        Assert.Equal(["log.txt", "log.txt.1", "log.txt.2"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        Assert.Equal([9, 10], Lines(path));
        Assert.Equal([6, 7, 8], Lines(path + ".1"));
        Assert.Equal([3, 4, 5], Lines(path + ".2")); // the old log and lines 0 to 2 were dropped
    }

    static int[] Lines(string file) =>
        File.ReadAllLines(file).Select(l => int.Parse(l.Split("line ")[1][..2], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
}
