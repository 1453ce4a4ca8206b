namespace com.tovikar;

/// <summary>
/// What one board's detection reuses from call to call, so that detection on a settled board allocates
/// nothing: the answer itself and the last pang's two lists. The board owns it; <see cref="MatchFinder"/> keeps nothing.
/// </summary>
internal sealed class MatchBuffers
{
    internal readonly MatchData Result = new();
    internal readonly List<Gem> Specials = new();
    internal readonly List<Gem> Normals = new();
}
