using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

// The settled board: the move search when it settles, and the reshuffle of a board left without a move.
public partial class Main
{
    /// <summary>The banner shown while the board shuffles; may be unset.</summary>
    public Text? shuffleText;

    public const string ShuffleMessage = "No moves left — shuffling";
    /// <summary>The banner is read before the gems move.</summary>
    public const float ShuffleHoldSeconds = 0.35f;
    /// <summary>The gems fly to their new cells with the ease of the falls.</summary>
    public const float ShuffleFlightSeconds = 0.5f;

    bool _shuffling;
    bool _shuffleFlying;
    float _shuffleClock;
    int _shuffleCount;
    // The settled board in front of the player has been searched for a move; cleared whenever it changes.
    bool _settleChecked;
    bool _settled;
    // Objects the board made that outlive their cell for a moment (cleared gems, bursts); pause hides them too.
    readonly List<GameObject> _lingering = new();

    /// <summary>True from the shuffle banner until the gems have landed; the round clock stands still meanwhile.</summary>
    public bool isShuffling => _shuffling;

    /// <summary>Shuffles since the round began.</summary>
    public int shuffleCount => _shuffleCount;

    /// <summary>Nothing falling, clearing, swapping or shuffling, no swap waiting for its detection, and no run on the board.</summary>
    internal bool isSettled =>
        !Tweens.isTweening && !_shuffling && (_FirstObject is null || _SecondObject is null) && !MoveFinder.HasRun(_arrayOfShapes, matchCount);

    /// <summary>After the frame's detection: a board idle in play that found nothing is settled.</summary>
    void AfterDetection()
    {
        _settled = gameState == GameState.Play && !Tweens.isTweening && !_shuffling
                   && (_FirstObject is null || _SecondObject is null);
        if (_settled && !_settleChecked)
        {
            _settleChecked = true;
            if (!MoveFinder.HasLegalMove(_arrayOfShapes, matchCount, _canTransitDiagonally)) StartShuffle();
        }
        UpdateHint();
        UpdateTutorial();
    }

    /// <summary>The grid changed under the player: a resolution step or a swap.</summary>
    void BoardChanged(bool playerMove)
    {
        _settleChecked = false;
        if (playerMove) TutorialDone();
    }

    void StartShuffle()
    {
        if (!BoardShuffler.Shuffle(_arrayOfShapes, matchCount, _canTransitDiagonally))
        {
            // Only a board with almost no room (a handful of cells, or nearly one colour) gets here.
            Log.Warning("No moves left and no arrangement of the gems has one");
            return;
        }
        _shuffleCount++;
        Log.Info(ShuffleMessage);
        _shuffling = true;
        _shuffleFlying = false;
        _shuffleClock = 0f;
        _settled = false;
        RemoveIndicator();
        _FirstObject = null;
        _SecondObject = null;
        EndHint();
        ShowShuffleBanner();
    }

    /// <summary>Each frame before input: holds the banner, then flies every gem to its new cell, then ends.</summary>
    void UpdateShuffle()
    {
        if (!_shuffling) return;
        _shuffleClock += Time.deltaTime;
        ShowShuffleBanner();
        if (!_shuffleFlying)
        {
            if (_shuffleClock < ShuffleHoldSeconds) return;
            _shuffleFlying = true;
            var grid = _arrayOfShapes;
            for (int x = 0; x < grid.GetLength(0); x++)
                for (int y = 0; y < grid.GetLength(1); y++)
                    Tweens.Move(grid[x, y].transform, new Vector3(x, y, -1), ShuffleFlightSeconds, Ease.OutQuart);
            return;
        }
        if (Tweens.isTweening) return;
        _shuffling = false;
        _settleChecked = false;
        ShowShuffleBanner();
    }

    /// <summary>The banner follows the shuffle, pops in over its first tenth of a second, and hides during a pause.</summary>
    void ShowShuffleBanner()
    {
        if (shuffleText is null) return;
        bool shown = _shuffling && gameState != GameState.Pause;
        if (shuffleText.gameObject.activeSelf != shown) shuffleText.gameObject.SetActive(shown);
        if (!shown) return;
        shuffleText.text = ShuffleMessage;
        float pop = Math.Clamp(_shuffleClock / 0.12f, 0f, 1f);
        float scale = 0.8f + 0.2f * (1f - (1f - pop) * (1f - pop));
        shuffleText.transform.localScale = new Vector3(scale, scale, 1f);
    }

    void SetEffectsShown(bool shown)
    {
        for (int i = 0; i < _lingering.Count; i++)
            if (EngineObject.Alive(_lingering[i])) _lingering[i].SetActive(shown);
        for (int i = 0; i < _currentParticleEffets.Count; i++)
            if (EngineObject.Alive(_currentParticleEffets[i])) _currentParticleEffets[i].SetActive(shown);
        if (EngineObject.Alive(_currentIndicator)) _currentIndicator!.SetActive(shown);
        SetHintShown(shown);
        ShowShuffleBanner();
    }
}
