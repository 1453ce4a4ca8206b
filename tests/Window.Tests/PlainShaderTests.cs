namespace Gemfall.Window.Tests;

/// <summary>The window's own fragment shader draws exactly the pixels Raylib's would.</summary>
public sealed class PlainShaderTests
{
    [SkippableFact]
    public async Task The_heaviest_frames_look_the_same_as_with_Raylibs_shader()
    {
        Needs.Display();
        // the last pang at full blast: gems, blended and added light, text, panels, the static layer
        string[] args = ["--scene", "LastPangCheck", "--seed", "5", "--screenshot-at", "3=a.png", "--screenshot-at", "6=b.png", "--frames", "370"];
        using var plain = new GameRun();
        using var raylib = new GameRun();
        await Task.WhenAll(plain.StartAsync(args), raylib.StartAsync([.. args, "--raylib-shader"]));

        foreach (var run in new[] { plain, raylib })
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}\n{run.LastLogLines(15)}");
        Assert.Contains("Drawing with the plain shader", plain.Log);
        Assert.DoesNotContain("Drawing with the plain shader", raylib.Log);
        foreach (var shot in new[] { "a.png", "b.png" })
        {
            Png ours = plain.Screenshot(shot), theirs = raylib.Screenshot(shot);
            Assert.Equal(0, ours.CountDifferent(theirs, 0, 0, ours.Width, ours.Height));
        }
    }
}
