namespace Gemfall.Server.Storage;

/// <summary>What one process tells the others about a new notification; <see cref="Origin"/> names the sender process.</summary>
internal sealed record RelayMessage(string Origin, string Id, string UserId, string Subject, string Content, int Code, string SenderId, long CreateTime, bool Persistent);
