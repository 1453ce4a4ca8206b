/*
 * Starts the real game through GameRun with DISPLAY missing or naming a server that is not there,
 * and checks how it gives up. The child's environment is filled in first, because Launch copies it
 * when the process starts. Each case then looks for the exit code, the general message and its own
 * reason.
 */
using Gemfall.Desktop;
using Gemfall.Engine.Raylib;

namespace Gemfall.Window.Tests;

/// <summary>A start with no display says so and exits with its own code, instead of crashing inside the window library.</summary>
public sealed class NoDisplayTests
{
    [SkippableTheory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData(null, "wayland-0", "DISPLAY is not set (the window needs X11")]
    [InlineData(":987", null, "the X display \":987\" cannot be opened")]
    public void Without_a_display_the_game_says_so_and_exits_with_code_four(string? display, string? wayland, string reason)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display is asked for on Linux only");
        Skip.If(display is not null && File.Exists("/tmp/.X11-unix/X987"), "display :987 exists here");
        using var run = new GameRun();
        // A null removes the variable from the child, so a display inherited from the test's own
        // session cannot reach the game.
        run.Environment["DISPLAY"] = display;
        run.Environment["WAYLAND_DISPLAY"] = wayland;

        run.Start("--frames", "5", "--set", "EmbeddedServer=false");

        Assert.True(run.ExitCode == NoDisplay.ExitCode, $"exit {run.ExitCode}\nstderr:\n{run.Stderr}\nstdout:\n{run.Stdout}");
        Assert.Contains(DisplayCheck.Message, run.Stderr);
        Assert.Contains(reason, run.Stderr);
        Assert.DoesNotContain("GLFW", run.Stdout + run.Stderr); // raylib was never started
    }
}
