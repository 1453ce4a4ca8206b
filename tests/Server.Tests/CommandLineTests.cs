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

        var options = ServerCommandLine.Parse(["--port", "9000", "--graph=http://127.0.0.1:9999/", "--data", "/tmp/gf"], environment.GetValueOrDefault)!;

        Assert.Equal(9000, options.Port);
        Assert.Equal("from-environment", options.ServerKey);
        Assert.True(options.UsesPostgres);
        Assert.Equal(new Uri("http://127.0.0.1:9999/"), options.GraphBaseAddress);
        Assert.Equal("/tmp/gf", options.DataFolder);
        Assert.Equal(7351, options.SocialPort);
        Assert.Equal(TimeSpan.FromHours(2), options.SessionLifetime);
    }

    [Theory]
    [InlineData("--port", "70000")]
    [InlineData("--port", "many")]
    [InlineData("--bind", "not-an-address")]
    [InlineData("--session-hours", "0")]
    [InlineData("--unknown", "1")]
    public void Bad_settings_are_refused(string flag, string value)
    {
        Assert.Null(ServerCommandLine.Parse([flag, value], _ => null));
    }
}
