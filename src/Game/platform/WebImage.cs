using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The process's image download: ours unless something else is put in.</summary>
public static class WebImage
{
    static IWebImageLoader? _loader;

    static WebImage() => World.Resetting += () => _loader = null;

    public static IWebImageLoader loader
    {
        get => _loader ??= new WebImageLoader();
        set => _loader = value;
    }
}
