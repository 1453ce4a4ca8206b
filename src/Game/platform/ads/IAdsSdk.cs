namespace com.tovikar;

/// <summary>
/// The ads SDK the game talks to: listeners, initialisation with a game id and the test flag,
/// and per placement load, readiness and show. Results come back through <see cref="IAdsListener"/>.
/// </summary>
public interface IAdsSdk
{
    bool isInitialized { get; }
    bool testMode { get; }

    /// <summary>Registers a listener; registering the same one again changes nothing.</summary>
    void AddListener(IAdsListener listener);
    void RemoveListener(IAdsListener listener);

    /// <summary>Initialises with per-placement loading at the SDK's default (on: nothing loads unasked).</summary>
    void Initialize(string gameId, bool testMode);

    /// <summary>With <paramref name="enablePerPlacementLoad"/> off the SDK loads the known placements itself, and again after each show.</summary>
    void Initialize(string gameId, bool testMode, bool enablePerPlacementLoad);

    void Load(string placementId);
    bool IsReady(string placementId);
    void Show(string placementId);
}
