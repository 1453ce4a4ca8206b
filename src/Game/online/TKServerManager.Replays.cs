namespace com.tovikar;

public partial class TKServerManager
{
    /// <summary>The replay of an owner's best round this week, or null when there is none (or no session).</summary>
    public async Task<RoundReplay?> getReplayAsync(string ownerId)
    {
        if (!await checkSessionAsync()) return null;
        var reply = await client.RpcAsync(session!, ReplayMetadata.GetReplayRpc, ReplayMetadata.Request(ownerId));
        return ReplayMetadata.Read(reply?.Payload) is { } bytes ? RoundReplay.FromBytes(bytes) : null;
    }
}
