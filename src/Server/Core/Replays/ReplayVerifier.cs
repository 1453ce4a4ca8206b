using System.Diagnostics;
using System.Threading.Channels;

namespace Gemfall.Server.Core.Replays;

/// <summary>
/// A bounded pool of workers that play replays off the request threads: a fixed number of threads,
/// each with its own <see cref="RulesSandbox"/>, fed by a queue of bounded length. What it admits is
/// bounded too: one check in flight per account, a full queue refused at once, a replay whose caller
/// has gone dropped before it plays (and stopped if it is playing), and one that waited longer than
/// <c>maxWait</c> refused with 503 rather than played late. Each replay has a time budget of its own.
/// </summary>
public sealed class ReplayVerifier : IDisposable
{
    public const string Busy = "The server is busy checking scores; try again shortly.";
    public const string WaitedTooLong = "The score waited too long to be checked; try again shortly.";

    private readonly Channel<Job> _queue;
    private readonly Thread[] _workers;
    private readonly TimeSpan _budget;
    private readonly TimeSpan _maxWait;
    private readonly bool _fullWarmUp;
    private readonly ChecksInFlight _inFlight = new();
    private readonly CancellationTokenSource _stopping = new();
    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _started;
    private long _dropped;
    private long _played;

    private readonly bool _lazy;
    private readonly TaskCompletionSource _asked = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _loaded = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// With <paramref name="loadOnFirstReplay"/> the rules are loaded (without the warm-up) when the first
    /// replay comes rather than at once: a server inside the game, where memory and the player's processor
    /// count for more than the first check's speed. That replay's wait starts once they are loaded. Without
    /// <paramref name="fullWarmUp"/> a worker loads the rules at start but does not bring them to full speed.
    /// </summary>
    public ReplayVerifier(int workers, int queueLength, TimeSpan budget, TimeSpan? maxWait = null, bool loadOnFirstReplay = false, bool fullWarmUp = true)
    {
        _budget = budget;
        _fullWarmUp = fullWarmUp;
        _maxWait = maxWait ?? TimeSpan.FromSeconds(2);
        _lazy = loadOnFirstReplay;
        if (_lazy) _ready.TrySetResult();
        _queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(Math.Max(1, queueLength))
        {
            FullMode = BoundedChannelFullMode.Wait, // TryWrite fails when full; nothing waits
            SingleWriter = false,
            SingleReader = false,
        });
        _workers = new Thread[Math.Max(1, workers)];
        for (var i = 0; i < _workers.Length; i++)
        {
            _workers[i] = new Thread(Work) { IsBackground = true, Name = $"replay verifier {i + 1}" };
            _workers[i].Start();
        }
    }

    public int Workers => _workers.Length;

    /// <summary>Workers that hold their copy of the rules.</summary>
    public int RulesLoaded => Volatile.Read(ref _started);

    /// <summary>Replays that were not played (or stopped) because their caller had gone or they waited too long.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Replays a worker has started to play.</summary>
    public long Played => Interlocked.Read(ref _played);

    private TimeSpan RetryAfter => _maxWait < TimeSpan.FromSeconds(1) ? TimeSpan.FromSeconds(1) : _maxWait;

    /// <summary>
    /// Plays <paramref name="owner"/>'s replay and tells how it came out. Refused with <see cref="GameException"/>:
    /// 429 when the owner already has one in flight, 503 with a time to retry when the queue is full or the
    /// replay waited too long for a worker.
    /// </summary>
    public async Task<ReplayVerdict> VerifyAsync(string owner, byte[] replay, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        if (_lazy)
        {
            _asked.TrySetResult();
            await _loaded.Task.WaitAsync(ct);
        }
        _inFlight.Enter(owner);
        // The owner's place is given back before its answer is (so that its next write, sent on that answer, finds
        // it free), and not before its replay has left the worker: a caller that hangs up does not free it early.
        var job = new Job(owner, replay, ct, Stopwatch.GetTimestamp());
        if (!_queue.Writer.TryWrite(job))
        {
            _inFlight.Leave(owner);
            throw new GameException(ErrorCode.Unavailable, Busy) { RetryAfter = RetryAfter };
        }
        try
        {
            return await job.Result.Task.WaitAsync(_maxWait, ct);
        }
        catch (TimeoutException)
        {
            // Not yet taken by a worker: it never will be. Already playing: it is nearly done, so its answer is awaited.
            if (job.TryDrop())
            {
                Interlocked.Increment(ref _dropped);
                _inFlight.Leave(owner);
                throw TooLate();
            }
            return await job.Result.Task.WaitAsync(ct);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            if (job.TryDrop())
            {
                Interlocked.Increment(ref _dropped);
                _inFlight.Leave(owner);
            }
            throw;
        }
    }

    private GameException TooLate() => new(ErrorCode.Unavailable, WaitedTooLong) { RetryAfter = RetryAfter };

    /// <summary>Accounts with a check waiting or playing.</summary>
    public int InFlight => _inFlight.Count;

    /// <summary>Completes when every worker has loaded its copy of the rules and brought it to full speed.</summary>
    public Task Ready => _ready.Task;

    private void Work()
    {
        if (_lazy && !FirstReplayAsked()) return;
        RulesSandbox sandbox;
        try
        {
            sandbox = new RulesSandbox();
            if (!_lazy) sandbox.WarmUp(_fullWarmUp);
        }
        catch (Exception e)
        {
            _ready.TrySetException(e);
            _loaded.TrySetException(e);
            FailAll(e);
            return;
        }
        if (Interlocked.Increment(ref _started) == _workers.Length) _ready.TrySetResult();
        _loaded.TrySetResult();
        var reader = _queue.Reader;
        try
        {
            while (reader.WaitToReadAsync(_stopping.Token).AsTask().GetAwaiter().GetResult())
            {
                while (reader.TryRead(out var job))
                {
                    if (!job.TryStart()) continue;
                    // A caller that has gone, or one that would be answered late: playing it would only spend a core.
                    if (job.Caller.IsCancellationRequested)
                    {
                        Interlocked.Increment(ref _dropped);
                        _inFlight.Leave(job.Owner);
                        job.Result.TrySetCanceled();
                        continue;
                    }
                    if (Stopwatch.GetElapsedTime(job.Queued) > _maxWait)
                    {
                        Interlocked.Increment(ref _dropped);
                        _inFlight.Leave(job.Owner);
                        job.Result.TrySetException(TooLate());
                        continue;
                    }
                    Interlocked.Increment(ref _played);
                    try
                    {
                        var verdict = sandbox.Verify(job.Replay, _budget, job.Caller);
                        if (job.Caller.IsCancellationRequested) Interlocked.Increment(ref _dropped);
                        _inFlight.Leave(job.Owner);
                        job.Result.TrySetResult(verdict);
                    }
                    catch (Exception e)
                    {
                        _inFlight.Leave(job.Owner);
                        job.Result.TrySetException(e);
                    }
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Shutting down.
        }
    }

    private bool FirstReplayAsked()
    {
        try
        {
            _asked.Task.Wait(_stopping.Token);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    private void FailAll(Exception e)
    {
        while (_queue.Reader.TryRead(out var job))
        {
            _inFlight.Leave(job.Owner);
            job.Result.TrySetException(e);
        }
    }

    public void Dispose()
    {
        _queue.Writer.TryComplete();
        _stopping.Cancel();
        foreach (var w in _workers) w.Join(TimeSpan.FromSeconds(5));
        FailAll(new ObjectDisposedException(nameof(ReplayVerifier)));
        _stopping.Dispose();
    }

    private sealed class Job(string owner, byte[] replay, CancellationToken caller, long queued)
    {
        private const int Waiting = 0, Playing = 1, Dropped = 2;
        private int _state = Waiting;

        public string Owner { get; } = owner;
        public byte[] Replay { get; } = replay;
        public CancellationToken Caller { get; } = caller;
        public long Queued { get; } = queued;
        public TaskCompletionSource<ReplayVerdict> Result { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>A worker takes the job; false when its caller dropped it first.</summary>
        public bool TryStart() => Interlocked.CompareExchange(ref _state, Playing, Waiting) == Waiting;

        /// <summary>The caller gives up on the job; false when a worker has already taken it.</summary>
        public bool TryDrop() => Interlocked.CompareExchange(ref _state, Dropped, Waiting) == Waiting;
    }
}
