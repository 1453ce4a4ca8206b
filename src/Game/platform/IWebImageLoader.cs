namespace com.tovikar;

/// <summary>Downloads a picture from a web address and decodes it; never throws, failures come back as an error text.</summary>
public interface IWebImageLoader
{
    Task<WebImageResult> LoadAsync(string url, CancellationToken ct = default);
}
