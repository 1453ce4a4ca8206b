using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Desktop;

/// <summary>
/// Replays as files, for checking a round in another process: --save-replay writes each ended
/// round and logs what it made; --check-replay plays one headless and prints the same lines.
/// </summary>
public static class ReplayFiles
{
    public static void SaveEachRound(string path) =>
        RoundRecorder.finished += replay =>
        {
            File.WriteAllBytes(path, replay);
            Log.Info($"Round replay saved to {path} ({replay.Length} bytes): score {ComboScoreManager.Instance.score}\n{HeadlessReplay.BoardText()}");
        };

    /// <summary>Plays the replay and prints its outcome; 0 when it reached its end, 1 when not, 2 when it cannot be read.</summary>
    public static int Check(string path, TextWriter output)
    {
        RoundReplay replay;
        try
        {
            replay = RoundReplay.FromBytes(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"Replay {path} cannot be played: {e.Message}");
            return 2;
        }
        var outcome = HeadlessReplay.Run(replay);
        output.WriteLine($"Replay {path}: {outcome.status}, score {outcome.score}, {outcome.frames} frames");
        output.Write(outcome.board);
        return outcome.status == ReplayStatus.Ended ? 0 : 1;
    }
}
