using System.Data.Common;

namespace Gemfall.Server.Storage;

/// <summary>One queued write for the SQLite writer, answered once the batch that holds it is committed.</summary>
internal sealed class SqliteWrite(Func<DbConnection, DbTransaction, Task<object?>> work)
{
    private readonly TaskCompletionSource<object?> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Func<DbConnection, DbTransaction, Task<object?>> Work { get; } = work;
    public object? Result { get; set; }
    public Exception? Error { get; set; }
    public Task<object?> Done => _done.Task;

    public void Finish()
    {
        if (Error is null) _done.TrySetResult(Result);
        else _done.TrySetException(Error);
    }

    public void Fail(Exception error) => _done.TrySetException(error);
}
