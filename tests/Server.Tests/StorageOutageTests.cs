/*
 * Takes the database away from a running server, by shutting a gate in front of PostgreSQL or by
 * filling a small mounted disk under SQLite, and then gives it back. Both tests first store a
 * score and a gift, cause the outage, send the requests built by Calls and collect wrong answers,
 * then restore the database and wait for the health check to recover. Those answers are asserted
 * after recovery, followed by a check that the refused writes left no trace. The disk test needs
 * the right to mount and is skipped without it.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Gemfall.Server.Storage;
using Npgsql;

namespace Gemfall.Server.Tests;

/// <summary>The database stopped or its disk full: every call that needs it says 503, the health check says so too, and both recover by themselves.</summary>
public class StorageOutageTests
{
    /// <summary>
    /// Key selects the server key as credentials instead of the player's session token. Name
    /// appears in failure reports, and a null Body sends none.
    /// </summary>
    private sealed record Call(string Name, HttpMethod Method, string Path, bool Key, string? Body);

    [SkippableFact]
    public async Task With_PostgreSQL_unreachable_calls_answer_503_the_instance_is_unhealthy_and_both_recover()
    {
        var reason = await TestDatabase.PostgresUnavailableReason();
        Skip.If(reason is not null, reason);
        // The gate needs the real database's host and port, while the server below is pointed at
        // the gate. Other connection settings stay as the test server chose them, and the 3 second
        // connection timeout makes an unreachable database fail quickly.
        var target = new NpgsqlConnectionStringBuilder(Environment.GetEnvironmentVariable(TestDatabase.Variable));
        await using var gate = new TcpGate(target.Host!, target.Port);
        await using var server = await TestServer.StartAsync(Backend.Postgres, options => options with
        {
            DatabaseConnectionString = new NpgsqlConnectionStringBuilder(options.DatabaseConnectionString) { Host = "127.0.0.1", Port = gate.Port, Timeout = 3 }.ToString(),
        });
        var client = server.NewClient();
        var player = await server.NewPlayerAsync(client);
        var friend = await server.NewPlayerAsync(client);
        await client.WriteLeaderboardRecordAsync(player, "lb_weekly", 10);
        await client.RpcAsync(friend, "send_notification", Raw.GiftPayload(player.UserId, friend.UserId));
        var giftId = (await client.ListNotificationsAsync(player, 100)).Notifications.Single().Id;
        using var http = server.NewHttp();
        Assert.Equal(HttpStatusCode.OK, (await Raw.SendAsync(http, HttpMethod.Get, "/healthcheck", null, null)).Status);

        // Shut after the setup, which itself needs the database: the score, the gift and its id
        // must exist before the outage.
        gate.Shut();
        var wrong = await RefusedWith503Async(http, player, Calls(player, friend, giftId, reads: true));
        await WaitForHealthAsync(http, healthy: false);
        gate.Open();
        await WaitForHealthAsync(http, healthy: true);

        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
        await AssertNothingWrittenAsync(client, player, giftId);
    }

    [SkippableFact]
    public async Task With_the_database_disk_below_its_threshold_or_full_writes_answer_503_as_the_health_check_does_and_both_recover()
    {
        var mount = Path.Combine(Path.GetTempPath(), "gemfall-full-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(mount);
        // A private 8 MB disk can be filled without touching the machine's own. RunAsync also
        // gives false when the mount program cannot be started, so that skips the test too.
        Skip.IfNot(await RunAsync("mount", "-t", "tmpfs", "-o", "size=8m", "tmpfs", mount), "Mounting a small disk needs root.");
        var filler = Path.Combine(mount, "filler");
        try
        {
            // Declared inside the try, so the server is disposed before the finally block detaches
            // the disk beneath it.
            await using var server = await TestServer.StartAsync(Backend.Sqlite, options => options with { DataFolder = mount });
            var client = server.NewClient();
            var player = await server.NewPlayerAsync(client);
            var friend = await server.NewPlayerAsync(client);
            await client.WriteLeaderboardRecordAsync(player, "lb_weekly", 10);
            await client.RpcAsync(friend, "send_notification", Raw.GiftPayload(player.UserId, friend.UserId));
            var giftId = (await client.ListNotificationsAsync(player, 100)).Notifications.Single().Id;
            using var http = server.NewHttp();
            Assert.Equal(HttpStatusCode.OK, (await Raw.SendAsync(http, HttpMethod.Get, "/healthcheck", null, null)).Status);

            // Below the threshold, with room left for a write: the health check and the writes both say 503.
            Fill(filler, leave: FreeSpace.MinFreeBytes / 2);
            // Proves the state in between: low enough to be refused, but not yet full. Otherwise
            // this step could pass for the same reason as the next one.
            Assert.InRange(new DriveInfo(mount).AvailableFreeSpace, 1, FreeSpace.MinFreeBytes - 1);
            await WaitForHealthAsync(http, healthy: false);
            var wrongWhenLow = await RefusedWith503Async(http, player, Calls(player, friend, giftId, reads: false));
            // Full to the last byte: the same.
            Fill(filler + "-rest", leave: 0);
            var wrongWhenFull = await RefusedWith503Async(http, player, Calls(player, friend, giftId, reads: false));
            await WaitForHealthAsync(http, healthy: false);
            File.Delete(filler);
            File.Delete(filler + "-rest");
            await WaitForHealthAsync(http, healthy: true);

            // Checked after the space is freed, so a wrong answer during the outage does not keep
            // the recovery from being exercised.
            Assert.True(wrongWhenLow.Count == 0, "Below the threshold:\n" + string.Join('\n', wrongWhenLow));
            Assert.True(wrongWhenFull.Count == 0, "Full:\n" + string.Join('\n', wrongWhenFull));
            await AssertNothingWrittenAsync(client, player, giftId);
        }
        finally
        {
            // A lazy unmount detaches the folder even while something still uses it. A failed
            // delete is swallowed so that cleanup does not hide the test's own result.
            await RunAsync("umount", "-l", mount);
            try { Directory.Delete(mount, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Calls that need the store; a full disk still serves reads, so those are left out there.</summary>
    private static List<Call> Calls(ISession player, ISession friend, string giftId, bool reads)
    {
        // These four go out in both outages. Their values matter to AssertNothingWrittenAsync: the
        // same device id is looked up there, and a score of 99 would replace the stored 10.
        var calls = new List<Call>
        {
            new("new device", HttpMethod.Post, "/v2/account/authenticate/device", true, "{\"id\": \"device-outage-01\"}"),
            new("rename", HttpMethod.Put, "/v2/account", false, "{\"display_name\": \"Outage\"}"),
            new("write score", HttpMethod.Post, "/v2/leaderboard/lb_weekly", false, "{\"score\": \"99\"}"),
            new("delete gift", HttpMethod.Delete, $"/v2/notification?ids={giftId}", false, null),
        };
        if (reads)
        {
            calls.Add(new("device lookup", HttpMethod.Post, "/v2/account/authenticate/device", true, "{\"id\": \"device-outage-02\"}"));
            calls.Add(new("account", HttpMethod.Get, "/v2/account", false, null));
            calls.Add(new("users", HttpMethod.Get, $"/v2/user?ids={friend.UserId}", false, null));
            calls.Add(new("ranking", HttpMethod.Get, "/v2/leaderboard/lb_weekly?limit=100", false, null));
            calls.Add(new("around owner", HttpMethod.Get, $"/v2/leaderboard/lb_weekly/owner/{player.UserId}?limit=1", false, null));
            calls.Add(new("mail", HttpMethod.Get, "/v2/notification?limit=100", false, null));
            // Serialized once more because the RPC endpoint takes its payload as a JSON string,
            // not as a nested object.
            calls.Add(new("gift", HttpMethod.Post, "/v2/rpc/send_notification", false, JsonSerializer.Serialize(Raw.GiftPayload(friend.UserId, player.UserId))));
        }
        return calls;
    }

    private static async Task<List<string>> RefusedWith503Async(HttpClient http, ISession player, List<Call> calls)
    {
        // Collects the mismatches instead of stopping at the first, so one run names all the calls
        // that answered wrongly. An empty list means success.
        var wrong = new List<string>();
        foreach (var call in calls)
        {
            var auth = call.Key ? Raw.Basic(ServerOptions.DefaultServerKey) : Raw.Bearer(player.AuthToken);
            var (status, body) = await Raw.SendAsync(http, call.Method, call.Path, auth, call.Body);
            // The status alone is not enough: the body must be an error body with code 14. Its
            // shape is tested first, so the code is read just from a body that has one.
            var unavailable = Raw.IsErrorBody(body) && body.GetProperty("code").GetInt32() == 14;
            if (status != HttpStatusCode.ServiceUnavailable || !unavailable) wrong.Add($"{call.Name}: {(int)status} {body}");
        }
        return wrong;
    }

    private static async Task WaitForHealthAsync(HttpClient http, bool healthy)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var (status, body) = await Raw.SendAsync(http, HttpMethod.Get, "/healthcheck", null, null);
            // Healthy needs a plain 200; unhealthy needs a 503 with an error body. The deadline is
            // tested after this, so a right answer that arrives late still passes.
            if (healthy ? status == HttpStatusCode.OK : status == HttpStatusCode.ServiceUnavailable && Raw.IsErrorBody(body)) return;
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"The health check still answers {(int)status} {body}.");
            await Task.Delay(100);
        }
    }

    private static async Task AssertNothingWrittenAsync(Client client, ISession player, string giftId)
    {
        // Exactly one record with the original 10 must remain, which rules out both a replaced
        // score and an added one.
        Assert.Equal([10L], (await client.ListLeaderboardRecordsAsync(player, "lb_weekly", null, null, 100)).Records.Select(r => long.Parse(r.Score, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal([giftId], (await client.ListNotificationsAsync(player, 100)).Notifications.Select(n => n.Id));
        Assert.Equal("", (await client.GetAccountAsync(player)).User.DisplayName);
        // Looked up with create off, since the lookup would otherwise make the account itself. The
        // 404 shows that the refused login left none behind.
        var missing = await Assert.ThrowsAsync<ApiResponseException>(() => client.AuthenticateDeviceAsync("device-outage-01", null, create: false));
        Assert.Equal(404, missing.StatusCode);
    }

    /// <summary>Writes until only <paramref name="leave"/> bytes are free, or the disk refuses another byte.</summary>
    private static void Fill(string path, long leave)
    {
        // Buffering is off so that each write reaches the disk at once and the free space read in
        // the loops below is current.
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var free = new DriveInfo(Path.GetDirectoryName(path)!);
        var block = new byte[64 * 1024];
        // Large blocks go first, while another still fits above the target, then single bytes.
        // With 300 KiB free and 100 to leave, three blocks bring it to 108, and bytes do the rest.
        try
        {
            while (free.AvailableFreeSpace - block.Length >= leave) file.Write(block);
            while (free.AvailableFreeSpace > leave) file.Write(block, 0, 1);
        }
        catch (IOException)
        {
        }
        // Zero reported free space can still leave room in the file's last allocated block, so for
        // a full disk bytes are written until the system refuses one. That exception is the loop's
        // only way out.
        if (leave > 0) return;
        try
        {
            while (true) file.Write(block, 0, 1);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Gives true just for exit code 0. A program that cannot be started counts as a failure too,
    /// so callers need not handle an exception for it.
    /// </summary>
    private static async Task<bool> RunAsync(string program, params string[] arguments)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            await process.WaitForExitAsync();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
