namespace Gemfall.Window.Tests;

/// <summary>The real game in a real window: it runs, draws the first scene, and answers scripted input.</summary>
[Collection("World")]
public sealed class MainSceneTests
{
    static readonly (byte, byte, byte) Backdrop = Png.Rgb("#1B1233"), ButtonColour = Png.Rgb("#FFB938");

    // where the title, the button and the label are, in window pixels at 1280 x 720
    static readonly Dictionary<string, (int x, int y, int w, int h)> Layout = SceneLayout.Of("Main", "Title", "PlayButton", "StatusLabel");
    static (int x, int y, int w, int h) Title => Layout["Title"];
    static (int x, int y, int w, int h) Label => Layout["StatusLabel"];
    static (int x, int y, int w, int h) Play => Layout["PlayButton"];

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
        // a point inside the button, clear of its rounded corners and its caption
        var (bx, by) = (Play.x + Play.w / 8, Play.y + Play.h / 2);
        Assert.True(png.IsNear(bx, by, ButtonColour), $"the Play button at ({bx}, {by}) is {png[bx, by]}");
        Assert.True(png.CountNotNear(Title.x, Title.y, Title.w, Title.h, Backdrop) > 2000, "no title drawn");
    }

    [SkippableTheory]
    [InlineData("1.0 click PlayButton")]
    [InlineData("1.0 tap {0} {1}")] // the button's centre in layout units, top-left origin
    public void ScriptedInputChangesTheLabel(string input)
    {
        Needs.Display();
        input = string.Format(input, Play.x + Play.w / 2, Play.y + Play.h / 2);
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
        Assert.True(before.CountDifferent(after, Label.x, Label.y, Label.w, Label.h) > 300, "the status label looks the same");
        Assert.Equal(0, before.CountDifferent(after, Title.x, Title.y, Title.w, Title.h));
    }

    [SkippableFact]
    public void ResizedWindowKeepsTheLayoutInsideBlackBars()
    {
        Needs.Display();
        using var run = new GameRun();
        // 1000 x 600 is taller than 16:9: the 1000 x 562.5 view sits between bars at the top and bottom
        var script = run.Write("script.txt", $"""
            0.2 resize 1000 600
            0.5 screenshot resized.png
            0.6 tap {Play.x + Play.w / 2} {Play.y + Play.h / 2}
            0.8 quit
            """);
        run.Start("--script", script);
        Assert.Equal(0, run.exitCode);
        var png = run.Screenshot("resized.png");

        Assert.Equal((1000, 600), (png.width, png.height));
        Assert.True(png.IsNear(500, 5, (0, 0, 0), 2) && png.IsNear(500, 595, (0, 0, 0), 2), "no black bars");
        Assert.True(png.IsNear(500, 25, Backdrop), $"view's top edge is {png[500, 25]}");
        // a point of the button scaled by 1000/1280, below the 18.75-pixel bar
        var (bx, by) = ((int)((Play.x + Play.w / 8) * 0.78125f), (int)(18.75f + (Play.y + Play.h / 2) * 0.78125f));
        Assert.True(png.IsNear(bx, by, ButtonColour), $"the Play button at ({bx}, {by}) is {png[bx, by]}");
        Assert.Contains("Play pressed 1", run.log); // the tap found the button in the resized window
    }
}
