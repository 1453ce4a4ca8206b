#:package NakamaClient
// Fills a running local server with a few players for the online screenshots: names, weekly
// scores, and heart gifts for the player whose device id is given (the screenshot's profile).
using Nakama;

var port = int.Parse(args[0]);
var receiverDevice = args[1];
var client = new Client("http", "127.0.0.1", port, "qwlbtfendo!rixvuzzp");
var receiver = await client.AuthenticateDeviceAsync(receiverDevice);
await client.UpdateAccountAsync(receiver, null, "Mira");
await client.WriteLeaderboardRecordAsync(receiver, "lb_weekly", 18420);
var others = new (string name, long score)[] { ("Jonas", 24310), ("Priya", 15980), ("Tomasz", 12250), ("Aiko", 9870), ("Lena", 6400), ("Sam", 3120) };
int gifts = 0;
foreach (var (name, score) in others)
{
    var s = await client.AuthenticateDeviceAsync("shot-" + name.ToLowerInvariant() + "-device");
    await client.UpdateAccountAsync(s, null, name);
    await client.WriteLeaderboardRecordAsync(s, "lb_weekly", score);
    if (gifts++ < 3)
        await client.RpcAsync(s, "send_notification", "{\"user_id\":\"" + receiver.UserId + "\",\"sender_id\":\"" + s.UserId + "\",\"subject\":\"Heart Gift\",\"sender_name\":\"\",\"sender_url\":\"\",\"content\":{\"content\":\"test 1234\"},\"id\":\"\",\"code\":1,\"persistent\":true}");
}
Console.WriteLine("seeded " + others.Length + " players for " + receiver.UserId);
