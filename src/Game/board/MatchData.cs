namespace com.tovikar;

/// <summary>One detection's answer: the gems to clear, in clearing order, and the special gems to create.</summary>
public class MatchData
{
    public List<Gem> matches;
    public List<SpecialGem> specialGems;

    public MatchData()
    {
        matches = new List<Gem>();
        specialGems = new List<SpecialGem>();
    }
}
