/*
 * Starts the game through GameRun with command lines it must refuse, or with --help, and checks
 * the exit code and the text on stderr or stdout.
 */
namespace Gemfall.Window.Tests;

/// <summary>Bad flags and scripts stop the game before any window opens, with a message and exit code 2.</summary>
public sealed class CommandLineTests
{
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
        // BAD becomes the script's path before the split on spaces, so that path must hold no
        // space.
        run.Start(args.Replace("BAD", bad).Split(' '));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Stderr);
        // A data folder would show that startup had gone further than reading the options.
        Assert.False(Directory.Exists(run.DataDir), "it started before refusing");
    }

    [Fact]
    public void HelpListsTheFlagsAndExitsZero()
    {
        using var run = new GameRun().Start("--help");
        Assert.Equal(0, run.ExitCode);
        foreach (var flag in new[] { "--frames", "--script", "--screenshot-at", "--seed", "--scene", "--profile", "--data-dir" })
            Assert.Contains(flag, run.Stdout);
    }
}
