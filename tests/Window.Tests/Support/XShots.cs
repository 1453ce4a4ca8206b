namespace Gemfall.Window.Tests;

/// <summary>
/// Waits on what a display shows, for tests that drive the game with real input (XTest) and so
/// cannot ask it for a picture at a set frame. Every picture is kept under artifacts/ for a person.
/// </summary>
public static class XShots
{
    static readonly (int x, int y, int w, int h) Middle = (340, 200, 600, 320);

    /// <summary>Clicks the middle of a widget's window rectangle.</summary>
    public static void Click((int x, int y, int w, int h) r, string display) => XKeys.Click(r.x + r.w / 2, r.y + r.h / 2, display);

    /// <summary>The display once two grabs in a row agree (tweens and fades have ended).</summary>
    public static Png Settled(string display, GameRun run, string folder, string name) => ChangedFrom(null, display, run, folder, name);

    /// <summary>
    /// Waits until the display differs from <paramref name="before"/> in the middle of the window (by
    /// more than <paramref name="pixels"/>) and has stopped moving; kept as artifacts/FOLDER/NAME.png.
    /// </summary>
    public static Png ChangedFrom(Png? before, string display, GameRun run, string folder, string name, int pixels = 5_000, (int x, int y, int w, int h)? area = null)
    {
        var r = area ?? Middle;
        var dir = Path.Combine(AppContext.BaseDirectory, "artifacts", folder);
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name + ".png");
        Png? last = null;
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            var now = XScreen.Grab(display, path);
            bool changed = before is null || before.CountDifferent(now, r.x, r.y, r.w, r.h) > pixels;
            if (changed && last is not null && last.CountDifferent(now, 0, 0, now.Width, now.Height) < 200) return now;
            last = now;
            Thread.Sleep(150);
        }
        Assert.Fail($"the display did not settle into \"{name}\"; log:\n" + run.Log);
        return last!;
    }

    public static bool Until(Func<bool> condition, double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            Thread.Sleep(50);
        }
        return true;
    }
}
