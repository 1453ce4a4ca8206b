namespace com.tovikar;

/// <summary>One placement of the local ad network: its state and, while loading, when and how the load ends.</summary>
public sealed class AdPlacement(string id)
{
    public readonly string id = id;
    public AdPlacementState state = AdPlacementState.Idle;
    /// <summary>UTC ticks at which a running load ends.</summary>
    public long dueTicks;
    /// <summary>Whether the running load ends with an advert (decided by the fill rate when it began).</summary>
    public bool willFill;
}
