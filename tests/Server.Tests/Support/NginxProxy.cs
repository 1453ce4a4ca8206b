/*
 * Starts a real nginx in front of servers on loopback, so that tests can send calls through a
 * proxy. Find locates the program, and StartAsync writes a configuration into a new temporary
 * folder, starts the process and returns once its port accepts connections. Everything nginx
 * writes goes into that folder, which DisposeAsync deletes after ending the process.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Gemfall.Server.Tests.Support;

/// <summary>
/// Debian's nginx run as a child process with a configuration of its own, in front of game server instances on
/// loopback. The server block is the one docs/operators.md shows, with loopback ports instead of TLS.
/// </summary>
public sealed class NginxProxy : IAsyncDisposable
{
    private readonly Process _process;
    private readonly string _folder;

    private NginxProxy(Process process, string folder, int port)
    {
        _process = process;
        _folder = folder;
        Port = port;
    }

    public int Port { get; }

    /// <summary>The nginx program, or null when it is not installed.</summary>
    public static string? Find()
    {
        // A variable that is empty or names a missing file is ignored, and the search goes on
        // through PATH.
        if (Environment.GetEnvironmentVariable("GEMFALL_NGINX") is { Length: > 0 } set && File.Exists(set)) return set;
        // The sbin folders come last because PATH often lacks them for ordinary users; a match in
        // PATH wins.
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/sbin").Append("/usr/local/sbin"))
        {
            var candidate = Path.Combine(folder, "nginx");
            // An empty PATH entry would turn into the relative name "nginx" and match a file in
            // the working directory.
            if (folder.Length > 0 && File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// With two dollar signs only double braces are filled in, so nginx's own single braces and $
    /// variables stay as written. Running without daemon and master leaves one process, the one
    /// that was started, so killing it stops the proxy. The temporary paths keep nginx out of
    /// system folders that a test user may not write to.
    /// </summary>
    public static string Configuration(string folder, int port, IEnumerable<int> upstreams) => $$"""
        daemon off;
        master_process off;
        pid {{folder}}/nginx.pid;
        error_log {{folder}}/error.log warn;
        events { worker_connections 1024; }
        http {
            access_log off;
            client_body_temp_path {{folder}}/body;
            proxy_temp_path {{folder}}/proxy;
            fastcgi_temp_path {{folder}}/fastcgi;
            uwsgi_temp_path {{folder}}/uwsgi;
            scgi_temp_path {{folder}}/scgi;

            # Keep-alive to the instances for calls, an upgrade for the realtime socket.
            map $http_upgrade $connection_upgrade {
                default upgrade;
                ''      '';
            }

            upstream gemfall {
        {{string.Concat(upstreams.Select(p => $"        server 127.0.0.1:{p} max_fails=1 fail_timeout=10s;\n"))}}
                keepalive 32;
            }

            server {
                listen 127.0.0.1:{{port}};
                client_max_body_size 16k;

                location / {
                    proxy_pass http://gemfall;
                    proxy_http_version 1.1;
                    proxy_set_header Host $host;
                    proxy_set_header Upgrade $http_upgrade;
                    proxy_set_header Connection $connection_upgrade;
                    proxy_set_header X-Forwarded-For $proxy_add_x_forwarded_for;
                    proxy_read_timeout 3600s;
                    proxy_connect_timeout 2s;
                    # Only an instance that cannot be reached is passed over and counted as failed. A 503 says the
                    # database is away, which every instance shares: passing it on helps nobody, and counting it
                    # would mark every instance down for fail_timeout after the database is back.
                    proxy_next_upstream error timeout;
                }
            }
        }
        """;

    /// <summary>
    /// The upstreams are ports on loopback. The caller disposes the proxy it gets.
    /// </summary>
    public static async Task<NginxProxy> StartAsync(string nginx, IEnumerable<int> upstreams)
    {
        var folder = Path.Combine(Path.GetTempPath(), "gemfall-nginx", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var port = FreePort();
        var config = Path.Combine(folder, "nginx.conf");
        await File.WriteAllTextAsync(config, Configuration(folder, port, upstreams));
        var info = new ProcessStartInfo(nginx) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // The -e option sends errors raised before the configuration is read to the same log.
        foreach (var arg in new[] { "-p", folder, "-c", config, "-e", Path.Combine(folder, "error.log") }) info.ArgumentList.Add(arg);
        var process = Process.Start(info)!;
        // Both pipes are redirected and have to be drained, or nginx could block once one is full.
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        var proxy = new NginxProxy(process, folder, port);
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        while (true)
        {
            // Checked before each probe, so a configuration nginx rejects ends the wait early.
            if (process.HasExited)
            {
                // Read before disposal, which deletes the folder with the log in it.
                var log = File.Exists(Path.Combine(folder, "error.log")) ? await File.ReadAllTextAsync(Path.Combine(folder, "error.log")) : "";
                await proxy.DisposeAsync();
                throw new InvalidOperationException($"nginx exited with {process.ExitCode}: {log}");
            }
            try
            {
                using var probe = new TcpClient();
                // A refused connection raises SocketException and is tried again after 25 ms,
                // until the limit cancels the wait.
                await probe.ConnectAsync(IPAddress.Loopback, port, limit.Token);
                return proxy;
            }
            catch (SocketException)
            {
                await Task.Delay(25, limit.Token);
            }
        }
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. The listener closes on return, so that nginx can
    /// bind the same number.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        // The process must be gone before its folder is deleted, as it may still be writing there.
        if (!_process.HasExited) _process.Kill();
        await _process.WaitForExitAsync();
        _process.Dispose();
        // A folder that can't be removed is left behind and does not fail the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
