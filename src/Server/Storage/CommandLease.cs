using System.Data.Common;

namespace Gemfall.Server.Storage;

/// <summary>A command lent for one use; disposed afterwards unless its lender keeps it prepared for the next.</summary>
public readonly struct CommandLease(DbCommand command, bool owned) : IAsyncDisposable
{
    public DbCommand Command { get; } = command;

    public ValueTask DisposeAsync() => owned ? Command.DisposeAsync() : ValueTask.CompletedTask;
}
