using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Records the round it stands in: it is the scene's first component, so on the round's first frame
/// it seeds the random source (before the board lays out its grid) and from then on writes each
/// frame's step and input and the round's button presses. A round being played back is seeded from
/// its replay instead and records nothing.
/// </summary>
public class RoundRecorder : Behaviour
{
    /// <summary>The recorder of the round being played, if any.</summary>
    public static RoundRecorder? current { get; private set; }

    /// <summary>The last round that reached its end in this run, compact; kept for "Watch your round" and the score's submission.</summary>
    public static byte[]? lastRound { get; private set; }

    /// <summary>Told each time a round has ended, with its replay, while the round's scene still stands.</summary>
    public static event Action<byte[]>? finished;

    /// <summary>The kind of round <see cref="lastRound"/> was: "weekly", "daily" (today's board), or null offline.</summary>
    public static string? lastRoundKind { get; private set; }

    static RoundRecorder() => World.Resetting += () => { current = null; lastRound = null; lastRoundKind = null; finished = null; };

    ReplayTokens? _tokens;
    long _seed;
    int _width, _height, _lastWidth, _lastHeight;
    bool _hints = true;
    float _hintDelay = 5f;

    public long seed => _seed;

    /// <summary>The round the server issued for this one; null offline.</summary>
    public string? roundId { get; private set; }

    /// <summary>The kind of the issued round; null offline.</summary>
    public string? roundKind { get; private set; }

    /// <summary>The engine's frame number of the round's first frame.</summary>
    public int firstFrame { get; private set; }

    protected override void Start()
    {
        if (ReplayPlayback.active is { } playback)
        {
            Rand.InitState(playback.replay.seed);
            return;
        }
        if (IssuedRound.Take() is { } issued)
        {
            // A round the server issued plays with the server's seed, and its replay names the round.
            _seed = issued.seed;
            roundId = issued.roundId;
            roundKind = issued.kind;
        }
        else
        {
            // Drawn from the app's random source, so that a run started with --seed plays the same round.
            _seed = ((long)Rand.Range(int.MinValue, int.MaxValue) << 32) ^ (uint)Rand.Range(int.MinValue, int.MaxValue);
        }
        Rand.InitState(_seed);
        firstFrame = Time.frameCount;
        _tokens = new ReplayTokens();
        if (FindObjectOfType<Main>() is { } board)
        {
            _hints = board.hintsOn;
            _hintDelay = board.hintDelaySeconds;
        }
        _width = _lastWidth = Screen.width;
        _height = _lastHeight = Screen.height;
        // This frame's step and input were read before the scene's components started.
        _tokens.Frame(Time.unscaledDeltaTime, Input.frame);
        World.inputRead += RecordFrame;
        RoundMarks.recorder = Marked;
        current = this;
    }

    protected override void OnDestroy() => Stop();

    void Stop()
    {
        World.inputRead -= RecordFrame;
        if (RoundMarks.recorder == Marked) RoundMarks.recorder = null;
        if (current == this) current = null;
    }

    void RecordFrame()
    {
        if (Screen.width != _lastWidth || Screen.height != _lastHeight)
        {
            _lastWidth = Screen.width;
            _lastHeight = Screen.height;
            _tokens!.Screen(_lastWidth, _lastHeight);
        }
        _tokens!.Frame(Time.unscaledDeltaTime, Input.frame);
    }

    void Marked(ReplayEventKind kind, bool inFrame) => _tokens?.Event(kind, inFrame);

    /// <summary>The round has ended: the recording is closed and kept as <see cref="lastRound"/>.</summary>
    public static byte[]? Finish()
    {
        if (current is not { _tokens: { } tokens } recorder) return null;
        tokens.Event(ReplayEventKind.End, World.stepping);
        recorder.Stop();
        lastRoundKind = recorder.roundKind;
        lastRound = ReplayCodec.Compose(RoundRules.Version, recorder._seed, recorder.roundId, recorder._width, recorder._height, recorder._hints, recorder._hintDelay, tokens);
        finished?.Invoke(lastRound);
        return lastRound;
    }
}
