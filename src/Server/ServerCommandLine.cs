/*
 * Builds the ServerOptions for a start from environment variables and command-line flags. Parse
 * gathers the raw texts of both into one dictionary, environment first, so that a flag overwrites
 * its variable. Only then does it convert them, one setting at a time, onto a ServerOptions whose
 * own defaults stand for what was not given. The small helpers at the end throw on a value out of
 * range, and Parse turns that into a message on standard error and a null result.
 */
using System.Globalization;

namespace Gemfall.Server;

/// <summary>Settings of the stand-alone server from flags and GEMFALL_* environment variables.</summary>
public static class ServerCommandLine
{
    /// <summary>
    /// Printed for help and after every error. The defaults named here are only text: the values
    /// come from ServerOptions, so a changed default must be changed here as well.
    /// </summary>
    public const string Usage = """
        Usage: Gemfall.Server [options]
          --port N              HTTP port (GEMFALL_SERVER_PORT, default 7350; 0 = any free port)
          --bind ADDRESS        address to listen on (GEMFALL_SERVER_BIND, default 127.0.0.1)
          --data DIR            data folder: SQLite file and token secret (GEMFALL_SERVER_DATA)
          --database CS         PostgreSQL connection string "Host=…" or SQLite "Data Source=…" (GEMFALL_SERVER_DATABASE)
          --server-key KEY      server key of the authentication calls (GEMFALL_SERVER_KEY)
          --graph URL           Graph API base address for Facebook tokens (GEMFALL_GRAPH_BASE; none = stand-in network)
          --social-port N       port of the stand-in social network (GEMFALL_SOCIAL_PORT, default 7351)
          --session-hours H     session token lifetime (GEMFALL_SESSION_HOURS, default 2)
          --refresh-days D      refresh token lifetime (GEMFALL_REFRESH_DAYS, default 7)
          --auth-rate N         authentication calls per second per address, 0 = unlimited (GEMFALL_AUTH_RATE, default 20)
          --verify-scores on|off  write a score only when its replay makes it (GEMFALL_VERIFY_SCORES, default on)
          --score-write-burst N score writes an account may make at once, 0 = no account limit (GEMFALL_SCORE_WRITE_BURST, default 20)
          --verify-workers N    threads that check replays (GEMFALL_VERIFY_WORKERS, default: one per core)
          --rounds-per-hour N   rounds start_round issues one account in an hour (GEMFALL_ROUNDS_PER_HOUR, default 60)
          --round-early-seconds S  how much sooner than its game time after issue a round may end (GEMFALL_ROUND_EARLY_SECONDS, default 2)
          --round-late-percent P   how much longer than its game time a round may take, in percent (GEMFALL_ROUND_LATE_PERCENT, default 10)
          --round-late-seconds S   and how many seconds more on top (GEMFALL_ROUND_LATE_SECONDS, default 30)
          --log LEVEL           Trace, Debug, Information, Warning, Error (GEMFALL_LOG, default Information)
          --log-format FORMAT   text or json, one JSON object a line (GEMFALL_LOG_FORMAT, default text)
          --metrics-port N      serve Prometheus metrics at /metrics on this port, unauthenticated (GEMFALL_METRICS_PORT; default none)
          --metrics-bind ADDR   address of the metrics port (GEMFALL_METRICS_BIND, default 127.0.0.1)
          --trusted-proxies IPS comma-separated proxy addresses whose X-Forwarded-For is believed (GEMFALL_TRUSTED_PROXIES; default none)
        """;

    /// <summary>
    /// Serves two purposes: it lists the flags that are accepted, and its values are the
    /// environment variables that are read. A new setting needs an entry here, a conversion in
    /// Parse under exactly the same variable name, and a line in Usage. Flags are case-sensitive,
    /// so --Port is unknown.
    /// </summary>
    private static readonly Dictionary<string, string> FlagToVariable = new(StringComparer.Ordinal)
    {
        ["--port"] = "GEMFALL_SERVER_PORT",
        ["--bind"] = "GEMFALL_SERVER_BIND",
        ["--data"] = "GEMFALL_SERVER_DATA",
        ["--database"] = "GEMFALL_SERVER_DATABASE",
        ["--server-key"] = "GEMFALL_SERVER_KEY",
        ["--graph"] = "GEMFALL_GRAPH_BASE",
        ["--social-port"] = "GEMFALL_SOCIAL_PORT",
        ["--session-hours"] = "GEMFALL_SESSION_HOURS",
        ["--refresh-days"] = "GEMFALL_REFRESH_DAYS",
        ["--auth-rate"] = "GEMFALL_AUTH_RATE",
        ["--verify-scores"] = "GEMFALL_VERIFY_SCORES",
        ["--score-write-burst"] = "GEMFALL_SCORE_WRITE_BURST",
        ["--verify-workers"] = "GEMFALL_VERIFY_WORKERS",
        ["--rounds-per-hour"] = "GEMFALL_ROUNDS_PER_HOUR",
        ["--round-early-seconds"] = "GEMFALL_ROUND_EARLY_SECONDS",
        ["--round-late-percent"] = "GEMFALL_ROUND_LATE_PERCENT",
        ["--round-late-seconds"] = "GEMFALL_ROUND_LATE_SECONDS",
        ["--log"] = "GEMFALL_LOG",
        ["--log-format"] = "GEMFALL_LOG_FORMAT",
        ["--metrics-port"] = "GEMFALL_METRICS_PORT",
        ["--metrics-bind"] = "GEMFALL_METRICS_BIND",
        ["--trusted-proxies"] = "GEMFALL_TRUSTED_PROXIES",
    };

    /// <summary>The options, or null after printing what was wrong.</summary>
    public static ServerOptions? Parse(string[] args, Func<string, string?> environment)
    {
        // Keyed by variable name for both sources, which is what lets a flag replace the
        // environment's value.
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var variable in FlagToVariable.Values)
        {
            // A variable set to empty text counts as not set, so the default stays.
            if (environment(variable) is { Length: > 0 } value) values[variable] = value;
        }
        for (var i = 0; i < args.Length; i++)
        {
            // Help gives null just as an error does, but on standard output. Nothing has been
            // converted yet, so it works even when a variable holds a bad value.
            if (args[i] is "-h" or "--help") { Console.WriteLine(Usage); return null; }
            var flag = args[i];
            string? inline = null;
            // Splits at the first equals sign only, so --database=Host=db gives the flag
            // --database and the value Host=db. Without a sign the index is -1 and the argument
            // stays whole, its value expected in the next one.
            if (flag.IndexOf('=') is var eq and > 0) (flag, inline) = (flag[..eq], flag[(eq + 1)..]);
            if (!FlagToVariable.TryGetValue(flag, out var key) || (inline is null && i + 1 >= args.Length))
            {
                Console.Error.WriteLine($"Unknown or incomplete option: {args[i]}\n{Usage}");
                return null;
            }
            // The next argument is taken as the value whatever it looks like, and the increment
            // keeps the loop from reading it as a flag. A flag given twice keeps its last value.
            values[key] = inline ?? args[++i];
        }

        try
        {
            // Each line below replaces the options with a copy that differs in one property, so
            // settings that were not given keep what this line starts with.
            var options = new ServerOptions { LogLevel = LogLevel.Information };
            if (values.TryGetValue("GEMFALL_SERVER_PORT", out var port)) options = options with { Port = Port(port) };
            // Only a literal IP address is accepted; a host name such as localhost throws
            // FormatException and is reported as a bad setting.
            if (values.TryGetValue("GEMFALL_SERVER_BIND", out var bind)) options = options with { BindAddress = System.Net.IPAddress.Parse(bind).ToString() };
            // A relative folder is resolved once, against the directory the process was started in
            // or has since moved to.
            if (values.TryGetValue("GEMFALL_SERVER_DATA", out var data)) options = options with { DataFolder = Path.GetFullPath(data) };
            if (values.TryGetValue("GEMFALL_SERVER_DATABASE", out var database)) options = options with { DatabaseConnectionString = database };
            if (values.TryGetValue("GEMFALL_SERVER_KEY", out var key)) options = options with { ServerKey = key };
            if (values.TryGetValue("GEMFALL_GRAPH_BASE", out var graph)) options = options with { GraphBaseAddress = new Uri(graph, UriKind.Absolute) };
            if (values.TryGetValue("GEMFALL_SOCIAL_PORT", out var social)) options = options with { SocialPort = Port(social) };
            // Fractions are allowed: 1.5 gives 90 minutes. A number too large for a TimeSpan
            // throws OverflowException, which is caught below.
            if (values.TryGetValue("GEMFALL_SESSION_HOURS", out var hours)) options = options with { SessionLifetime = TimeSpan.FromHours(Positive(hours)) };
            if (values.TryGetValue("GEMFALL_REFRESH_DAYS", out var days)) options = options with { RefreshLifetime = TimeSpan.FromDays(Positive(days)) };
            if (values.TryGetValue("GEMFALL_AUTH_RATE", out var rate)) options = options with { AuthRatePerSecond = int.Parse(rate, CultureInfo.InvariantCulture) };
            if (values.TryGetValue("GEMFALL_VERIFY_SCORES", out var verify)) options = options with { VerifyScores = OnOff(verify) };
            if (values.TryGetValue("GEMFALL_SCORE_WRITE_BURST", out var burst)) options = options with { ScoreWriteAccountBurst = int.Parse(burst, CultureInfo.InvariantCulture) };
            if (values.TryGetValue("GEMFALL_VERIFY_WORKERS", out var workers)) options = options with { VerifyWorkers = (int)Positive(workers) };
            // Zero is refused here, unlike the score write burst, where zero means no account
            // limit.
            if (values.TryGetValue("GEMFALL_ROUNDS_PER_HOUR", out var rounds)) options = options with { RoundsPerHour = int.Parse(rounds, CultureInfo.InvariantCulture) is var n and > 0 ? n : throw new FormatException($"{rounds} must be positive.") };
            if (values.TryGetValue("GEMFALL_ROUND_EARLY_SECONDS", out var early)) options = options with { RoundEarlyTolerance = TimeSpan.FromSeconds(NotNegative(early)) };
            // Given in percent but kept as a fraction, the form RoundPolicy.LateFraction has. 10
            // becomes 0.10, so with a margin of 30 seconds a game of 100 seconds may end up to 140
            // seconds after issue.
            if (values.TryGetValue("GEMFALL_ROUND_LATE_PERCENT", out var percent)) options = options with { RoundLateFraction = NotNegative(percent) / 100 };
            if (values.TryGetValue("GEMFALL_ROUND_LATE_SECONDS", out var late)) options = options with { RoundLateMargin = TimeSpan.FromSeconds(NotNegative(late)) };
            // An unknown level name throws ArgumentException, one reason the catch below lists
            // that type.
            if (values.TryGetValue("GEMFALL_LOG", out var log)) options = options with { LogLevel = Enum.Parse<LogLevel>(log, ignoreCase: true) };
            if (values.TryGetValue("GEMFALL_LOG_FORMAT", out var format))
            {
                options = options with { JsonLog = format.ToLowerInvariant() switch { "json" => true, "text" => false, _ => throw new FormatException($"Log format {format} is neither text nor json.") } };
            }
            if (values.TryGetValue("GEMFALL_METRICS_PORT", out var metrics)) options = options with { MetricsPort = Port(metrics) };
            if (values.TryGetValue("GEMFALL_METRICS_BIND", out var metricsBind)) options = options with { MetricsBindAddress = System.Net.IPAddress.Parse(metricsBind).ToString() };
            if (values.TryGetValue("GEMFALL_TRUSTED_PROXIES", out var proxies))
            {
                // Blank entries are dropped, but one bad address refuses the whole list. ToArray
                // makes the parsing happen inside this try; left lazy, it would throw later,
                // beyond the catch.
                options = options with
                {
                    TrustedProxies = proxies.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(System.Net.IPAddress.Parse).ToArray(),
                };
            }
            return options;
        }
        catch (Exception error) when (error is FormatException or ArgumentException or OverflowException or UriFormatException)
        {
            // The filter names the exceptions that bad text raises in the conversions above;
            // anything else goes on to the caller.
            Console.Error.WriteLine($"Bad setting: {error.Message}\n{Usage}");
            return null;
        }
    }

    /// <summary>
    /// Zero passes because it asks for any free port. 70000 fails the range test, while a number
    /// beyond int already overflows in the parse.
    /// </summary>
    private static int Port(string text)
    {
        var port = int.Parse(text, CultureInfo.InvariantCulture);
        return port is >= 0 and <= 65535 ? port : throw new FormatException($"Port {port} is out of range.");
    }

    /// <summary>
    /// Other words throw instead of counting as off, so a typing mistake cannot silently turn a
    /// setting off.
    /// </summary>
    private static bool OnOff(string text) => text.ToLowerInvariant() switch
    {
        "on" or "true" or "1" => true,
        "off" or "false" or "0" => false,
        _ => throw new FormatException($"{text} must be on or off."),
    };

    /// <summary>
    /// Zero is allowed, which sets a tolerance or margin to nothing. The invariant culture reads
    /// 2.5 alike on every machine, and NaN fails the comparison and is refused.
    /// </summary>
    private static double NotNegative(string text)
    {
        var value = double.Parse(text, CultureInfo.InvariantCulture);
        return value >= 0 ? value : throw new FormatException($"{text} must not be negative.");
    }

    /// <summary>
    /// Zero is refused as well: a token with no lifetime would already be expired when issued.
    /// </summary>
    private static double Positive(string text)
    {
        var value = double.Parse(text, CultureInfo.InvariantCulture);
        return value > 0 ? value : throw new FormatException($"{text} must be positive.");
    }
}
