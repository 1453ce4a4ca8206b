using Gemfall.Engine;
using Gemfall.Engine.Raylib;

namespace Gemfall.Desktop;

/// <summary>
/// A start refused because its profile is open in another process: the message goes to the window,
/// or only to the console when the run is driven by --frames or --script (nobody would read a window).
/// Nothing of the profile is read or written.
/// </summary>
public static class AlreadyOpen
{
    public const int ExitCode = 3;

    public static int Tell(Options options)
    {
        Console.Error.WriteLine($"Gemfall: {ProfileLock.AlreadyOpenMessage} {ProfileLock.SecondProfileHint}");
        if (options.Frames is not null || options.ScriptPath is not null) return ExitCode;
        try
        {
            using var signals = new QuitSignals(); // a logout closes the message as it would the game
            using var window = GameWindow.Open();
            World.Scenes.LoadScene(AlreadyOpenScene.Name);
            new GameLoop(window, options, null, signals).Run();
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"Gemfall: {e.Message}");
        }
        return ExitCode;
    }
}
