/*
 * Checks the ranking index, its owner numbers and the cache that loads it, without a server or
 * database. The long tests send the same random writes to the index and to a plain dictionary that
 * keeps the best key per owner, then compare the two position by position. A smaller key ranks
 * ahead: a higher score first, and at equal score a lower time. An index is filled by one load in
 * rank order, and writes may reach it before or after that load. The cache tests stand in for the
 * database with a loader delegate, so they decide what a load sees and when it ends.
 */
using Gemfall.Server.Storage;

namespace Gemfall.Server.Tests;

public class RankIndexTests
{
    /// <summary>
    /// The first three fields allow 40 * 3 * 5 = 600 combinations, so 12,000 writes repeat them and
    /// the owner has to break ties. Owners repeat too, which turns many draws into improvements or
    /// worse keys for a known owner.
    /// </summary>
    private static RankKey Key(Random random, int owners) =>
        // Few distinct scores and times, so that ties fall through every level of the order.
        new(random.Next(0, 40), random.Next(0, 3), random.Next(0, 5), (UInt128)random.Next(0, owners));

    /// <summary>
    /// Sorts the model by the keys' own order and checks the index both ways: position to key, and
    /// key to the number of keys ahead of it. The key at position 5 must have exactly 5 ahead.
    /// </summary>
    private static void AssertMatches(RankIndex index, Dictionary<UInt128, RankKey> model)
    {
        var sorted = model.Values.Order().ToList();
        Assert.Equal(sorted.Count, index.Count);
        for (var i = 0; i < sorted.Count; i++)
        {
            Assert.Equal(sorted[i], index.KeyAt(i));
            Assert.Equal(i, index.CountAhead(sorted[i]));
        }
        // One past the last position answers null and does not throw.
        Assert.Null(index.KeyAt(sorted.Count));
    }

    /// <summary>
    /// The rule the index is held to: an owner has one key, replaced just by one that sorts ahead
    /// of it. An equal key compares as 0 and leaves the known one in place.
    /// </summary>
    private static void ApplyToModel(Dictionary<UInt128, RankKey> model, RankKey key)
    {
        if (!model.TryGetValue(key.Owner, out var known) || key.CompareTo(known) < 0) model[key.Owner] = key;
    }

    [Theory]
    [InlineData(50, 400)]
    [InlineData(3_000, 12_000)]
    public void Matches_a_sorted_list_through_inserts_improvements_and_block_splits(int owners, int writes)
    {
        var random = new Random(owners);
        var index = new RankIndex();
        // An empty load comes first, so the writes below meet a loaded index; writes ahead of a
        // load have their own test.
        index.Load([]);
        var model = new Dictionary<UInt128, RankKey>();
        for (var i = 0; i < writes; i++)
        {
            var key = Key(random, owners);
            index.Apply(key);
            ApplyToModel(model, key);
            // A comparison sorts the whole model, so it is made now and then: at writes 0, 3,000,
            // 6,000 and 9,000 of the long case, and at the end.
            if (i % 3_000 == 0) AssertMatches(index, model);
        }
        AssertMatches(index, model);
    }

    [Fact]
    public void Writes_during_a_load_are_applied_after_it_whether_or_not_the_load_saw_them()
    {
        var random = new Random(7);
        var model = new Dictionary<UInt128, RankKey>();
        for (var i = 0; i < 2_500; i++) ApplyToModel(model, Key(random, 2_000));
        var index = new RankIndex();
        // The list is needed: left lazy, each pass over it would draw new random keys, and the
        // index and the model would get different writes.
        var during = Enumerable.Range(0, 800).Select(_ => Key(random, 2_000)).ToList();
        // Half of the writes made while loading were already read by the load, half were not.
        foreach (var key in during.Take(400)) ApplyToModel(model, key);
        // A copy of the model as the load sees it: the first 400 writes are in, the last 400 are
        // not. The index gets all 800 before the load, so the first half reaches it twice and must
        // count once.
        var loaded = model.Values.Order().ToList();
        foreach (var key in during) index.Apply(key);
        index.Load(loaded);
        foreach (var key in during.Skip(400)) ApplyToModel(model, key);

        AssertMatches(index, model);
    }

    [Fact]
    public void A_worse_or_repeated_key_for_a_known_owner_changes_nothing()
    {
        var index = new RankIndex();
        index.Load([new RankKey(10, 0, 5, 1), new RankKey(8, 0, 1, 2)]);

        // Three keys that must not replace (10, 0, 5) of owner 1: a lower score, the same key
        // again, and the same score at a later time.
        index.Apply(new RankKey(9, 0, 9, 1));
        index.Apply(new RankKey(10, 0, 5, 1));
        index.Apply(new RankKey(10, 0, 6, 1));

        Assert.Equal([new RankKey(10, 0, 5, 1), new RankKey(8, 0, 1, 2)], [index.KeyAt(0)!.Value, index.KeyAt(1)!.Value]);
        Assert.Equal(2, index.Count);
    }

    [Theory]
    [InlineData("0a1b2c3d-4e5f-6789-abcd-ef0123456789", true)]
    [InlineData("0A1B2C3D-4E5F-6789-ABCD-EF0123456789", false)]
    [InlineData("0a1b2c3d4e5f6789abcdef0123456789", false)]
    [InlineData("player-one", false)]
    public void Owner_ids_round_trip_only_in_the_server_s_lower_case_form(string ownerId, bool held)
    {
        Assert.Equal(held, RankKey.TryParseOwner(ownerId, out var owner));
        if (held) Assert.Equal(ownerId, RankKey.FormatOwner(owner));
    }

    [Fact]
    public void The_order_of_owner_numbers_is_the_order_of_their_text()
    {
        var ids = Enumerable.Range(0, 200).Select(i => new Guid(new Random(i).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 16)).ToString("D")).ToList();
        // Ordinal order puts the digits before a to f, and the dashes stand at fixed places, so
        // the text sorts as its hex digits do.
        var byText = ids.Order(StringComparer.Ordinal).ToList();
        var byNumber = ids.Select(id => RankKey.TryParseOwner(id, out var o) ? o : throw new InvalidOperationException(id)).Order().Select(RankKey.FormatOwner).ToList();
        Assert.Equal(byText, byNumber);
    }

    [Fact]
    public async Task An_index_past_its_age_loads_again_in_the_background_and_keeps_answering_meanwhile()
    {
        // What the database holds; one record arrives without its announcement, as from a process that died.
        var stored = new List<RankKey> { new(10, 0, 1, 1) };
        var loads = 0;
        // With an age of zero an index is due for another load as soon as it is asked for again,
        // so the test need not wait for one to grow old.
        var indexes = new RankIndexes((_, _, _) =>
        {
            // Loads run in the background, possibly on another thread, hence the interlocked
            // count.
            Interlocked.Increment(ref loads);
            var keys = new RankIndexBuilder();
            foreach (var key in stored.Order()) keys.Add(key);
            return Task.FromResult<RankIndexBuilder?>(keys);
        }, TimeSpan.Zero);
        Assert.Equal(1, (await indexes.GetAsync("lb", 1, CancellationToken.None))!.Count);
        stored.Add(new RankKey(20, 0, 2, 2));

        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        RankIndex index;
        // The cache may still hand out the index with one record while the next load runs, so the
        // test asks until the second record shows.
        do
        {
            index = (await indexes.GetAsync("lb", 1, limit.Token))!;
            await Task.Yield();
        }
        while (index.Count < 2);

        Assert.Equal(new RankKey(20, 0, 2, 2), index.KeyAt(0));
        Assert.True(loads >= 2);
    }

    [Fact]
    public async Task While_a_period_loads_it_is_not_ready_and_writes_made_meanwhile_are_in_it_once_loaded()
    {
        // Holds the load open until the test has made its writes.
        var gate = new TaskCompletionSource();
        var indexes = new RankIndexes(async (_, _, _) =>
        {
            await gate.Task;
            var keys = new RankIndexBuilder();
            keys.Add(new RankKey(30, 0, 1, 1));
            keys.Add(new RankKey(20, 0, 2, 2));
            return keys;
        });
        indexes.Preload("lb", 1);
        Assert.Null(indexes.Ready("lb", 1));
        // The load will bring 20 for owner 2 and nothing for owner 3. With 40 and 25 written
        // meanwhile the order becomes owner 2 (40), owner 1 (30), owner 3 (25).
        indexes.Apply("lb", 1, RankKey.FormatOwner(2), 40, 0, 3); // an improvement the load does not see
        indexes.Apply("lb", 1, RankKey.FormatOwner(3), 25, 0, 4); // a newcomer
        Assert.Null(indexes.Ready("lb", 1));

        gate.SetResult();
        var index = (await indexes.GetAsync("lb", 1, CancellationToken.None))!;

        Assert.Same(index, indexes.Ready("lb", 1));
        Assert.Equal([2, 1, 3], Enumerable.Range(0, 3).Select(i => (int)index.KeyAt(i)!.Value.Owner));
        // A window's keys, and one more when there is one.
        var top = index.WindowAround(2, 2)!.Value;
        Assert.Equal((0, 3L), (top.Start, top.Total));
        Assert.Equal([new RankKey(40, 0, 3, 2), new RankKey(30, 0, 1, 1), new RankKey(25, 0, 4, 3)], top.Keys);
        // Owner 3 stands at position 2 of 3, so a window of two starts at 1 to stay full, and no
        // further key follows it.
        var last = index.WindowAround(3, 2)!.Value; // the last slides the window back
        Assert.Equal((1, 3L), (last.Start, last.Total));
        Assert.Equal([new RankKey(30, 0, 1, 1), new RankKey(25, 0, 4, 3)], last.Keys);
        Assert.Null(index.WindowAround(9, 2));
    }

    [Fact]
    public void A_large_period_takes_at_most_64_bytes_a_record_loaded_and_after_writes()
    {
        const int records = 200_000;
        var random = new Random(3);
        var index = new RankIndex();
        // The low half of the owner number is the record's own index, so no two loaded owners are
        // the same.
        var keys = Enumerable.Range(0, records).Select(i => new RankKey(random.Next(0, 1_000_000), 0, i, ((UInt128)(ulong)random.NextInt64() << 64) | (ulong)i)).Order().ToList();
        index.Load(keys);
        Assert.True(index.Bytes <= 64L * records, $"{index.Bytes / (double)records:F1} bytes a record once loaded");

        // A tenth of the players improve and as many arrive: blocks split, columns and the owner table grow.
        foreach (var key in keys.Where((_, i) => i % 10 == 0)) index.Apply(key with { Score = key.Score + 1 });
        for (var i = 0; i < records / 10; i++) index.Apply(new RankKey(random.Next(0, 1_000_000), 0, records + i, (UInt128)(ulong)random.NextInt64() << 64));
        // 20,000 improvements move records without adding any and 20,000 newcomers add one each:
        // 220,000 in all.
        Assert.Equal(records + records / 10, index.Count);
        Assert.True(index.Bytes <= 64L * index.Count, $"{index.Bytes / (double)index.Count:F1} bytes a record after the writes");
    }
}
