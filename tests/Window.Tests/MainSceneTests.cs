namespace Gemfall.Window.Tests;

/// <summary>The real game in a real window: it runs, draws the first scene, and answers scripted input.</summary>
public sealed class MainSceneTests
{
    static readonly (byte, byte, byte) Backdrop = Png.Rgb("#1B1233"), ButtonColour = Png.Rgb("#FFB938");

    // Window pixels of the first scene at 1280 x 720: the status label's band and the title's.
    const int LabelTop = 480, LabelHeight = 60, TitleTop = 115, TitleHeight = 150;

    [SkippableFact]
    public void RunsTheFramesItWasGivenAndExits()
    {
        Needs.Display();
        using var run = new GameRun().Start("--frames", "30");
        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stderr}");
        Assert.Contains("Window 1280x720", run.log);
        Assert.Contains("Quit after 30 frames", run.log);
    }

    [SkippableFact]
    public void ScreenshotShowsTheTitleScreen()
    {
        Needs.Display();
        using var run = new GameRun().Start("--frames", "100", "--screenshot-at", "1.5=main.png");
        Assert.Equal(0, run.exitCode);
        var png = run.Screenshot("main.png"); // a relative path: saved in the game's working folder

        Assert.Equal((1280, 720), (png.width, png.height));
        Assert.True(png.DistinctColours() > 50, $"only {png.DistinctColours()} colours: the picture is nearly blank");
        Assert.True(png.IsNear(20, 20, Backdrop), $"backdrop is {png[20, 20]}");
        Assert.True(png.IsNear(520, 400, ButtonColour), $"the Play button is {png[520, 400]}");
        Assert.True(png.CountNotNear(190, TitleTop, 900, TitleHeight, Backdrop) > 2000, "no title drawn");
    }

    [SkippableTheory]
    [InlineData("1.0 click PlayButton")]
    [InlineData("1.0 tap 640 400")] // the button's centre in layout units, top-left origin
    public void ScriptedInputChangesTheLabel(string input)
    {
        Needs.Display();
        using var run = new GameRun();
        var script = run.Write("script.txt", $"""
            # before, the input, after
            0.5 screenshot before.png
            {input}
            1.5 screenshot after.png
            1.6 quit
            """);
        run.Start("--script", script);
        Assert.True(run.exitCode == 0, $"exit {run.exitCode}\n{run.stderr}");
        Assert.Contains("Play pressed 1", run.log);

        var before = run.Screenshot("before.png");
        var after = run.Screenshot("after.png");
        Assert.True(before.CountDifferent(after, 190, LabelTop, 900, LabelHeight) > 300, "the status label looks the same");
        Assert.Equal(0, before.CountDifferent(after, 190, TitleTop, 900, TitleHeight));
    }

    [SkippableFact]
    public void ResizedWindowKeepsTheLayoutInsideBlackBars()
    {
        Needs.Display();
        using var run = new GameRun();
        // 1000 x 600 is taller than 16:9: the 1000 x 562.5 view sits between bars at the top and bottom
        var script = run.Write("script.txt", """
            0.2 resize 1000 600
            0.5 screenshot resized.png
            0.6 tap 640 400
            0.8 quit
            """);
        run.Start("--script", script);
        Assert.Equal(0, run.exitCode);
        var png = run.Screenshot("resized.png");

        Assert.Equal((1000, 600), (png.width, png.height));
        Assert.True(png.IsNear(500, 5, (0, 0, 0), 2) && png.IsNear(500, 595, (0, 0, 0), 2), "no black bars");
        Assert.True(png.IsNear(500, 25, Backdrop), $"view's top edge is {png[500, 25]}");
        // the button's layout point (520, 400) scaled by 1000/1280, below the 18.75-pixel bar
        Assert.True(png.IsNear(406, 331, ButtonColour), $"the Play button is {png[406, 331]}");
        Assert.Contains("Play pressed 1", run.log); // the tap found the button in the resized window
    }
}
