using System.Reflection;
using System.Runtime.Loader;

namespace Gemfall.Server.Core.Replays;

/// <summary>
/// The server's one seam to the game: a copy of the game's headless rules (Gemfall.Game on
/// Gemfall.Engine, no window, no graphics) loaded into a load context of its own. The engine and the
/// game keep their world in static state, so each sandbox has its own copy of it and one thread
/// may play replays in it while another plays in the next, and an embedded server does not touch
/// the world of the window it runs in. Only plain values cross: bytes and a budget in, numbers and the round id out.
/// </summary>
public sealed class RulesSandbox
{
    private static readonly string[] RulesAssemblies = ["Gemfall.Engine", "Gemfall.Game"];
    private const int MinWarmUpChecks = 12, MaxWarmUpChecks = 400, SettledCompiles = 4;
    // The rules' first round loads their types, and with them their statics (the frame's time, the random
    // source...), written every frame. Sandboxes loading at once get theirs side by side, sharing cache lines
    // between workers: 8 workers loaded together checked about 0.75 as many replays a second as 8 loaded one
    // after another. So a full warm-up's first round is played by one sandbox at a time; the rest is not.
    private static readonly object LoadingOneAtATime = new();

    private readonly Func<byte[], Func<bool>, (int status, int score, int frames, long seed, string? roundId, double gameSeconds)> _verify;
    private readonly Func<int, byte[]> _warmUpRound;

    public RulesSandbox(string? folder = null)
    {
        var context = new RulesLoadContext(folder ?? AppContext.BaseDirectory);
        var game = context.LoadFromAssemblyName(new AssemblyName("Gemfall.Game"));
        var check = game.GetType("com.tovikar.ReplayCheck", throwOnError: true)!;
        var method = check.GetMethod("Verify", BindingFlags.Public | BindingFlags.Static)
            ?? throw new InvalidOperationException("the game's rules have no ReplayCheck.Verify");
        _verify = method.CreateDelegate<Func<byte[], Func<bool>, (int, int, int, long, string?, double)>>();
        _warmUpRound = game.GetType("com.tovikar.RulesWarmUp", throwOnError: true)!
            .GetMethod("PlayRound", BindingFlags.Public | BindingFlags.Static)!.CreateDelegate<Func<int, byte[]>>();
    }

    /// <summary>
    /// Plays a round and checks its replay until the runtime has all but stopped compiling while a check runs,
    /// so that the first real replay runs at full speed: each sandbox compiles its own copy of the rules,
    /// first quickly and then, once a method has run often enough, fully on the runtime's one background
    /// thread, which several sandboxes warming up at once keep busy for a while. Not
    /// <paramref name="untilCompiled"/>: one round and one check only (the rules loaded, a server of one
    /// player). Returns the processor time of the last check.
    /// </summary>
    public TimeSpan WarmUp(bool untilCompiled = true)
    {
        byte[] replay;
        TimeSpan last;
        // A server of one player (or a test's) does not wait for the others to load.
        if (untilCompiled) Monitor.Enter(LoadingOneAtATime);
        try
        {
            replay = _warmUpRound(1);
            last = CheckWarmUpRound(replay);
        }
        finally
        {
            if (untilCompiled) Monitor.Exit(LoadingOneAtATime);
        }
        for (int i = 1, settled = 0; i < (untilCompiled ? MaxWarmUpChecks : 1) && (i < MinWarmUpChecks || settled < 3); i++)
        {
            var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            last = CheckWarmUpRound(replay);
            // A few methods run once a replay still reach their thirtieth call now and then: what matters is
            // that the hot ones have stopped arriving.
            settled = System.Runtime.JitInfo.GetCompiledMethodCount() - compiled <= SettledCompiles ? settled + 1 : 0;
        }
        return last;
    }

    private TimeSpan CheckWarmUpRound(byte[] replay)
    {
        var spent = ThreadTime.Start();
        if (Verify(replay, TimeSpan.FromSeconds(30)).Status != ReplayStatus.Ended)
            throw new InvalidOperationException("the rules' own warm-up round did not verify");
        return spent.Elapsed;
    }

    /// <summary>
    /// Plays the replay on the calling thread, within <paramref name="budget"/> of that thread's processor time,
    /// stopping early (as over budget) once <paramref name="caller"/> is cancelled; one call at a time per sandbox.
    /// </summary>
    public ReplayVerdict Verify(byte[] replay, TimeSpan budget, CancellationToken caller = default)
    {
        var spent = ThreadTime.Start();
        var (status, score, frames, seed, roundId, gameSeconds) = _verify(replay, () => caller.IsCancellationRequested || spent.Exceeds(budget));
        return new ReplayVerdict(Enum.IsDefined((ReplayStatus)status) ? (ReplayStatus)status : ReplayStatus.Malformed, score, frames, seed, roundId, gameSeconds);
    }

    private sealed class RulesLoadContext(string folder) : AssemblyLoadContext("game rules", isCollectible: false)
    {
        // The rules and the engine are this context's own; everything else (the framework, the
        // libraries they reference) is shared with the server.
        protected override Assembly? Load(AssemblyName name) =>
            Array.IndexOf(RulesAssemblies, name.Name) >= 0 ? LoadFromAssemblyPath(Path.Combine(folder, name.Name + ".dll")) : null;
    }
}
