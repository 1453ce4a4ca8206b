namespace com.tovikar;

/// <summary>When the free extra seconds were last used (UTC ticks); saved in "ExtraSecData.dat".</summary>
[Serializable]
public class FreeExtraSecData
{
    public long ticks;
}
