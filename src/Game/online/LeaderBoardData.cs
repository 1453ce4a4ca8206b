namespace com.tovikar;

/// <summary>One ranking row, all text exactly as the server gives it.</summary>
public struct LeaderBoardData
{
    public string score;
    public string id;
    public string displayname;
    public string rank;
    public string url;

    public LeaderBoardData(string rank, string id, string displayname, string score, string url)
    {
        this.score = score;
        this.id = id;
        this.displayname = displayname;
        this.rank = rank;
        this.url = url;
    }
}
