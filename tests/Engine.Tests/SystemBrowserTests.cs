/*
 * Runs SystemBrowser with different openers named in BROWSER and checks the result it reports.
 * That variable belongs to the whole process, so its old value is saved on construction and put
 * back in Dispose, and the shared collection keeps these tests from running in parallel with
 * others in it.
 */
namespace Gemfall.Engine.Tests;

/// <summary>The system browser as $BROWSER names it: whether the link went anywhere is known at once.</summary>
[Collection("World")]
public sealed class SystemBrowserTests : IDisposable
{
    readonly string? _browser = Environment.GetEnvironmentVariable("BROWSER");
    readonly string _folder = Directory.CreateTempSubdirectory("gemfall-browser-").FullName;

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("BROWSER", _browser);
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// The escaped space and the &amp; would show a link that was decoded, split or read by a shell
    /// on its way.
    /// </summary>
    static readonly Uri Link = new("http://127.0.0.1:9/dialog/oauth?state=a%20b&x=1");

    [SkippableFact]
    public async Task The_link_goes_to_the_named_program_as_one_argument()
    {
        Skip.If(OperatingSystem.IsWindows(), "the opener here is a shell script");
        var got = Path.Combine(_folder, "got.txt");
        var opener = Path.Combine(_folder, "open.sh");
        // The script writes its argument count and first argument, so "1|" followed by the link
        // proves that it arrived whole.
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s|%s' \"$#\" \"$1\" > '{got}'\n");
        // Set after the text is written, since this mode leaves out write permission. The shell
        // needs read permission to run the script.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        Environment.SetEnvironmentVariable("BROWSER", opener);

        Assert.True(await new SystemBrowser().OpenAsync(Link));
        Assert.Equal("1|" + Link.AbsoluteUri, File.ReadAllText(got));
    }

    [SkippableTheory]
    [InlineData("/bin/false")] // starts, then gives up
    [InlineData("/nonexistent/browser")] // cannot start at all
    public async Task An_opener_that_fails_is_reported_at_once(string opener)
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix openers");
        Environment.SetEnvironmentVariable("BROWSER", opener);
        using var log = new LogCapture();

        var opened = new SystemBrowser().OpenAsync(Link);
        // Racing against a delay turns a hang into a failed check with a message.
        Assert.True(await Task.WhenAny(opened, Task.Delay(TimeSpan.FromSeconds(20))) == opened, "the failure took the whole wait");
        Assert.False(await opened);
        Assert.Contains(log.At(LogLevel.Warning), w => w.StartsWith("Could not open", StringComparison.Ordinal));
    }
}
