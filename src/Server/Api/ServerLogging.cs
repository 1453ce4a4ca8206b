namespace Gemfall.Server.Api;

/// <summary>One console log for the server's parts; the framework's own chatter only when asked for detail.</summary>
public static class ServerLogging
{
    public static void Configure(ILoggingBuilder logging, LogLevel level, bool json = false)
    {
        logging.ClearProviders();
        if (json)
        {
            logging.AddJsonConsole(o =>
            {
                o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
                o.UseUtcTimestamp = true;
            });
        }
        else
        {
            logging.AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "HH:mm:ss ";
            });
        }
        logging.SetMinimumLevel(level);
        if (level > LogLevel.Debug)
        {
            logging.AddFilter("Microsoft", LogLevel.Warning);
            logging.AddFilter("System.Net.Http", LogLevel.Warning);
            // Its only lines are per-request detail; while its logger is on at all, the framework also starts a
            // trace activity and a log scope for every request, which nothing here reads.
            logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        }
    }
}
