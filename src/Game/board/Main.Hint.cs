using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

// Help on a settled board: the hint after the player has been idle, and the first round's tutorial.
public partial class Main
{
    /// <summary>Idle seconds on a settled board before a move is shown; 0 turns hints off.</summary>
    public float hintDelaySeconds = 5f;
    /// <summary>The player's switch in the options panel.</summary>
    public bool hintsOn = true;
    /// <summary>Reads the player's switch again; asked each time play resumes, since the options panel opens only while paused. May be unset.</summary>
    public Func<bool>? readHintsSwitch;
    /// <summary>Called once when the tutorial is done for good, so that the profile keeps it. May be unset.</summary>
    public Action? onTutorialDone;
    /// <summary>The glow laid under each gem of the hint, over the background squares; may be unset.</summary>
    public GameObject? _hintGlow;
    /// <summary>The first-round overlay that shows a swipe; may be unset.</summary>
    public BoardTutorial? tutorial;
    /// <summary>Show the tutorial until the player's first swap that matches (the profile's first round).</summary>
    public bool showTutorial;

    public const float HintPulseSeconds = 1.1f;
    const float HintPulseScale = 0.09f;

    float _idleSeconds;
    float _hintClock;
    Gem? _hintA;
    Gem? _hintB;
    readonly GameObject?[] _hintGlows = new GameObject?[2];

    /// <summary>The two gems of the hint on show, or none.</summary>
    internal (Gem a, Gem b)? shownHint => _hintA is not null && _hintB is not null ? (_hintA, _hintB) : null;

    static bool PointerActive => Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0) || Input.GetMouseButton(0);

    void UpdateHint()
    {
        if (!_settled || PointerActive)
        {
            _idleSeconds = 0f;
            EndHint();
            return;
        }
        if (!hintsOn || hintDelaySeconds <= 0f) return;
        _idleSeconds += Time.deltaTime;
        if (_hintA is null && _idleSeconds >= hintDelaySeconds) ShowHint();
        if (_hintA is not null) PulseHint();
    }

    void ShowHint()
    {
        if (!MoveFinder.TryFindBestMove(_arrayOfShapes, matchCount, _canTransitDiagonally, out var move)) return;
        _hintA = _arrayOfShapes[move.ax, move.ay];
        _hintB = _arrayOfShapes[move.bx, move.by];
        _hintClock = 0f;
        if (_hintGlow is not null)
        {
            _hintGlows[0] = Instantiate(_hintGlow, new Vector3(move.ax, move.ay, 0f), transform.rotation);
            _hintGlows[1] = Instantiate(_hintGlow, new Vector3(move.bx, move.by, 0f), transform.rotation);
        }
        PulseHint();
    }

    /// <summary>A slow swell of the two gems and their glows, from rest and back to rest each period.</summary>
    void PulseHint()
    {
        _hintClock += Time.deltaTime;
        float wave = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * _hintClock / HintPulseSeconds);
        var gemScale = new Vector3(1f + HintPulseScale * wave, 1f + HintPulseScale * wave, 1f);
        if (EngineObject.Alive(_hintA)) _hintA!.transform.localScale = gemScale;
        if (EngineObject.Alive(_hintB)) _hintB!.transform.localScale = gemScale;
        foreach (var glow in _hintGlows)
        {
            if (!EngineObject.Alive(glow)) continue;
            glow!.transform.localScale = new Vector3(0.95f + 0.2f * wave, 0.95f + 0.2f * wave, 1f);
            if (glow.GetComponent<SpriteRenderer>() is { } r) r.color = r.color.WithAlpha(0.5f + 0.5f * wave);
        }
    }

    void EndHint()
    {
        if (EngineObject.Alive(_hintA)) _hintA!.transform.localScale = Vector3.One;
        if (EngineObject.Alive(_hintB)) _hintB!.transform.localScale = Vector3.One;
        _hintA = null;
        _hintB = null;
        for (int i = 0; i < _hintGlows.Length; i++)
        {
            if (EngineObject.Alive(_hintGlows[i])) Destroy(_hintGlows[i]);
            _hintGlows[i] = null;
        }
    }

    void SetHintShown(bool shown)
    {
        foreach (var glow in _hintGlows)
            if (EngineObject.Alive(glow)) glow!.SetActive(shown);
        if (tutorial is not null) tutorial.paused = !shown;
    }

    void OnResumed()
    {
        if (readHintsSwitch is null) return;
        bool was = hintsOn;
        hintsOn = readHintsSwitch();
        if (hintsOn != was) RoundMarks.Mark(hintsOn ? ReplayEventKind.HintsOn : ReplayEventKind.HintsOff);
    }

    /// <summary>While the tutorial is on, every settled board of play shows a swipe on one of its moves.</summary>
    void UpdateTutorial()
    {
        if (!showTutorial || tutorial is null) return;
        if (!_settled)
        {
            if (tutorial.showing) tutorial.Hide();
            return;
        }
        if (tutorial.showing) return;
        if (MoveFinder.TryFindBestMove(_arrayOfShapes, matchCount, _canTransitDiagonally, out var move)) tutorial.Show(move);
    }

    /// <summary>The first swap that matched: the tutorial goes for good.</summary>
    void TutorialDone()
    {
        if (!showTutorial) return;
        showTutorial = false;
        tutorial?.Hide();
        onTutorialDone?.Invoke();
    }
}
