using Gemfall.Engine.Raylib;

namespace Gemfall.Desktop;

/// <summary>A start with no display to open the window on: said plainly, before anything is opened.</summary>
public static class NoDisplay
{
    public const int ExitCode = 4;

    /// <summary>Prints why and returns the exit code when there is no display; null when there is one.</summary>
    public static int? Check()
    {
        if (DisplayCheck.WhyNot() is not { } why) return null;
        Console.Error.WriteLine(DisplayCheck.Message);
        Console.Error.WriteLine($"Gemfall: {why}.");
        return ExitCode;
    }
}
