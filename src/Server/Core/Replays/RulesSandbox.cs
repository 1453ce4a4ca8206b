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

    private readonly Func<byte[], Func<bool>, (int status, int score, int frames, long seed, string? roundId, double gameSeconds)> _verify;
    private readonly Action _warmUp;

    public RulesSandbox(string? folder = null)
    {
        var context = new RulesLoadContext(folder ?? AppContext.BaseDirectory);
        var game = context.LoadFromAssemblyName(new AssemblyName("Gemfall.Game"));
        var check = game.GetType("com.tovikar.ReplayCheck", throwOnError: true)!;
        var method = check.GetMethod("Verify", BindingFlags.Public | BindingFlags.Static)
            ?? throw new InvalidOperationException("the game's rules have no ReplayCheck.Verify");
        _verify = method.CreateDelegate<Func<byte[], Func<bool>, (int, int, int, long, string?, double)>>();
        _warmUp = check.GetMethod("WarmUp", BindingFlags.Public | BindingFlags.Static)!.CreateDelegate<Action>();
    }

    /// <summary>Plays a few frames so that the first replay does not pay for loading the rules.</summary>
    public void WarmUp() => _warmUp();

    /// <summary>Plays the replay on the calling thread, within <paramref name="budget"/> of that thread's processor time; one call at a time per sandbox.</summary>
    public ReplayVerdict Verify(byte[] replay, TimeSpan budget)
    {
        var spent = ThreadTime.Start();
        var (status, score, frames, seed, roundId, gameSeconds) = _verify(replay, () => spent.Exceeds(budget));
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
