using System.Text.RegularExpressions;

namespace Gemfall.Window.Tests;

/// <summary>A screen where nothing moves is copied from its last frame rather than drawn again, and looks exactly the same.</summary>
public sealed partial class KeptFrameTests
{
    [SkippableTheory]
    [InlineData("Main")]
    [InlineData("Lobby")]
    [InlineData("Score")]
    public void An_idle_screen_is_copied_from_its_last_frame_and_looks_the_same(string scene)
    {
        Needs.Display();
        // the first frame is drawn; from the third on an unchanged one is copied
        using var run = new GameRun().Start("--scene", scene, "--set", "EmbeddedServer=false",
            "--screenshot-at", "0=drawn.png", "--screenshot-at", "3=copied.png", "--frames", "240");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}\n{run.LastLogLines(15)}");
        var m = ShownLine().Match(run.Log);
        Assert.True(m.Success, "no count of copied frames; log:\n" + run.LastLogLines(15));
        Assert.True(int.Parse(m.Groups[1].Value) >= 200, m.Value);
        var drawn = run.Screenshot("drawn.png");
        var copied = run.Screenshot("copied.png");
        Assert.Equal(0, drawn.CountDifferent(copied, 0, 0, drawn.Width, drawn.Height));
    }

    [GeneratedRegex(@"Frames shown unchanged from the last: (\d+) of")]
    private static partial Regex ShownLine();
}
