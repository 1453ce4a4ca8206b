namespace com.tovikar;

/// <summary>
/// The settings of the build, in one place: built-in defaults (the documented example values where
/// there are any), overridden by environment variables (GEMFALL_ + the name in capitals with
/// underscores, e.g. GEMFALL_SERVER_HOST) and then by command-line flags (--set Name=Value).
/// There is no configuration file.
/// </summary>
public sealed class GameSettings
{
    public static GameSettings Current { get; set; } = FromEnvironment();

    // game server
    public string ServerScheme { get; set; } = "http";
    public string ServerHost { get; set; } = "127.0.0.1";
    public int ServerPort { get; set; } = 7350;
    public string ServerKey { get; set; } = "qwlbtfendo!rixvuzzp";
    /// <summary>Whether the desktop program starts the game server itself when the configured one is on this machine and not running.</summary>
    public bool EmbeddedServer { get; set; } = true;

    // social network: with no real app configured these name the stand-in network that the
    // game server runs on the port after its own, so until they are set they follow the server
    public string SocialAppId { get; set; } = "gemfall";
    string? _socialDialogUrl, _socialGraphUrl;
    /// <summary>Base of the pages the player sees in the browser (sign-in and share dialogs); ServerScheme://ServerHost:(ServerPort + 1) unless set.</summary>
    public string SocialDialogUrl { get => _socialDialogUrl ?? StandInSocialUrl; set => _socialDialogUrl = value; }
    /// <summary>Base of the Graph API: token exchange, /me and the profile pictures; ServerScheme://ServerHost:(ServerPort + 1) unless set.</summary>
    public string SocialGraphUrl { get => _socialGraphUrl ?? StandInSocialUrl; set => _socialGraphUrl = value; }
    /// <summary>Where the game server's stand-in social network is: the port after the server's.</summary>
    string StandInSocialUrl => new UriBuilder(ServerScheme, ServerHost, ServerPort + 1).Uri.AbsoluteUri.TrimEnd('/');
    /// <summary>How long a sign-in in the browser may take before the login counts as failed.</summary>
    public int SocialLoginTimeoutSeconds { get; set; } = 300;

    // the lobby
    /// <summary>Seconds between two fetches of the ranking while the lobby is open (other players' new scores).</summary>
    public float RankingRefreshSeconds { get; set; } = 45f;

    // the board
    /// <summary>Idle seconds on a settled board before a move is shown; 0 turns hints off for everyone.</summary>
    public float HintDelaySeconds { get; set; } = 5f;

    // save files
    public string SaveKey { get; set; } = TKSaveLoadManagerEncrypter.ExampleKey;
    public string SaveSalt { get; set; } = TKSaveLoadManagerEncrypter.ExampleSalt;

    /// <summary>The save method every game file uses, keyed by these settings; the program installs
    /// it once its settings are final.</summary>
    public TKSaveLoadManagerMethodBinaryEncrypted SaveMethod() => new(SaveKey, SaveSalt);

    // links
    public string PrivacyPolicyUrl { get; set; } = "https://gemfall.example/privacy";
    public string PrivacyPolicyUrl2 { get; set; } = "https://gemfall.example/privacy-ads";
    public string StoreUrl { get; set; } = "https://gemfall.example/download";
    public string SocialPageUrl { get; set; } = "https://gemfall.example/community";

    // adverts: the ad network's game ids and placements, and how our local ad network behaves
    public string AdsGameIdAndroid { get; set; } = "3417201";
    public string AdsGameIdIPhone { get; set; } = "3417200";
    public string AdsInterstitialPlacement { get; set; } = "video";
    public string AdsRewardedPlacement { get; set; } = "rewardedVideo";
    /// <summary>The test flag passed to the ads SDK on the desktop; test adverts are marked "Test ad".</summary>
    public bool AdsTestMode { get; set; } = true;
    /// <summary>Seconds from a load request until the placement is ready (or reports no fill).</summary>
    public float AdsLoadDelaySeconds { get; set; } = 1.5f;
    /// <summary>Share of loads that end with an advert, 0 to 1; the rest end in did-error.</summary>
    public float AdsFillRate { get; set; } = 1f;
    public float AdsSkipDelaySeconds { get; set; } = 5f;
    public float AdsLengthSeconds { get; set; } = 15f;

    /// <summary>Reads the defaults, then any GEMFALL_* environment variables.</summary>
    public static GameSettings FromEnvironment(IDictionary<string, string?>? env = null)
    {
        var s = new GameSettings();
        foreach (var p in typeof(GameSettings).GetProperties())
        {
            if (!p.CanWrite || p.GetIndexParameters().Length > 0) continue;
            var name = "GEMFALL_" + ToEnvName(p.Name);
            var value = env is null ? Environment.GetEnvironmentVariable(name) : env.TryGetValue(name, out var v) ? v : null;
            if (value is not null) s.Set(p.Name, value);
        }
        return s;
    }

    /// <summary>Sets one setting by name; false (and nothing changed) for an unknown name or a bad value.</summary>
    public bool Set(string name, string value)
    {
        var p = typeof(GameSettings).GetProperty(name);
        if (p is null || !p.CanWrite || p.GetIndexParameters().Length > 0) return false;
        if (p.PropertyType == typeof(string)) { p.SetValue(this, value); return true; }
        if (p.PropertyType == typeof(int) && int.TryParse(value, out var i)) { p.SetValue(this, i); return true; }
        if (p.PropertyType == typeof(float) && float.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out var f)) { p.SetValue(this, f); return true; }
        if (p.PropertyType == typeof(bool) && bool.TryParse(value, out var b)) { p.SetValue(this, b); return true; }
        return false;
    }

    public static string ToEnvName(string property) =>
        string.Concat(property.Select((c, i) => i > 0 && char.IsUpper(c) && !char.IsUpper(property[i - 1]) ? "_" + c : char.ToUpperInvariant(c).ToString()));
}
