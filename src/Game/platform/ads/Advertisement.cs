using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The process's ads SDK: our local ad network unless something else is put in.</summary>
public static class Advertisement
{
    static IAdsSdk? _sdk;

    static Advertisement() => World.Resetting += () => _sdk = null;

    public static IAdsSdk sdk
    {
        get => _sdk ??= new LocalAdNetwork();
        set => _sdk = value;
    }
}
