namespace Gemfall.Engine;

/// <summary>App services: the data folder, the platform, links, quitting.</summary>
public static class Application
{
    static string? _persistentDataPath;

    public const string productName = "Gemfall";

    /// <summary>Set by --profile NAME: a second player on the same machine gets a folder (and a device id) of its own.</summary>
    public static string? profile { get; private set; }

    public static IBrowser browser = new SystemBrowser();

    public static bool isEditor => false;
    public static bool isPlaying => true;

    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    public static bool quitRequested { get; private set; }
    public static event Action? quitting;

    /// <summary>The per-user, per-profile writable folder. Created on first use.</summary>
    public static string persistentDataPath
    {
        get
        {
            var path = _persistentDataPath ??= DefaultDataPath(profile);
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>
    /// Chooses the profile (null for the default one) and, optionally, the data folder to use instead
    /// of the per-user one. A profile lives in profiles/NAME inside whichever folder that is, so two
    /// profiles on one data folder stay two players.
    /// </summary>
    public static void Configure(string? profileName, string? dataPathOverride = null)
    {
        if (profileName is not null && !IsSafeProfileName(profileName))
            throw new ArgumentException("A profile name is letters, digits, '-' and '_' only (at most 32).", nameof(profileName));
        profile = profileName;
        _persistentDataPath = dataPathOverride is null ? DefaultDataPath(profileName) : ProfileFolder(dataPathOverride, profileName);
    }

    public static bool IsSafeProfileName(string name) =>
        name.Length is > 0 and <= 32 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    static string DefaultDataPath(string? profileName)
    {
        string root;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return ProfileFolder(Path.Combine(root, productName), profileName);
    }

    static string ProfileFolder(string dataFolder, string? profileName) =>
        profileName is null ? dataFolder : Path.Combine(dataFolder, "profiles", profileName);

    /// <summary>Opens a web link in the system browser; only http and https links are opened.</summary>
    public static void OpenURL(string url)
    {
        if (WebLink(url) is { } uri) browser.Open(uri);
    }

    /// <summary>Opens a web link and tells whether the system's opener took it (false at once when there is none).</summary>
    public static Task<bool> OpenURLAsync(string url) => WebLink(url) is { } uri ? browser.OpenAsync(uri) : Task.FromResult(false);

    static Uri? WebLink(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)) return uri;
        Log.Warning($"Not opening \"{url}\": only http and https links are opened");
        return null;
    }

    public static void Quit()
    {
        if (quitRequested) return;
        quitRequested = true;
        quitting?.Invoke();
    }

    /// <summary>For tests: forget a quit request.</summary>
    public static void ResetQuit() => quitRequested = false;
}
