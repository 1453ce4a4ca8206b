namespace Gemfall.Engine;

/// <summary>Opens links in the system browser.</summary>
public interface IBrowser
{
    void Open(Uri url);

    /// <summary>
    /// Opens the link and tells whether it went anywhere: false when the opener could not be
    /// started or gave up at once. A browser that only says so later is not waited for.
    /// </summary>
    Task<bool> OpenAsync(Uri url)
    {
        Open(url);
        return Task.FromResult(true);
    }
}
