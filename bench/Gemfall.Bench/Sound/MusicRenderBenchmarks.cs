using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using com.tovikar;

namespace Gemfall.Bench.Sound;

/// <summary>
/// Making the music, as the game does off its engine thread at start: composing each piece into
/// samples and levelling it. Beside them the same length of one plain sine through the same
/// synthesiser, the least a piece that long can cost.
/// </summary>
[MedianColumn, MinColumn, MaxColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class MusicRenderBenchmarks
{
    [Benchmark]
    public int Lobby() => LobbyMusic.Compose().ToClipAtLoudness("lobby", MusicLoops.Loudness).samples.Length;

    [Benchmark]
    public int Round() => RoundMusic.Compose().ToClipAtLoudness("round", MusicLoops.Loudness).samples.Length;

    [Benchmark(Baseline = true)]
    public int OneSineAsLongAsTheLobby() =>
        new Synth(LobbyMusic.Bars * 4 * 60f / 96f, loop: true).Tone(0, LobbyMusic.Bars * 4 * 60f / 96f, 440, 440, 0.5f, Wave.Sine, 0.01f, 0f)
            .ToClipAtLoudness("sine", MusicLoops.Loudness).samples.Length;
}
