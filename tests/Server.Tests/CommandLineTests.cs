/*
 * Checks how ServerCommandLine.Parse turns an argument array and a variable lookup into server
 * options. The lookup is a delegate, so each test supplies its own dictionary or a function that
 * returns null, and the environment of the test process plays no part. GetValueOrDefault gives
 * null for a missing name, which leaves that setting to its flag or default. Refused input comes
 * back as null, so the calls expected to succeed use the null-forgiving operator.
 */
namespace Gemfall.Server.Tests;

public class CommandLineTests
{
    [Fact]
    public void Flags_override_environment_variables_which_override_defaults()
    {
        var environment = new Dictionary<string, string>
        {
            ["GEMFALL_SERVER_PORT"] = "8000",
            ["GEMFALL_SERVER_KEY"] = "from-environment",
            ["GEMFALL_SERVER_DATABASE"] = "Host=db;Username=u",
        };

        // The port is set in both sources, so 9000 instead of 8000 shows the flag winning. One
        // call also covers both spellings, a value in the next argument and a value after an
        // equals sign.
        var options = ServerCommandLine.Parse(["--port", "9000", "--graph=http://127.0.0.1:9999/", "--data", "/tmp/gf"], environment.GetValueOrDefault)!;

        Assert.Equal(9000, options.Port);
        Assert.Equal("from-environment", options.ServerKey);
        Assert.True(options.UsesPostgres);
        Assert.Equal(new Uri("http://127.0.0.1:9999/"), options.GraphBaseAddress);
        Assert.Equal("/tmp/gf", options.DataFolder);
        Assert.Equal(7351, options.SocialPort);
        Assert.Equal(TimeSpan.FromHours(2), options.SessionLifetime);
        Assert.Equal((null, false, 0), (options.MetricsPort, options.JsonLog, options.TrustedProxies.Count));
    }

    [Fact]
    public void Operator_settings_are_read_from_flags_and_variables()
    {
        // The space after the comma and the capitals test that list entries are trimmed and the
        // format is matched whatever its case.
        var environment = new Dictionary<string, string> { ["GEMFALL_TRUSTED_PROXIES"] = "10.0.0.5, ::1", ["GEMFALL_LOG_FORMAT"] = "JSON" };

        var options = ServerCommandLine.Parse(["--metrics-port", "9100", "--metrics-bind", "10.0.0.9"], environment.GetValueOrDefault)!;

        Assert.Equal((9100, "10.0.0.9", true), (options.MetricsPort, options.MetricsBindAddress, options.JsonLog));
        Assert.Equal(["10.0.0.5", "::1"], options.TrustedProxies.Select(a => a.ToString()));
    }

    [Fact]
    public void The_rounds_bounds_are_read_from_flags_and_variables()
    {
        var environment = new Dictionary<string, string> { ["GEMFALL_ROUND_LATE_PERCENT"] = "25" };

        var options = ServerCommandLine.Parse(["--rounds-per-hour", "30", "--round-early-seconds", "1.5", "--round-late-seconds", "45"], environment.GetValueOrDefault)!;
        var defaults = ServerCommandLine.Parse([], _ => null)!;

        // The late percentage becomes a fraction: 25 turns into 0.25, and the default of 0.10 is
        // ten percent.
        Assert.Equal((30, TimeSpan.FromSeconds(1.5), 0.25, TimeSpan.FromSeconds(45)), (options.RoundsPerHour, options.RoundEarlyTolerance, options.RoundLateFraction, options.RoundLateMargin));
        Assert.Equal((60, TimeSpan.FromSeconds(2), 0.10, TimeSpan.FromSeconds(30)), (defaults.RoundsPerHour, defaults.RoundEarlyTolerance, defaults.RoundLateFraction, defaults.RoundLateMargin));
    }

    [Theory]
    [InlineData(null, null, true)] // on unless told otherwise
    [InlineData("off", null, false)]
    [InlineData(null, "off", false)]
    [InlineData("on", "off", true)]
    public void Score_checking_is_set_by_flag_or_variable(string? flag, string? variable, bool verifying)
    {
        var environment = new Dictionary<string, string>();
        if (variable is not null) environment["GEMFALL_VERIFY_SCORES"] = variable;
        // A null leaves the flag out altogether, so the row with two nulls reaches the default.
        string[] args = flag is null ? [] : ["--verify-scores", flag];

        Assert.Equal(verifying, ServerCommandLine.Parse(args, environment.GetValueOrDefault)!.VerifyScores);
    }

    [Theory]
    [InlineData("--verify-scores", "maybe")]
    [InlineData("--port", "70000")]
    [InlineData("--port", "many")]
    [InlineData("--bind", "not-an-address")]
    [InlineData("--session-hours", "0")]
    [InlineData("--rounds-per-hour", "0")]
    [InlineData("--round-late-percent", "-5")]
    [InlineData("--unknown", "1")]
    [InlineData("--log-format", "xml")]
    [InlineData("--metrics-port", "-1")]
    [InlineData("--trusted-proxies", "10.0.0.1,proxy")]
    public void Bad_settings_are_refused(string flag, string value)
    {
        // Parse must return null, not throw: 70000 is above the highest port, 65535, and one bad
        // entry, proxy, spoils a list whose first address is valid.
        Assert.Null(ServerCommandLine.Parse([flag, value], _ => null));
    }
}
