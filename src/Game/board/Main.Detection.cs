namespace com.tovikar;

// Match detection: the rules are in MatchFinder; the board hands it the grid, the pending swap, its state and its buffers.
public partial class Main
{
    readonly MatchBuffers _detection = new();

    internal MatchData getMatchData(Gem[,] grid, Gem? firstObject, Gem? SecondObject) =>
        MatchFinder.getMatchData(grid, firstObject, SecondObject, matchCount, gameState == GameState.LastPang, _detection);
}
