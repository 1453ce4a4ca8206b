using com.tovikar;
using Gemfall.Engine;
using Xunit.Abstractions;

namespace Gemfall.EndToEnd.Tests;

/// <summary>Ten rounds in a row from the lobby, as one long session: what stays behind must not grow.</summary>
[Collection("World")]
public sealed class TenRoundsTests(ITestOutputHelper output) : IAsyncLifetime
{
    Day _day = null!;

    public async Task InitializeAsync() => _day = await Day.StartAsync();

    public async Task DisposeAsync() => await _day.DisposeAsync();

    /// <summary>What the engine and the bus hold in the lobby after a round.</summary>
    static (long bytes, int components, int objects, int listeners) Held()
    {
        int listeners = TKEventManager.ListenerCount<TKEvent>() + TKEventManager.ListenerCount<TKGameEvent>() +
                        TKEventManager.ListenerCount<TKPanelEvent>() + TKEventManager.ListenerCount<HeartEvent>();
        return (GC.GetTotalMemory(forceFullCollection: true), EngineObject.FindObjectsOfType<Component>().Count,
            EngineObject.FindObjectsOfType<Transform>().Count, listeners);
    }

    [Fact]
    public void Ten_rounds_in_a_row_leave_the_lobby_as_they_found_it()
    {
        _day.StartGame("A", seed: 21);
        var server = TKServerManager.Instance;
        _day.Run(() => server.connectWithDeviceId());
        Assert.True(server.connected);
        World.Scenes.LoadScene(LobbyScene.Name);
        _day.Step();
        TKHeartManager.Instance.setHeartNum(10);
        // The music is made once, off the engine's thread, and lands in the heap when it is done (7 MB for the
        // lobby's, 5 MB each for the round's two): on a busy machine that is rounds later, and would read as growth.
        var music = Task.WhenAll(MusicLoops.Lobby, MusicLoops.Round, MusicLoops.RoundBuild);
        Assert.True(SpinWait.SpinUntil(() => music.IsCompleted, TimeSpan.FromMinutes(2)), "the music was not made within two minutes");

        var held = new List<(long bytes, int components, int objects, int listeners)>();
        var errors = new List<string>();
        var templates = new List<GameObject>();
        for (int round = 1; round <= 10; round++)
        {
            templates.Add(RoundPlay.FromLobby(_day, takeFreeExtraSeconds: false).SparkleTemplate);
            _day.For(1);
            // The test's own log capture keeps every line; emptied here so that it does not count as the game's.
            errors.AddRange(_day.Errors);
            _day.Log.Clear();
            held.Add(Held());
            output.WriteLine($"after round {round}: {held[^1].bytes / 1024.0:0} KiB, {held[^1].components} components, {held[^1].objects} objects, {held[^1].listeners} listeners");
        }

        Assert.DoesNotContain(templates, EngineObject.Alive); // each Game scene took its templates with it
        var (second, tenth) = (held[1], held[9]);
        Assert.Equal((second.components, second.objects, second.listeners), (tenth.components, tenth.objects, tenth.listeners));
        // The heap moves by a few KiB with caches and connection pools, once by about 320 KiB between rounds 2 and 3
        // (filled once, flat afterwards), and in a full run by a few MiB either way in a single round as the process's
        // shared pools are trimmed and filled again. So the middle of rounds 3-5 is set against the middle of rounds
        // 8-10: one old lobby kept alive each round adds about 65 KiB a round, 325 KiB between the two.
        static long Middle(IEnumerable<long> three) => three.Order().ElementAt(1);
        long early = Middle(held[2..5].Select(h => h.bytes)), late = Middle(held[7..10].Select(h => h.bytes));
        Assert.True(late - early < 256 * 1024, $"the heap grew by {(late - early) / 1024} KiB from rounds 3-5 to rounds 8-10");
        Assert.Empty(errors);
    }
}
