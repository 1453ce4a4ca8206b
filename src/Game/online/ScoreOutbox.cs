using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Keeps every finished online round until the server has accepted or refused its score, so that a
/// busy or unreachable server loses no round: each is saved, encrypted as the other records are, in
/// the "Outbox" folder of the player's data folder, and sent one at a time, oldest due first. A
/// busy answer or no connection sends it again after a wait that doubles (with jitter, so that
/// many players do not come back at once), never sooner than the server's Retry-After; a refusal
/// is kept for the result screen and never sent again. Rounds left at exit are sent on the next start.
/// </summary>
public sealed class ScoreOutbox(TKServerManager manager)
{
    public const string Folder = "Outbox";
    const string Extension = ".dat";

    /// <summary>The wait after the first failed attempt; it doubles after each further one, up to <see cref="longestRetry"/>.</summary>
    internal static TimeSpan firstRetry = TimeSpan.FromSeconds(2);
    internal static readonly TimeSpan longestRetry = TimeSpan.FromMinutes(5);
    /// <summary>A Retry-After past this is taken as this: a wrong header must not hold a round for days.</summary>
    static readonly TimeSpan LongestRetryAfter = TimeSpan.FromHours(1);

    // A reset world is a game that ended: its sends stop as a closed program's would.
    static CancellationTokenSource _worldLife = new();
    static ScoreOutbox() => World.Resetting += () =>
    {
        _worldLife.Cancel();
        _worldLife = new CancellationTokenSource();
    };

    readonly List<RoundSend> _pending = [];
    TaskCompletionSource _wake = new(TaskCreationOptions.RunContinuationsAsynchronously);
    bool _pumping;
    bool _loaded;

    public IReadOnlyList<RoundSend> pending => _pending;

    /// <summary>Saves a finished round and starts sending it.</summary>
    public RoundSend Add(OutboxRound round)
    {
        if (round.fileName.Length == 0) round.fileName = "round-" + round.finishedTicks + "-" + Guid.NewGuid().ToString("N") + Extension;
        try
        {
            TKSaveLoadManager.Save(round, round.fileName, Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still sent in this run; only a restart before it is taken would lose it.
            Log.Warning("Outbox: " + round.fileName + " could not be saved: " + e.Message);
        }
        var send = new RoundSend(round) { dueAt = Environment.TickCount64 };
        _pending.Add(send);
        Wake();
        return send;
    }

    /// <summary>Takes up the rounds an earlier run left (once per run).</summary>
    public void LoadSaved()
    {
        if (_loaded) return;
        _loaded = true;
        var folder = TKSaveLoadManager.DetermineSavePath(Folder);
        if (!Directory.Exists(folder)) return;
        var found = new List<RoundSend>();
        foreach (var path in Directory.GetFiles(folder))
        {
            var name = Path.GetFileName(path);
            if (!name.EndsWith(Extension, StringComparison.Ordinal)) continue; // a temporary file, one kept aside
            if (TKSaveLoadManager.Load(typeof(OutboxRound), name, Folder) is OutboxRound round && round.fileName == name)
                found.Add(new RoundSend(round) { dueAt = Environment.TickCount64 });
        }
        _pending.AddRange(found.OrderBy(s => s.round.finishedTicks));
        if (found.Count > 0) Log.Info("Outbox: " + found.Count + " round(s) from an earlier run to send");
        Wake();
    }

    /// <summary>Something changed that may let a waiting round go now (a login, a new round).</summary>
    public void Wake()
    {
        if (_pending.Count == 0) return;
        if (!_pumping)
        {
            _pumping = true;
            // On the engine's thread, as all game code after an await: a round ended outside a frame starts it in the next one.
            if (SynchronizationContext.Current == World.engineContext) StartPump();
            else World.engineContext.Post(_ => StartPump(), null);
            return;
        }
        var woken = _wake;
        _wake = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        woken.TrySetResult();
    }

    void StartPump()
    {
        var life = _worldLife.Token;
        OnlineWork.Start(async () =>
        {
            try { await PumpAsync(life); }
            finally { _pumping = false; }
        }, "Outbox");
    }

    async Task PumpAsync(CancellationToken life)
    {
        while (!life.IsCancellationRequested && _pending.Count > 0)
        {
            DropExpired();
            var wake = _wake.Task;
            var next = _pending.Where(s => manager.canSendFor(s.round.ownerId)).MinBy(s => s.dueAt);
            long wait = next is null ? Timeout.Infinite : next.dueAt - Environment.TickCount64;
            if (next is not null && wait <= 0)
            {
                try { await SendAsync(next, life); }
                catch (OperationCanceledException) when (life.IsCancellationRequested) { return; }
                continue;
            }
            if (_pending.Count == 0) return;
            if (next is null)
            {
                // No session for any of them (offline, logged out, another account): a login wakes us, and whoever
                // waits for a first attempt need not wait for that.
                foreach (var waiting in _pending) waiting.FirstTryEnded();
            }
            using var sleep = CancellationTokenSource.CreateLinkedTokenSource(life);
            await Task.WhenAny(wake, Task.Delay(TimeSpan.FromMilliseconds(wait), sleep.Token));
            sleep.Cancel();
        }
    }

    async Task SendAsync(RoundSend send, CancellationToken life)
    {
        send.attempts++;
        var note = RetryAfterWatch.Watch();
        try
        {
            if (await manager.SendRoundAsync(send.round, life))
            {
                Settle(send, RoundSendState.Sent, null);
                Log.Info("Outbox: score " + send.round.score + " sent");
            }
            else Later(send, null); // no session could be had: as good as no connection
        }
        catch (Exception e) when (e is not OperationCanceledException || !life.IsCancellationRequested)
        {
            var failure = ScoreWriteFailure.Of(e);
            if (failure.refused)
            {
                Settle(send, RoundSendState.Refused, failure.message);
                Log.Warning("Outbox: score " + send.round.score + " refused: " + failure.message);
            }
            else
            {
                Later(send, note.retryAfter);
                Log.Warning("Outbox: score " + send.round.score + " not sent (attempt " + send.attempts + "): "
                    + OnlineErrors.Describe(e, TKServerManager.CurrentToken));
            }
        }
        finally
        {
            send.FirstTryEnded();
        }
    }

    void Later(RoundSend send, TimeSpan? retryAfter)
    {
        var backoff = Backoff(send.attempts);
        if (retryAfter is { } asked && asked > backoff) backoff = asked < LongestRetryAfter ? asked : LongestRetryAfter;
        send.dueAt = Environment.TickCount64 + (long)backoff.TotalMilliseconds;
    }

    /// <summary>The wait after <paramref name="attempts"/> failed attempts: doubling, capped, and spread by ±25 %.</summary>
    static TimeSpan Backoff(int attempts)
    {
        double ms = Math.Min(longestRetry.TotalMilliseconds, firstRetry.TotalMilliseconds * Math.Pow(2, Math.Min(attempts - 1, 30)));
        // the shared random, not the game's: a round's seeded draws must not depend on the network
        return TimeSpan.FromMilliseconds(ms * (0.75 + 0.5 * Random.Shared.NextDouble()));
    }

    void DropExpired()
    {
        long now = Clock.UtcNowTicks;
        foreach (var s in _pending.Where(s => s.round.expiresTicks <= now).ToList())
        {
            Settle(s, RoundSendState.Expired, null);
            Log.Warning("Outbox: score " + s.round.score + " dropped: its board closed before the server took it");
        }
    }

    void Settle(RoundSend send, RoundSendState state, string? refusal)
    {
        send.state = state;
        send.refusal = refusal;
        _pending.Remove(send);
        try
        {
            TKSaveLoadManager.DeleteSave(send.round.fileName, Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Outbox: " + send.round.fileName + " could not be deleted: " + e.Message);
        }
    }
}
