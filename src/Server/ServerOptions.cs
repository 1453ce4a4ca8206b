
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

    /// <summary>Largest request body accepted, in bytes.</summary>
    public int MaxBodyBytes { get; init; } = 4096;

    /// <summary>True when <see cref="DatabaseConnectionString"/> names a PostgreSQL server.</summary>
    public bool UsesPostgres =>
        DatabaseConnectionString is { } cs && cs.Contains("Host=", StringComparison.OrdinalIgnoreCase);
}
