namespace Gemfall.Window.Tests;

/// <summary>The real game in a real window: it runs, draws the login screen, and answers scripted input.</summary>
[Collection("World")]
public sealed class MainSceneTests
{
    static readonly (byte, byte, byte) Black = (0, 0, 0), ButtonColour = Png.Rgb("#FFB938");

    // where the title, the guest button and the label are, in window pixels at 1280 x 720
    static readonly Dictionary<string, (int x, int y, int w, int h)> Layout = SceneLayout.Of("Main", "Title", "PlayButton", "StatusLabel");
    static (int x, int y, int w, int h) Title => Layout["Title"];
    static (int x, int y, int w, int h) Play => Layout["PlayButton"];

    // a point inside the guest button clear of its icon, caption and rounded corners
    static (int x, int y) PlayFill => (Play.x + Play.w - 24, Play.y + Play.h / 2);

    // With no server to reach, "Play as guest" fails at once and says so in the dialogue.
    static readonly string[] NoServer = ["--set", "EmbeddedServer=false"];
    const string LoginFailedLine = "can't connect with server";

    [SkippableFact]
    public void RunsTheFramesItWasGivenAndExits()
    {
        Needs.Display();
        using var run = new GameRun().Start("--frames", "30");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.Contains("Window 1280x720", run.Log);
        Assert.Contains("Quit after 30 frames", run.Log);
    }

    [SkippableFact]
    public void ScreenshotShowsTheLoginScreen()
    {
        Needs.Display();
        using var run = new GameRun().Start("--frames", "100", "--screenshot-at", "1.5=main.png");
        Assert.Equal(0, run.ExitCode);
        var png = run.Screenshot("main.png"); // a relative path: saved in the game's working folder

        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 50, $"only {png.DistinctColours()} colours: the picture is nearly blank");
        Assert.False(png.IsNear(20, 20, Black, 4), $"backdrop is {png[20, 20]}: nothing drawn in the view");
        Assert.True(png.IsNear(PlayFill.x, PlayFill.y, ButtonColour), $"the guest button at {PlayFill} is {png[PlayFill.x, PlayFill.y]}");
        var backdrop = png[Title.x + 2, Title.y + 2];
        Assert.True(png.CountNotNear(Title.x, Title.y, Title.w, Title.h, backdrop) > 2000, "no title drawn");
    }

    [SkippableTheory]
    [InlineData("1.0 click PlayButton")]
    [InlineData("1.0 tap {0} {1}")] // the button's centre in layout units, top-left origin
    public void ScriptedInputPressesTheGuestButton(string input)
    {
        Needs.Display();
        input = string.Format(input, Play.x + Play.w / 2, Play.y + Play.h / 2);
        using var run = new GameRun();
        var script = run.Write("script.txt", $"""
            # before, the input, after
            0.5 screenshot before.png
            {input}
            2.5 screenshot after.png
            2.6 quit
            """);
        run.Start([.. NoServer, "--script", script]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.Contains(LoginFailedLine, run.Log);
        var before = run.Screenshot("before.png");
        var after = run.Screenshot("after.png");
        // the failure dialogue now covers the middle of the screen
        Assert.True(before.CountDifferent(after, 320, 180, 640, 360) > 5000, "the screen looks the same after the press");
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
            1.5 quit
            """);
        run.Start([.. NoServer, "--script", script]);
        Assert.Equal(0, run.ExitCode);
        var png = run.Screenshot("resized.png");

        Assert.Equal((1000, 600), (png.Width, png.Height));
        Assert.True(png.IsNear(500, 5, Black, 2) && png.IsNear(500, 595, Black, 2), "no black bars");
        Assert.False(png.IsNear(500, 25, Black, 4), $"view's top edge is {png[500, 25]}");
        // the point of the button scaled by 1000/1280, below the 18.75-pixel bar
        var (bx, by) = ((int)(PlayFill.x * 0.78125f), (int)(18.75f + PlayFill.y * 0.78125f));
        Assert.True(png.IsNear(bx, by, ButtonColour), $"the guest button at ({bx}, {by}) is {png[bx, by]}");
        Assert.Contains(LoginFailedLine, run.Log); // the tap found the button in the resized window
    }
}
