/*
 * Runs whole argument lists through CommandLineParser.Parse and checks either the Options it
 * returns or the UsageException it throws. The theories split one string at spaces, so no value
 * there can hold a space.
 */
namespace Gemfall.Desktop.Tests;

/// <summary>Flags are read in both forms, and bad values are refused with a message that names them.</summary>
public sealed class CommandLineParserTests
{
    [Theory]
    [InlineData("--frames=5 --seed -7", 5, -7L)]
    [InlineData("--seed 42", null, 42L)]
    public void ReadsBothFlagForms(string args, int? frames, long seed)
    {
        var o = CommandLineParser.Parse(args.Split(' '));
        Assert.Equal(frames, o.Frames);
        Assert.Equal(seed, o.Seed);
        // A seed alone is enough to set this: the second case leaves Frames null.
        Assert.True(o.Automated);
    }

    [Fact]
    public void ScreenshotsRepeatAndKeepEqualsSignsInFileNames()
    {
        var o = CommandLineParser.Parse(["--screenshot-at", "1.5=a.png", "--screenshot-at=0=b=c.png", "--profile", "second_player", "--fps", "240"]);
        // Requests keep command-line order, 1.5 before 0, and the time ends at its first equals
        // sign: "0=b=c.png" gives 0 and "b=c.png".
        Assert.Equal([new ScreenshotRequest(1.5, "a.png"), new ScreenshotRequest(0, "b=c.png")], o.Screenshots);
        Assert.Equal("second_player", o.Profile);
        Assert.Equal(240, o.FramesPerSecond);
        Assert.False(new Options().Automated);
    }

    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames -3", "expected a whole number of at least 1")]
    [InlineData("--fps 0", "--fps \"0\": expected a whole number of at least 1")]
    [InlineData("--seed 1.5", "expected a whole number")]
    [InlineData("--screenshot-at -1=x.png", "the time must be seconds")]
    [InlineData("--screenshot-at 2=", "expected T=FILE")]
    [InlineData("--profile ../other", "a profile name is")]
    [InlineData("--set NoSuchSetting=1", "no setting NoSuchSetting")]
    [InlineData("--set ServerPort=many", "no setting ServerPort takes that value")]
    [InlineData("stray", "unexpected argument \"stray\"")]
    public void RefusesBadValues(string args, string message)
    {
        // Throws accepts exactly UsageException, so a FormatException escaping from number parsing
        // would fail the case.
        var e = Assert.Throws<UsageException>(() => CommandLineParser.Parse(args.Split(' ')));
        // Each case holds just a fragment, leaving the rest of the wording free to change.
        Assert.Contains(message, e.Message);
    }
}
