using System.Threading.Channels;

namespace Gravemarch.Cloud;

/// <summary>
/// What an engine does inside a transaction. Readers and the writer use the same statements;
/// readers simply never call the writing ones.
/// </summary>
internal interface IStoreSession
{
    /// <param name="forUpdate">Hold the player's row until commit, so instances sharing a database take turns on it.</param>
    Task<byte[]?> ReadHashAsync(string uuid, bool forUpdate);

    Task<bool> HasRecordsAsync(string uuid);

    /// <summary>The newest record, or the given version, as UTF-8 text.</summary>
    Task<byte[]?> ReadBodyAsync(string uuid, long? version);

    Task<IReadOnlyList<RecordVersion>> ListVersionsAsync(string uuid);

    /// <summary>Ids bound from <paramref name="address"/> since <paramref name="since"/>, and the oldest of those binds.</summary>
    Task<(int Count, DateTime? Oldest)> CountBindsAsync(string address, DateTime since);

    /// <summary>Binds a fresh id; false when someone else bound it first.</summary>
    Task<bool> BindAsync(string uuid, byte[] secretHash, string? address, DateTime now, DateTime forgetBindsBefore);

    Task WriteHashAsync(string uuid, byte[] secretHash, DateTime now);

    /// <summary>Appends the next version and drops all but the newest <paramref name="keep"/>.</summary>
    /// <param name="record">The record as UTF-8 text, already checked.</param>
    Task<long> AppendAsync(string uuid, byte[] record, DateTime now, int keep);
}

/// <summary>The writer's long-lived connection: one transaction per batch, a savepoint per write.</summary>
internal interface IWriteSession : IStoreSession, IAsyncDisposable
{
    Task BeginAsync();

    Task SavepointAsync();

    Task ReleaseSavepointAsync();

    Task RollbackToSavepointAsync();

    Task CommitAsync();

    Task RollbackAsync();
}

/// <summary>
/// The one writer of a store. Writes wait in a queue; whatever is waiting when the writer comes
/// round is committed in one transaction, so many clients share one flush to disk. Each write is
/// answered only after its batch has committed. A write that fails is rolled back alone.
/// </summary>
internal sealed class GroupCommitWriter : IAsyncDisposable
{
    private const int MaxBatch = 64;

    private readonly Channel<PendingWrite> _queue = Channel.CreateBounded<PendingWrite>(new BoundedChannelOptions(4096)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.Wait,
    });

    private readonly Func<Task<IWriteSession>> _open;
    private readonly Task _loop;
    private IWriteSession? _session;

    public GroupCommitWriter(Func<Task<IWriteSession>> open)
    {
        _open = open;
        _loop = Task.Run(RunAsync);
    }

    public async Task<T> SubmitAsync<T>(Func<IStoreSession, Task<T>> write)
    {
        var pending = new PendingWrite<T>(write);
        await _queue.Writer.WriteAsync(pending).ConfigureAwait(false);
        return await pending.Task.ConfigureAwait(false);
    }

    private async Task RunAsync()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var next))
            {
                batch.Add(next);
            }

            await CommitBatchAsync(batch).ConfigureAwait(false);
        }
    }

    private async Task CommitBatchAsync(List<PendingWrite> batch)
    {
        try
        {
            _session ??= await _open().ConfigureAwait(false);
            await _session.BeginAsync().ConfigureAwait(false);
            foreach (var write in batch)
            {
                await _session.SavepointAsync().ConfigureAwait(false);
                try
                {
                    await write.RunAsync(_session).ConfigureAwait(false);
                    await _session.ReleaseSavepointAsync().ConfigureAwait(false);
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    await _session.RollbackToSavepointAsync().ConfigureAwait(false);
                    await _session.ReleaseSavepointAsync().ConfigureAwait(false);
                    write.Fail(ex);
                }
            }

            await _session.CommitAsync().ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            // Nothing of this batch is durable: every write in it fails, and the next batch
            // starts on a fresh connection.
            foreach (var write in batch)
            {
                write.Fail(ex);
            }

            await DropSessionAsync().ConfigureAwait(false);
            return;
        }

        foreach (var write in batch)
        {
            write.Complete();
        }
    }

    private async Task DropSessionAsync()
    {
        if (_session is null)
        {
            return;
        }

        try
        {
            await _session.RollbackAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            // The connection may be gone already.
        }

        await _session.DisposeAsync().ConfigureAwait(false);
        _session = null;
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop.ConfigureAwait(false);
        if (_session is not null)
        {
            await _session.DisposeAsync().ConfigureAwait(false);
            _session = null;
        }
    }

    private abstract class PendingWrite
    {
        public abstract Task RunAsync(IStoreSession session);

        public abstract void Complete();

        public abstract void Fail(Exception ex);
    }

    private sealed class PendingWrite<T>(Func<IStoreSession, Task<T>> write) : PendingWrite
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;

        public Task<T> Task => _done.Task;

        public override async Task RunAsync(IStoreSession session) => _result = await write(session).ConfigureAwait(false);

        public override void Complete() => _done.TrySetResult(_result!);

        public override void Fail(Exception ex) => _done.TrySetException(ex);
    }
}
