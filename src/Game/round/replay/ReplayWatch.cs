using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Watching a recorded round in the "Game" scene: no heart is spent, nothing is earned or written.
/// The scene loads at once so that the replay's first frame is the scene's first, and from then on
/// the window's frames run the recorded ones at the chosen speed.
/// </summary>
public static class ReplayWatch
{
    public static readonly int[] Speeds = [1, 2, 4];

    /// <summary>Starts watching; false when a replay is already being watched or played.</summary>
    public static bool Begin(RoundReplay replay, string ownerName)
    {
        if (ReplayPlayback.active is not null) return false;
        var playback = new ReplayPlayback(replay, watching: true, ownerName);
        playback.Attach();
        World.pacer = new WatchPacer(playback);
        Time.timeScale = 1f;
        World.Scenes.LoadScene("Game");
        Log.Info($"Watching the replay of {ownerName} ({replay.frameCount} frames)");
        return true;
    }

    /// <summary>Stops the playback and goes back to the lobby the usual way.</summary>
    public static void Leave()
    {
        End();
        TKLoadingManager.Instance.setNextScene("Lobby", true);
    }

    /// <summary>Lets go of the window's frames and the game's input; the scene's own timing is as a played round leaves it.</summary>
    internal static void End()
    {
        if (World.pacer is WatchPacer pacer)
        {
            World.pacer = null;
            pacer.playback.Detach();
        }
        Time.timeScale = 1f;
    }

    internal static WatchPacer? pacer => World.pacer as WatchPacer;
}
