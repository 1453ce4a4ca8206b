using Gemfall.Engine;

namespace com.tovikar;

/// <summary>The process's social-network SDK: our OAuth one unless something else is put in.</summary>
public static class SocialSdk
{
    static ISocialSdk? _current;

    static SocialSdk() => World.Resetting += () => _current = null;

    public static ISocialSdk current
    {
        get => _current ??= new OAuthSocialSdk();
        set => _current = value;
    }
}
