/*
 * Covers the command line at two levels. Some tests run the game through GameRun and look at exit
 * code, output and data folder; the others call the parser directly and inspect the options or the
 * UsageException it throws. Arguments in the data rows are split on spaces, so no single value
 * there can contain one.
 */
using Gemfall.Desktop;

namespace Gemfall.Window.Tests;

/// <summary>Bad flags and scripts stop the game before any window opens, with a message and exit code 2.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// BAD in the last row is replaced by the path of a script written for the run, since that path
    /// is not known when the rows are declared.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--frames 0", "--frames \"0\": expected a whole number of at least 1")]
    [InlineData("--screenshot-at 1.5", "expected T=FILE")]
    [InlineData("--scene Nowhere", "--scene Nowhere: no such scene")]
    [InlineData("--script BAD", "line 3: \"soon\" is not a time")]
    public void RefusesWithAMessageAndExitCodeTwo(string args, string message)
    {
        using var run = new GameRun();
        var bad = run.Write("bad.txt", "# a script\n0.5 click PlayButton\nsoon quit\n");
        run.Start(args.Replace("BAD", bad).Split(' '));
        Assert.Equal(2, run.exitCode);
        Assert.Contains(message, run.stderr);
        // The data folder must not exist, which shows that the refusal came before the game set
        // anything up.
        Assert.False(Directory.Exists(run.dataDir), "it started before refusing");
    }

    [Fact]
    public void HelpListsTheFlagsAndExitsZero()
    {
        using var run = new GameRun().Start("--help");
        Assert.Equal(0, run.exitCode);
        foreach (var flag in new[] { "--frames", "--script", "--screenshot-at", "--seed", "--scene", "--profile", "--data-dir" })
            Assert.Contains(flag, run.stdout);
    }

    /// <summary>
    /// A value may follow an equals sign or a space, and "-7" after a space is still read as the
    /// seed's value, not as another flag. Frames stay null when not given.
    /// </summary>
    [Theory]
    [InlineData("--frames=5 --seed -7", 5, -7L)]
    [InlineData("--seed 42", null, 42L)]
    public void ReadsBothFlagForms(string args, int? frames, long seed)
    {
        var o = CommandLineParser.Parse(args.Split(' '));
        Assert.Equal(frames, o.frames);
        Assert.Equal(seed, o.seed);
        // Holds for the second row too, so a seed alone is enough to count as automated.
        Assert.True(o.automated);
    }

    [Fact]
    public void ScreenshotsRepeatAndKeepEqualsSignsInFileNames()
    {
        // Only the first equals sign after the flag separates time from file: "0=b=c.png" gives
        // time 0 and the file "b=c.png".
        var o = CommandLineParser.Parse(["--screenshot-at", "1.5=a.png", "--screenshot-at=0=b=c.png", "--profile", "second_player"]);
        Assert.Equal([new ScreenshotRequest(1.5, "a.png"), new ScreenshotRequest(0, "b=c.png")], o.screenshots);
        Assert.Equal("second_player", o.profile);
        // The counterpart to the flag tests: options nobody has touched are not automated.
        Assert.False(new Options().automated);
    }

    /// <summary>
    /// Each row breaks one rule, such as a missing value, a negative count, a fraction, an empty
    /// file name or an unknown setting, and looks for a fragment of the message, so the rest of the
    /// wording may change.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames -3", "expected a whole number of at least 1")]
    [InlineData("--seed 1.5", "expected a whole number")]
    [InlineData("--screenshot-at -1=x.png", "the time must be seconds")]
    [InlineData("--screenshot-at 2=", "expected T=FILE")]
    [InlineData("--profile ../other", "a profile name is")]
    [InlineData("--set NoSuchSetting=1", "no setting NoSuchSetting")]
    [InlineData("--set ServerPort=many", "no setting ServerPort takes that value")]
    [InlineData("stray", "unexpected argument \"stray\"")]
    public void RefusesBadValues(string args, string message)
    {
        var e = Assert.Throws<UsageException>(() => CommandLineParser.Parse(args.Split(' ')));
        Assert.Contains(message, e.Message);
    }
}
