using System.Globalization;

namespace com.tovikar;

/// <summary>The best score ever reached on this install (this data folder), kept in the protected store beside the session.</summary>
public static class InstallBest
{
    public const string Key = "best.score";

    public static int Get() =>
        int.TryParse(ProtectedStore.current.GetString(Key), NumberStyles.None, CultureInfo.InvariantCulture, out var best) ? best : 0;

    /// <summary>Keeps <paramref name="score"/> when it beats the stored best; returns the best after it.</summary>
    public static int Offer(int score)
    {
        int best = Get();
        if (score <= best) return best;
        ProtectedStore.current.SetString(Key, score.ToString(CultureInfo.InvariantCulture));
        return score;
    }
}
