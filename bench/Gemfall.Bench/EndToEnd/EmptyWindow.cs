using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gemfall.Bench.EndToEnd;

/// <summary>
/// The floor a window costs: the same Raylib-cs with the game window's flags, clearing the screen and
/// showing it 60 times a second, paced by sleeping to a schedule of slots as the game's window is.
/// Ends on SIGTERM or when its window is closed.
/// </summary>
internal static class EmptyWindow
{
    public const string Verb = "empty-window";

    /// <summary>Arguments: [WIDTH HEIGHT].</summary>
    public static int Run(string[] args)
    {
        int width = args.Length >= 2 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1280;
        int height = args.Length >= 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 720;
        bool stop = false;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop = true; });
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow);
        InitWindow(width, height, "empty window");
        SetTargetFPS(0);
        long period = Stopwatch.Frequency / 60, slot = 0;
        int frames = 0;
        while (!stop && !WindowShouldClose())
        {
            BeginDrawing();
            ClearBackground(Color.Black);
            EndDrawing();
            if (frames++ == 0) Console.WriteLine("First interactive frame");
            long now = Stopwatch.GetTimestamp();
            slot = slot == 0 || now - (slot + period) > period ? now : slot + period;
            long wait = (slot - now) * 1000 / Stopwatch.Frequency;
            if (wait > 0) Thread.Sleep((int)wait);
        }
        CloseWindow();
        Console.WriteLine($"Quit after {frames} frames");
        return 0;
    }
}
