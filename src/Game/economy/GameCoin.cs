namespace com.tovikar;

/// <summary>One currency's balance with its upper limit and its display limit; a value record.</summary>
[Serializable]
public struct GameCoin
{
    public int m_iValue;
    public int m_iMaxValue;
    public string? m_strName;
    public int m_iMaxShowValue;

    public GameCoin(string name, int value, int maxValue, int maxShowValue)
    {
        m_iValue = value;
        m_iMaxValue = maxValue;
        m_strName = name;
        m_iMaxShowValue = maxShowValue;
    }

    /// <summary>The balance as the labels show it: above the display limit, the limit and "+".</summary>
    public readonly string DisplayText => m_iValue > m_iMaxShowValue ? m_iMaxShowValue + "+" : m_iValue.ToString();
}
