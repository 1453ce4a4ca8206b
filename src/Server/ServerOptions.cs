
namespace Gemfall.Server;

/// <summary>Everything a caller can change about one server instance.</summary>
public sealed record ServerOptions
{
    public const string DefaultServerKey = "qwlbtfendo!rixvuzzp";

    /// <summary>HTTP port of the game API; 0 picks a free port.</summary>
    public int Port { get; init; } = 7350;

    /// <summary>Port of the stand-in social network (used only when <see cref="GraphBaseAddress"/> is null); 0 picks a free port.</summary>
    public int SocialPort { get; init; } = 7351;

    public string BindAddress { get; init; } = "127.0.0.1";

    /// <summary>Holds the SQLite file and the token signing secret.</summary>
    public string DataFolder { get; init; } = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
        "Gemfall", "server");

    public string ServerKey { get; init; } = DefaultServerKey;

    /// <summary>Null: SQLite file in <see cref="DataFolder"/>. A string with "Host=": PostgreSQL. Anything else: a SQLite connection string.</summary>
    public string? DatabaseConnectionString { get; init; }

    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromHours(2);
    public TimeSpan RefreshLifetime { get; init; } = TimeSpan.FromDays(7);

    /// <summary>Where Facebook tokens are checked; null serves and uses our stand-in social network.</summary>
    public Uri? GraphBaseAddress { get; init; }

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public LogLevel LogLevel { get; init; } = LogLevel.Warning;

    /// <summary>Authentication calls allowed per client address per second (sustained); 0 turns the limit off.</summary>
    public int AuthRatePerSecond { get; init; } = 20;

    /// <summary>Authentication calls a client address may make in one burst.</summary>
    public int AuthRateBurst { get; init; } = 60;

    /// <summary>
    /// How often a client address's bucket gains <see cref="AuthRatePerSecond"/> tokens: a second, so the rate is per
    /// second; a test shortens it to see a refill without waiting a second.
    /// </summary>
    public TimeSpan AuthRateRefill { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Largest request body accepted, in bytes.</summary>
    public int MaxBodyBytes { get; init; } = 4096;

    /// <summary>Port of the Prometheus "/metrics" page, served apart from the game API and without authentication; null serves none.</summary>
    public int? MetricsPort { get; init; }

    /// <summary>Address of the metrics page: keep it on a network only the operator's scraper reaches.</summary>
    public string MetricsBindAddress { get; init; } = "127.0.0.1";

    /// <summary>Peers whose X-Forwarded-For header names the client (a reverse proxy in front of this server); empty trusts none.</summary>
    public IReadOnlyList<System.Net.IPAddress> TrustedProxies { get; init; } = [];

    /// <summary>One JSON object per log line on the console, for log collectors, instead of plain text.</summary>
    public bool JsonLog { get; init; }

    /// <summary>Largest body of a score write, which carries the round's replay.</summary>
    public int MaxScoreBodyBytes { get; init; } = 80 * 1024;

    /// <summary>Scores are written only when their replay, played by the game's rules, makes exactly that score.</summary>
    public bool VerifyScores { get; init; } = true;

    /// <summary>
    /// Threads that play replays; each holds its own copy of the rules. One per core, up to 8: a checked write's
    /// own handling is a twentieth of its replay, and at 64 clients on 8 cores 8 workers gave 1.6-2.5 times the
    /// writes a second of 4 (docs/figures.md); more than 8 was not measured.
    /// </summary>
    public int VerifyWorkers { get; init; } = Math.Clamp(Environment.ProcessorCount, 1, 8);

    /// <summary>Replays that may wait for a worker; a write beyond that is answered 503.</summary>
    public int VerifyQueueLength { get; init; } = 256;

    /// <summary>The checkers load the game's rules on the first score rather than before the server listens.</summary>
    public bool LoadRulesOnFirstScore { get; init; }

    /// <summary>Time one replay may take to play before it is refused.</summary>
    public TimeSpan VerifyBudget { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// With checking on, a score must name a round this server issued and keep its rules. Off only for benchmarks that
    /// write the same played rounds again and again to measure the replay check alone.
    /// </summary>
    internal bool RequireIssuedRounds { get; init; } = true;

    /// <summary>Rounds ("start_round") one account may be issued in an hour: a person plays at most one a minute.</summary>
    public int RoundsPerHour { get; init; } = Core.Rounds.RoundPolicy.Default.PerHour;

    /// <summary>How much sooner than its replay's game time after its issue a round may end (clocks that run a little apart).</summary>
    public TimeSpan RoundEarlyTolerance { get; init; } = Core.Rounds.RoundPolicy.Default.EarlyTolerance;

    /// <summary>How much longer than its replay's game time a round may take, as a fraction of that time, before <see cref="RoundLateMargin"/> is added.</summary>
    public double RoundLateFraction { get; init; } = Core.Rounds.RoundPolicy.Default.LateFraction;

    /// <summary>How much later than its stretched game time after its issue a round may end (a start, a finish or a machine that fell behind).</summary>
    public TimeSpan RoundLateMargin { get; init; } = Core.Rounds.RoundPolicy.Default.LateMargin;

    /// <summary>
    /// Each worker brings its copy of the rules to full speed before the server listens (a few seconds: it
    /// checks its own round until the runtime stops compiling); off, it only loads them (a server of one player).
    /// </summary>
    public bool VerifyFullWarmUp { get; init; } = true;

    /// <summary>Longest a replay may wait for a worker; past it the write is answered 503 with Retry-After instead of being played late.</summary>
    public TimeSpan VerifyMaxWait { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Score writes an account may make in one burst; 0 turns the account limit off. A round lasts over a minute.</summary>
    public int ScoreWriteAccountBurst { get; init; } = 20;

    /// <summary>Score writes an account may make per minute, sustained.</summary>
    public int ScoreWriteAccountPerMinute { get; init; } = 6;

    /// <summary>Score writes a client address may make in one burst; 0 turns the address limit off. Many players may share an address.</summary>
    public int ScoreWriteAddressBurst { get; init; } = 600;

    /// <summary>Score writes a client address may make per second, sustained (about 3,600 players a minute behind one address).</summary>
    public int ScoreWriteAddressPerSecond { get; init; } = 60;

    /// <summary>How long a stop waits for requests and sockets to finish before it cuts them off.</summary>
    public TimeSpan StopDeadline { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>True when <see cref="DatabaseConnectionString"/> names a PostgreSQL server.</summary>
    public bool UsesPostgres =>
        DatabaseConnectionString is { } cs && cs.Contains("Host=", StringComparison.OrdinalIgnoreCase);

    /// <summary>The SQLite connection string: the one given, or the file in the data folder.</summary>
    public string SqliteConnectionString =>
        DatabaseConnectionString ?? $"Data Source={Path.Combine(DataFolder, "gemfall.db")}";
}
