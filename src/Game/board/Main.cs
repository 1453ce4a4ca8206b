/*
 * Start fills the grid, then Update drives each frame in a fixed order: read the swipe, advance a
 * shuffle, perhaps start a swap, detect and resolve, then check whether the board has settled. A
 * swap stays pending as two selected gems until detection either clears matches or swaps the pair
 * back. Resolving refills the columns, and detection waits while tweens run, so a cascade unfolds
 * over several idle frames. Round events only set the game state and hide or show pieces; the next
 * Update acts on that state.
 */
using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// The match-three board: owns the grid, takes the player's swaps, resolves matches one step per
/// idle frame and refills the columns. The round timer drives it through <see cref="TKGameEvent"/>.
/// </summary>
public partial class Main : Behaviour, TKEventListener<TKGameEvent>
{
    public enum Direction { NONE = 0, STATIONARY = 1, UP = 2, DOWN = 3, LEFT = 4, RIGHT = 5 }

    protected GameState gameState;
    public GameObject? _indicator;
    /// <summary>
    /// Indexed [x, y], with the cell also being the world position. Whoever puts a gem in a cell
    /// must call setPos too, because clearing finds the cell from the gem's own x and y.
    /// </summary>
    [RuntimeState] public Gem[,] _arrayOfShapes = new Gem[0, 0];
    GameObject? _currentIndicator;
    /// <summary>
    /// While both selections are set, a swap awaits its verdict: the board does not count as
    /// settled, and a match counts as the player's move. Detection clears both together.
    /// </summary>
    Gem? _FirstObject;
    Gem? _SecondObject;
    public Gem[] _listOfGems = [];
    public Gem[] _listOfSpecialGems = [];
    public Gem? _emptyGem;
    public GameObject? _particleEffect;
    public GameObject? _particleEffectWhenMatch;
    public bool _canTransitDiagonally = false;
    List<GameObject> _currentParticleEffets = new();
    public AudioClip? MatchSound;
    /// <summary>Shows and plays what happens on the board; it only watches.</summary>
    public BoardEffects? effects;
    public int _gridWidth;
    public int _gridHeight;
    public int matchCount = 3;
    Vector2 _firstPressPos;
    Vector2 _secondPressPos;
    Vector2 _currentSwipe;

    public const float SwapSeconds = 0.25f;
    public const float FallSeconds = 0.4f;
    public const float ClearedGemLingerSeconds = 0.1f;
    public const float MatchEffectSeconds = 1f;
    public const float SparkleFirstSeconds = 1f;
    public const float SparkleEverySeconds = 0.21f;

    AudioSource? _audio;

    internal GameState state { get => gameState; set => gameState = value; }
    internal Gem? firstSelected => _FirstObject;
    internal Gem? secondSelected => _SecondObject;
    internal GameObject? currentIndicator => _currentIndicator;
    internal IReadOnlyList<GameObject> currentSparkles => _currentParticleEffets;

    protected override void OnEnable() => TKEventManager.AddListener<TKGameEvent>(this);

    protected override void OnDisable() => TKEventManager.RemoveListener<TKGameEvent>(this);

    protected override void Start()
    {
        _audio = GetComponent<AudioSource>();
        gameState = GameState.Ready;
        _arrayOfShapes = new Gem[_gridWidth, _gridHeight];
        var rotation = transform.rotation;
        for (int x = 0; x < _gridWidth; x++)
        {
            for (int y = 0; y < _gridHeight; y++)
            {
                // One draw per cell, column by column, so a seed gives the same board only while
                // this order stands. Runs dealt here are not filtered out; detection clears them
                // once play begins.
                var template = _listOfGems[Rand.Range(0, _listOfGems.Length)];
                var gem = Instantiate(template, new Vector3(x, y, 0), rotation);
                _arrayOfShapes[x, y] = gem;
                gem.setPos(x, y);
            }
        }
        InvokeRepeating(DoShapeEffect, SparkleFirstSeconds, SparkleEverySeconds);
    }

    public void OnTKEvent(TKGameEvent eventArg)
    {
        switch (eventArg.type)
        {
            case TKGameEvent.GameType.Start:
                gameState = GameState.Play;
                break;
            case TKGameEvent.GameType.TimeOut:
                gameState = GameState.TimeOut;
                break;
            case TKGameEvent.GameType.Pause:
                SetGemsShown(false);
                SetEffectsShown(false);
                gameState = GameState.Pause;
                break;
            case TKGameEvent.GameType.Resume:
                // The state changes first because SetEffectsShown also refreshes the shuffle
                // banner, which stays hidden while the state is Pause.
                gameState = GameState.Play;
                SetGemsShown(true);
                SetEffectsShown(true);
                OnResumed();
                break;
            case TKGameEvent.GameType.LastPang:
                gameState = GameState.LastPang;
                break;
        }
    }

    protected override void Update()
    {
        // The hint swells its gems, and with them their hit boxes: it goes before any touch is picked,
        // so what the player picks never depends on whether a hint was showing.
        if (PointerActive) EndHint();
        var direction = Swipe();
        UpdateShuffle();
        // A gesture counts only on a settled board: one released in the idle frame between two steps
        // of a cascade would otherwise be kept as a move because the pending cascade matched.
        if (direction != Direction.NONE && gameState == GameState.Play && isSettled)
        {
            // A false result ends the frame here, so neither detection nor the settled check runs
            // and the hint and tutorial keep their last state.
            if (!PickAndSwap(direction)) return;
        }
        DetectAndResolve();
        // Has to follow detection: it takes an idle board in play to mean that detection found
        // nothing.
        AfterDetection();
    }

    /// <summary>Steps 3 on of the frame: while idle in play or the last pang, detect and run one resolution step.</summary>
    internal void DetectAndResolve()
    {
        if ((gameState != GameState.Play && gameState != GameState.LastPang) || Tweens.isTweening || _shuffling) return;

        var md = getMatchData(_arrayOfShapes, _FirstObject, _SecondObject);
        // The last pang lasts until a detection comes back empty. Finish then fails the state
        // check above, so the panel opens once.
        if (gameState == GameState.LastPang && md.matches.Count == 0)
        {
            gameState = GameState.Finish;
            TKEventManager.TriggerEvent(new TKPanelEvent("TimeOverPanel", TKPanelEvent.PanelEventType.Open));
            SetGemsShown(false);
        }
        if (md.matches.Count > 0)
        {
            ResolveStep(md);
        }
        else if (_FirstObject is not null && _SecondObject is not null)
        {
            // The swap matched nothing, so motion and grid are both reversed. Clearing the pair
            // afterwards keeps the next detection from taking the swap back for a new swap and
            // reversing it again.
            effects?.SwapRefused(_FirstObject, _SecondObject);
            DoSwapMotion(_FirstObject.transform, _SecondObject.transform);
            DoSwapTile(_FirstObject.gameObject, _SecondObject.gameObject, ref _arrayOfShapes);
            _FirstObject = null;
            _SecondObject = null;
        }
    }

    /// <summary>One resolution step: report, clear with effects, create at most one special gem, refill.</summary>
    void ResolveStep(MatchData md)
    {
        TKEventManager.TriggerEvent(new TKScoreComboEvent { NumMatch = md.matches.Count });
        // Reads the pair before it is cleared below; later cascade steps find it null and so do
        // not end the tutorial.
        BoardChanged(playerMove: _FirstObject is not null && _SecondObject is not null);
        effects?.StepCleared(md.matches);

        var rotation = transform.rotation;
        var matches = md.matches;
        _lingering.RemoveAll(static o => !EngineObject.Alive(o));
        for (int i = 0; i < matches.Count; i++)
        {
            var gem = matches[i];
            if (gem is null) continue;
            _audio?.PlayOneShot(MatchSound);
            if (_particleEffectWhenMatch is not null)
            {
                var p = gem.transform.position;
                var effect = Instantiate(_particleEffectWhenMatch, new Vector3(p.X, p.Y, -2), rotation);
                Destroy(effect, MatchEffectSeconds);
                _lingering.Add(effect);
            }
            // A placeholder takes the cell at once, so the grid has no gap while the old gem stays
            // visible for another 0.1 seconds.
            var empty = Instantiate(_emptyGem!, new Vector3(gem.x, gem.y, -1), rotation);
            _arrayOfShapes[gem.x, gem.y] = empty;
            empty.setPos(gem.x, gem.y);
            Destroy(gem.gameObject, ClearedGemLingerSeconds);
            // The gem has left the grid, so SetGemsShown no longer reaches it; this list lets a
            // pause hide it.
            _lingering.Add(gem.gameObject);
        }

        var specials = md.specialGems;
        if (specials.Count > 0 && Log.listening) Log.Info("Special Gems : " + specials);
        for (int i = 0; i < specials.Count; i++)
        {
            var record = specials[i];
            var template = getSpecialGem(record.color, record.type);
            // A failed lookup returns the Empty template, whose type differs from the record's, so
            // the record is skipped and the next one tried.
            if (template is null || template.color != record.color || template.type != record.type) continue;
            DestroyImmediate(_arrayOfShapes[record.x, record.y].gameObject);
            var made = Instantiate(template, new Vector3(record.x, record.y, -1), rotation);
            _arrayOfShapes[record.x, record.y] = made;
            made.setPos(record.x, record.y);
            effects?.SpecialMade(made);
            break;
        }

        _FirstObject = null;
        _SecondObject = null;
        // Runs after the special gem is placed, so that its cell no longer holds a placeholder
        // when the columns drop.
        DoEmptyDown(ref _arrayOfShapes);
    }

    void SetGemsShown(bool shown)
    {
        var grid = _arrayOfShapes;
        for (int x = 0; x < grid.GetLength(0); x++)
            for (int y = 0; y < grid.GetLength(1); y++)
                if (EngineObject.Alive(grid[x, y])) grid[x, y].gameObject.SetActive(shown);
    }

    /// <summary>Decorative sparkles: three fresh ones each tick, none once the round has finished.</summary>
    void DoShapeEffect()
    {
        // Old sparkles go before the state check, so the last three also disappear once the round
        // has finished.
        for (int i = 0; i < _currentParticleEffets.Count; i++) Destroy(_currentParticleEffets[i]);
        _currentParticleEffets.Clear();
        if (gameState == GameState.Finish || _particleEffect is null) return;
        for (int i = 0; i < 3; i++)
        {
            // These draws share Rand with the deal and the shuffle, so changing their number or
            // order changes later shuffles for the same seed.
            int column = Rand.Range(0, _gridWidth);
            int row = Rand.Range(0, _gridHeight);
            float r = Rand.Range(0f, 1000f);
            // Normalizing (0, 0, r, 100) gives a turn about z of 2·atan(r / 100): 0 gives 0°, 100
            // gives 90° and 1000 about 169°, so large angles are the more frequent.
            var turn = Quaternion.Normalize(new Quaternion(0, 0, r, 100));
            _currentParticleEffets.Add(Instantiate(_particleEffect, new Vector3(column, row, -2), turn));
        }
    }
}
