namespace Gemfall.Server.Storage;

/// <summary>
/// A session that was refreshed (its sockets may live until <see cref="SessionExpiresAt"/>, Unix seconds) or ended
/// (<see cref="Ended"/>: every token naming it is refused), recorded at <see cref="At"/> (Unix microseconds).
/// </summary>
public sealed record SessionChange(string SessionId, string UserId, bool Ended, long SessionExpiresAt, long At);
