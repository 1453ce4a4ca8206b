using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Our own ad network, run inside the game: a placement asked to load becomes ready after the
/// load delay (or fails with no fill, as the fill rate decides), and a ready placement shows our
/// house advert full screen above everything. Timing follows the engine's UTC clock, so a fixed
/// clock drives it in tests. Settings are read when they are used.
/// </summary>
public sealed class LocalAdNetwork : IAdsSdk
{
    readonly List<IAdsListener> _listeners = new();
    readonly Dictionary<string, AdPlacement> _placements = new(StringComparer.Ordinal);
    AdNetworkPump? _pump;
    AdvertOverlay? _overlay;
    bool _perPlacementLoad = true;

    public string gameId { get; private set; } = "";
    public bool isInitialized { get; private set; }
    public bool testMode { get; private set; }
    public bool perPlacementLoad => _perPlacementLoad;

    /// <summary>The advert on screen, if any.</summary>
    public AdvertOverlay? overlay => EngineObject.Alive(_overlay) ? _overlay : null;

    public IReadOnlyList<IAdsListener> listeners => _listeners;

    public AdPlacementState StateOf(string placementId) =>
        _placements.TryGetValue(placementId, out var p) ? p.state : AdPlacementState.Idle;

    public void AddListener(IAdsListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IAdsListener listener) => _listeners.Remove(listener);

    public void Initialize(string gameId, bool testMode) => Initialize(gameId, testMode, true);

    public void Initialize(string gameId, bool testMode, bool enablePerPlacementLoad)
    {
        if (string.IsNullOrWhiteSpace(gameId))
        {
            isInitialized = false;
            Notify(l => l.OnAdsDidError("Initialization failed: no game id"));
            return;
        }
        this.gameId = gameId;
        this.testMode = testMode;
        _perPlacementLoad = enablePerPlacementLoad;
        isInitialized = true;
        if (!_perPlacementLoad) LoadKnownPlacements();
    }

    public void Load(string placementId)
    {
        if (!isInitialized) { Notify(l => l.OnAdsDidError($"Cannot load '{placementId}': the ads SDK is not initialized")); return; }
        if (string.IsNullOrEmpty(placementId)) { Notify(l => l.OnAdsDidError("Cannot load an advert without a placement id")); return; }
        var p = Placement(placementId);
        if (p.state != AdPlacementState.Idle) return; // already loading, ready or on screen
        var s = GameSettings.Current;
        p.state = AdPlacementState.Loading;
        p.dueTicks = Clock.UtcNowTicks + (long)(Math.Max(0f, s.AdsLoadDelaySeconds) * TimeSpan.TicksPerSecond);
        p.willFill = s.AdsFillRate >= 1f || (s.AdsFillRate > 0f && Rand.value < s.AdsFillRate);
        EnsurePump();
    }

    public bool IsReady(string placementId)
    {
        Poll();
        return _placements.TryGetValue(placementId, out var p) && p.state == AdPlacementState.Ready;
    }

    public void Show(string placementId)
    {
        Poll();
        if (!_placements.TryGetValue(placementId, out var p) || p.state != AdPlacementState.Ready)
        {
            Log.Warning($"Advert '{placementId}' was asked to show but is not ready");
            Notify(l => l.OnAdsDidFinish(placementId, ShowResult.Failed));
            return;
        }
        if (overlay is not null)
        {
            Log.Warning($"Advert '{placementId}' was asked to show while another advert is on screen");
            Notify(l => l.OnAdsDidFinish(placementId, ShowResult.Failed));
            return;
        }
        p.state = AdPlacementState.Showing;
        var s = GameSettings.Current;
        _overlay = AdvertOverlay.Open(placementId, testMode, s.AdsLengthSeconds, s.AdsSkipDelaySeconds, result => Finished(p, result));
        Notify(l => l.OnAdsDidStart(placementId));
    }

    /// <summary>Ends the loads whose time has come; called every frame and before every readiness answer.</summary>
    public void Poll()
    {
        if (_placements.Count == 0) return;
        long now = Clock.UtcNowTicks;
        foreach (var p in _placements.Values.ToArray())
        {
            if (p.state != AdPlacementState.Loading || now < p.dueTicks) continue;
            if (p.willFill)
            {
                p.state = AdPlacementState.Ready;
                Notify(l => l.OnAdsReady(p.id));
            }
            else
            {
                p.state = AdPlacementState.Idle;
                Notify(l => l.OnAdsDidError($"No fill for placement '{p.id}'"));
            }
        }
    }

    void Finished(AdPlacement p, ShowResult result)
    {
        _overlay = null;
        p.state = AdPlacementState.Idle; // an advert is shown once; the next one must load again
        if (!_perPlacementLoad) Load(p.id);
        Notify(l => l.OnAdsDidFinish(p.id, result));
    }

    void LoadKnownPlacements()
    {
        var s = GameSettings.Current;
        foreach (var id in new[] { s.AdsInterstitialPlacement, s.AdsRewardedPlacement })
            if (!string.IsNullOrEmpty(id)) Load(id);
    }

    AdPlacement Placement(string id)
    {
        if (!_placements.TryGetValue(id, out var p)) _placements[id] = p = new AdPlacement(id);
        return p;
    }

    void EnsurePump()
    {
        if (EngineObject.Alive(_pump)) return;
        var go = new GameObject("AdNetwork");
        EngineObject.DontDestroyOnLoad(go); // before the component, so that it wakes in the kept scene
        _pump = go.AddComponent<AdNetworkPump>();
        _pump.network = this;
    }

    // Listeners may register or leave while being told; tell the ones registered now.
    void Notify(Action<IAdsListener> call)
    {
        foreach (var l in _listeners.ToArray()) call(l);
    }
}
