namespace com.tovikar;

/// <summary>What an ads controller reports; a value record, copied for each listener.</summary>
public struct AdsEvent : TKEventArgBase
{
    public string AdsName;
    public AdsResultType resultType;

    public AdsEvent(string name, AdsResultType resultType)
    {
        AdsName = name;
        this.resultType = resultType;
    }
}
