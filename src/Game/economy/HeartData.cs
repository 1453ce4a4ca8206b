using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The saved hearts and their regeneration clock, in "heart.dat".</summary>
[Serializable]
public class HeartData
{
    const long TicksPerSecond = 10_000_000;

    /// <summary>Seconds per regenerated heart in a new save; a save keeps the period it was made with.</summary>
    public const int DefaultGenSecs = 300;

    /// <summary>The default period in words, for the lobby's and the shop's texts: change both together.</summary>
    public const string DefaultPeriodText = "five minutes";

    public int m_iHeartNum;
    public int m_iMaxHeartNum;
    public int m_iMaxShowHeartNum;
    public int m_iGenSecs;
    public long m_iCurrentGenSecs;
    public long m_lngGenTime;

    public HeartData() : this(5) { }

    public HeartData(int hearNum = 5, int maxHeartNum = 99, int maxShowHeartNum = 5, int genSecs = DefaultGenSecs, int currentGenSecs = DefaultGenSecs)
    {
        m_iHeartNum = hearNum;
        m_iMaxHeartNum = maxHeartNum;
        m_iMaxShowHeartNum = maxShowHeartNum;
        m_iGenSecs = genSecs;
        m_iCurrentGenSecs = currentGenSecs;
        m_lngGenTime = getGenTime();
    }

    /// <summary>The base that makes the part of the period already run equal to the seconds not left.</summary>
    public long getGenTime() => Clock.UtcNowTicks - (m_iGenSecs - m_iCurrentGenSecs) * TicksPerSecond;

    /// <summary>A full period starts now.</summary>
    public void initGenTime()
    {
        m_iCurrentGenSecs = m_iGenSecs;
        m_lngGenTime = Clock.UtcNowTicks;
    }

    public HeartData Copy() => (HeartData)MemberwiseClone();
}
