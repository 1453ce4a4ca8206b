namespace com.tovikar;

/// <summary>How a shown advert ended, as the ads SDK reports it in did-finish.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
