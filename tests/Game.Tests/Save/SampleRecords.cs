/*
 * Builds one filled coin record and one filled heart record for the save tests, and compares a
 * loaded object with what was saved. AssertSame checks the exact type first, so null or the other
 * record fails before any field is read.
 */
using com.tovikar;

namespace Gemfall.Game.Tests.Save;

/// <summary>Records with values that would show a swapped, dropped or truncated field.</summary>
public static class SampleRecords
{
    /// <summary>
    /// Negative numbers, both int limits and a non-ASCII name expose errors of sign, width and text
    /// encoding.
    /// </summary>
    public static GameCoinData Coins() => new()
    {
        listGameCoin = [new GameCoin("gold", 1234, 99_999_999, 999_999), new GameCoin("gem", -3, 999_999, 99_999), new GameCoin("ünï €", int.MaxValue, int.MinValue, 7)],
    };

    public static HeartData Hearts() => new()
    {
        m_iHeartNum = 3, m_iMaxHeartNum = 99, m_iMaxShowHeartNum = 5, m_iGenSecs = 300,
        m_iCurrentGenSecs = 17, m_lngGenTime = 639_012_345_678_901_234,
    };

    public static void AssertSame(GameCoinData expected, object? actual)
    {
        var data = Assert.IsType<GameCoinData>(actual);
        Assert.Equal(expected.listGameCoin, data.listGameCoin);
    }

    public static void AssertSame(HeartData e, object? actual)
    {
        var a = Assert.IsType<HeartData>(actual);
        Assert.Equal((e.m_iHeartNum, e.m_iMaxHeartNum, e.m_iMaxShowHeartNum, e.m_iGenSecs, e.m_iCurrentGenSecs, e.m_lngGenTime),
            (a.m_iHeartNum, a.m_iMaxHeartNum, a.m_iMaxShowHeartNum, a.m_iGenSecs, a.m_iCurrentGenSecs, a.m_lngGenTime));
    }
}
