namespace Gemfall.Window.Tests;

/// <summary>
/// The "DrawingCheck" scene puts one of everything the window draws at known places; its screenshot
/// is read back pixel by pixel. Coordinates are window pixels at 1280 x 720 (camera: 72 pixels per unit).
/// </summary>
public sealed class DrawingTests
{
    const string Background = "#20242C";

    // (what, x, y, expected colour)
    static readonly (string what, int x, int y, string colour)[] Expected =
    [
        ("nearest square over both others", 200, 205, "#FF3B3B"),
        ("middle depth over the far one, though made last", 160, 170, "#2ECC71"),
        ("far square where nothing covers it", 125, 130, "#2F6BFF"),
        ("equal depth: larger sorting order on top", 440, 200, "#FFFFFF"),
        ("arrow turned counter-clockwise: head up", 150, 454, "#FFD23F"),
        ("arrow turned counter-clockwise: no head below", 150, 482, Background),
        ("flipped arrow: head on the left", 302, 446, "#FFD23F"),
        ("flipped arrow: no head on the right", 330, 446, Background),
        ("bottom-left pivot: square grows up and right", 520, 440, "#B565FF"),
        ("bottom-left pivot: nothing left of the position", 455, 495, Background),
        ("nine-slice frame keeps 8 pixels", 684, 100, "#3A2E6E"),
        ("nine-slice centre", 700, 100, "#C9C2F0"),
        ("canvas with a lower sorting order is underneath", 665, 100, "#00E5FF"),
        ("rounded box inside", 970, 150, "#43C76E"),
        ("rounded box corner cut off", 961, 31, Background),
        ("horizontal fill: left half", 700, 250, "#FF8A00"),
        ("horizontal fill: right half empty", 760, 250, Background),
        ("vertical fill: top half empty", 850, 230, Background),
        ("radial quarter: top-right", 1000, 220, "#FF8A00"),
        ("radial quarter: top-left empty", 940, 220, Background),
        ("radial quarter: bottom-right empty", 1000, 280, Background),
        ("radial 5/8: left of the last edge empty", 1045, 260, Background),
        ("radial 5/8: top-left empty", 1060, 210, Background),
        ("list row inside the list", 700, 560, "#8E7CFF"),
        ("list rows clipped below the list", 700, 690, Background),
        ("list rows clipped above the list", 700, 503, Background),
        ("enabled button", 948, 580, "#FFB938"),
        ("disabled button darker and fainter", 1108, 580, "#7B5C25"),
    ];

    [SkippableFact]
    public void DrawsEachKindOfThingWhereAndHowItShould()
    {
        Needs.Display();
        using var run = new GameRun();
        var script = run.Write("script.txt", """
            0.2 screenshot check.png
            0.3 press 1015 558   # the "Press me" button, held
            0.45 screenshot pressed.png
            0.5 release 1015 558
            0.55 quit
            """);
        run.Start("--scene", "DrawingCheck", "--script", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");

        var png = run.Screenshot("check.png");
        var wrong = Expected
            .Where(e => !png.IsNear(e.x, e.y, Png.Rgb(e.colour)))
            .Select(e => $"{e.what}: ({e.x}, {e.y}) is {png[e.x, e.y]}, expected {e.colour}")
            .ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));

        // the textured fills show the white and orange checker: the vertical one all over its bottom half,
        // the radial one with both colours in its top-right quarter
        Assert.True(png.CountNotNear(802, 252, 96, 46, Png.Rgb(Background)) == 96 * 46, "vertical fill has gaps");
        Assert.True(png.CountNotNear(1095, 202, 43, 46, Png.Rgb("#FFFFFF")) > 300, "radial fill lost its texture");
        Assert.True(png.CountNotNear(1095, 202, 43, 46, Png.Rgb("#FF8A00")) > 300, "radial fill lost its texture");

        var pressed = run.Screenshot("pressed.png");
        Assert.True(pressed.IsNear(948, 580, Png.Rgb("#BF8B2A")), $"held button is {pressed[948, 580]}");

        // a texture repainted at 0.3 s (between the two pictures) is uploaded again
        Assert.True(png.IsNear(208, 634, Png.Rgb("#FF00FF")), $"texture before its repaint is {png[208, 634]}");
        Assert.True(pressed.IsNear(208, 634, Png.Rgb("#00FF80")), $"texture after its repaint is {pressed[208, 634]}");
    }
}
