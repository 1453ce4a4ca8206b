/*
 * Checks that LiveNotificationHub delivers to the sockets open for a user, both in plain use and
 * when one socket closes while another opens. A counting fake stands in for the socket, so a test
 * adds and removes connections, calls Deliver and compares the push counts with the hub's own
 * connection counts.
 */
using Gemfall.Server.Core;
using Gemfall.Server.Storage;

namespace Gemfall.Server.Tests;

public class LiveNotificationHubTests
{
    sealed class Connection(string userId) : ILiveConnection
    {
        public int Pushed;
        public string UserId { get; } = userId;
        public void Push(NotificationRow notification) => Interlocked.Increment(ref Pushed);
    }

    static NotificationRow GiftFor(string userId) => new("n", userId, "Heart Gift", "{}", 1, "sender", 0, true);

    // A player reconnecting: the old socket's close and the new socket's open reach the hub at the same
    // moment. The new one must stay reachable, or its gifts would wait for the next login.
    [Fact]
    public void A_socket_opened_while_the_users_last_one_closes_still_gets_its_gifts()
    {
        var hub = new LiveNotificationHub();
        var lost = 0;
        for (var i = 0; i < 2_000; i++)
        {
            var user = "user-" + i;
            var old = new Connection(user);
            var fresh = new Connection(user);
            hub.Add(old);
            // The barrier releases both threads together, so Remove and Add overlap as closely as
            // possible. Not every round hits the race, hence the many rounds, each with a new
            // user.
            using var start = new Barrier(2);
            var closing = new Thread(() => { start.SignalAndWait(); hub.Remove(old); });
            closing.Start();
            start.SignalAndWait();
            hub.Add(fresh);
            closing.Join();

            // Delivery waits for the Join, so it sees the settled state and not a removal still
            // under way.
            hub.Deliver(GiftFor(user));
            if (fresh.Pushed != 1 || hub.ConnectionCount(user) != 1) lost++;
            hub.Remove(fresh);
        }
        Assert.Equal(0, lost);
        Assert.Equal(0, hub.OpenConnections);
    }

    [Fact]
    public void Gifts_reach_every_open_socket_of_their_user_and_no_other()
    {
        var hub = new LiveNotificationHub();
        var first = new Connection("a");
        var second = new Connection("a");
        var other = new Connection("b");
        foreach (var c in new[] { first, second, other }) hub.Add(c);

        hub.Deliver(GiftFor("a"));
        hub.Remove(first);
        hub.Deliver(GiftFor("a"));

        // The first socket leaves between the two gifts and gets one, the second gets both, and
        // user "b" gets none.
        Assert.Equal((1, 2, 0), (first.Pushed, second.Pushed, other.Pushed));
        Assert.Equal((1, 1, 2), (hub.ConnectionCount("a"), hub.ConnectionCount("b"), hub.OpenConnections));
    }
}
