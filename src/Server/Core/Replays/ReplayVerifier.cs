using System.Threading.Channels;

namespace Gemfall.Server.Core.Replays;

/// <summary>
/// A bounded pool of workers that play replays off the request threads: a fixed number of threads,
/// each with its own <see cref="RulesSandbox"/>, fed by a queue of bounded length. A full queue is
/// refused at once rather than left to grow; each replay has a time budget of its own.
/// </summary>
public sealed class ReplayVerifier : IDisposable
{
    private readonly Channel<Job> _queue;
    private readonly Thread[] _workers;
    private readonly TimeSpan _budget;
    private readonly CancellationTokenSource _stopping = new();
    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _started;

    public ReplayVerifier(int workers, int queueLength, TimeSpan budget)
    {
        _budget = budget;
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

    /// <summary>Plays the replay and tells how it came out; <see cref="GameException"/> (503) when the queue is full.</summary>
    public Task<ReplayVerdict> VerifyAsync(byte[] replay, CancellationToken ct)
    {
        var job = new Job(replay, new TaskCompletionSource<ReplayVerdict>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_queue.Writer.TryWrite(job))
            throw new GameException(ErrorCode.Unavailable, "The server is busy checking scores; try again shortly.");
        return job.Result.Task.WaitAsync(ct);
    }

    /// <summary>Completes when every worker has loaded its copy of the rules (the first replay then pays nothing for it).</summary>
    public Task Ready => _ready.Task;

    private void Work()
    {
        RulesSandbox sandbox;
        try
        {
            sandbox = new RulesSandbox();
            sandbox.WarmUp();
        }
        catch (Exception e)
        {
            _ready.TrySetException(e);
            FailAll(e);
            return;
        }
        if (Interlocked.Increment(ref _started) == _workers.Length) _ready.TrySetResult();
        var reader = _queue.Reader;
        try
        {
            while (reader.WaitToReadAsync(_stopping.Token).AsTask().GetAwaiter().GetResult())
            {
                while (reader.TryRead(out var job))
                {
                    try
                    {
                        job.Result.TrySetResult(sandbox.Verify(job.Replay, _budget));
                    }
                    catch (Exception e)
                    {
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

    private void FailAll(Exception e)
    {
        while (_queue.Reader.TryRead(out var job)) job.Result.TrySetException(e);
    }

    public void Dispose()
    {
        _queue.Writer.TryComplete();
        _stopping.Cancel();
        foreach (var w in _workers) w.Join(TimeSpan.FromSeconds(5));
        FailAll(new ObjectDisposedException(nameof(ReplayVerifier)));
        _stopping.Dispose();
    }

    private sealed record Job(byte[] Replay, TaskCompletionSource<ReplayVerdict> Result);
}
