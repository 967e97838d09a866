/*
 * Tests how GroupCommitWriter gathers writes into transactions, without a database. FakeSession
 * logs the transaction calls in order and can hold the first BEGIN or fail the commit. A test
 * submits writes, controls the session through Gate and FailCommit, and then compares the answers
 * the submitters got with the logged calls.
 */
namespace Gravemarch.Cloud.Tests;

public sealed class GroupCommitTests
{
    /// <summary>Records what the writer asks of its connection; the first BEGIN waits for a gate.</summary>
    private sealed class FakeSession : IWriteSession
    {
        /// <summary>
        /// Continuations run asynchronously, so SetResult does not run the writer's code inline on
        /// the test's thread.
        /// </summary>
        public readonly TaskCompletionSource Gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly List<string> Calls = [];
        public bool FailCommit;
        /// <summary>
        /// Set by the first BEGIN, so later batches do not wait for the gate.
        /// </summary>
        private bool _opened;

        public async Task BeginAsync()
        {
            // Logged before the wait, which lets a test see that a batch is open while it is still
            // held.
            Calls.Add("begin");
            if (!_opened)
            {
                _opened = true;
                await Gate.Task;
            }
        }

        public Task SavepointAsync() => Log("savepoint");

        public Task ReleaseSavepointAsync() => Log("release");

        public Task RollbackToSavepointAsync() => Log("rollback-to");

        /// <summary>
        /// A failing commit throws before logging, so Calls counts only commits that went through.
        /// </summary>
        public Task CommitAsync() => FailCommit ? throw new IOException("disk full") : Log("commit");

        public Task RollbackAsync() => Log("rollback");

        private Task Log(string call)
        {
            Calls.Add(call);
            return Task.CompletedTask;
        }

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;

        /// <summary>
        /// The writes submitted here ignore their session, so the data methods are not needed and
        /// throw if anything calls them.
        /// </summary>
        public Task<byte[]?> ReadHashAsync(string uuid, bool forUpdate) => throw new NotSupportedException();

        public Task<bool> HasRecordsAsync(string uuid) => throw new NotSupportedException();

        public Task<byte[]?> ReadBodyAsync(string uuid, long? version) => throw new NotSupportedException();

        public Task<IReadOnlyList<RecordVersion>> ListVersionsAsync(string uuid) => throw new NotSupportedException();

        public Task<(int Count, DateTime? Oldest)> CountBindsAsync(string address, DateTime since) => throw new NotSupportedException();

        public Task<bool> BindAsync(string uuid, byte[] secretHash, string? address, DateTime now, DateTime forgetBindsBefore) => throw new NotSupportedException();

        public Task WriteHashAsync(string uuid, byte[] secretHash, DateTime now) => throw new NotSupportedException();

        public Task<long> AppendAsync(string uuid, byte[] record, DateTime now, int keep) => throw new NotSupportedException();
    }

    [Fact]
    public async Task Writes_waiting_together_share_one_commit_and_a_failing_one_is_rolled_back_alone()
    {
        var session = new FakeSession();
        await using var writer = new GroupCommitWriter(() => Task.FromResult<IWriteSession>(session));
        var first = writer.SubmitAsync(_ => Task.FromResult(0));
        // Waits until the writer is inside BEGIN; submitting earlier could let the later writes
        // join the first batch.
        while (!session.Calls.Contains("begin"))
        {
            await Task.Delay(1);
        }

        // These queue up while the first batch is held open.
        var waiting = Enumerable.Range(1, 5).Select(i => writer.SubmitAsync(_ => i == 3 ? throw new InvalidOperationException("bad write") : Task.FromResult(i))).ToArray();
        // Sampled before the gate opens, because afterwards the writes may rightly be complete.
        var answeredEarly = waiting.Any(w => w.IsCompleted);
        session.Gate.SetResult();

        Assert.Equal(0, await first);
        Assert.False(answeredEarly);
        // Index 2 holds the write with i == 3, the one that throws.
        await Assert.ThrowsAsync<InvalidOperationException>(() => waiting[2]);
        Assert.Equal(new[] { 1, 2, 4, 5 }, await Task.WhenAll(waiting.Where((_, i) => i != 2)));
        // Six writes give two commits: one for the first write, one for the five that waited. The
        // single rollback to a savepoint undoes the bad write and leaves its four neighbours to be
        // committed.
        Assert.Equal(2, session.Calls.Count(c => c == "commit"));
        Assert.Equal(1, session.Calls.Count(c => c == "rollback-to"));
    }

    [Fact]
    public async Task When_the_commit_fails_no_write_of_the_batch_is_reported_stored()
    {
        var session = new FakeSession { FailCommit = true };
        // Opened in advance, so BEGIN does not wait in this test.
        session.Gate.SetResult();
        await using var writer = new GroupCommitWriter(() => Task.FromResult<IWriteSession>(session));

        var write = writer.SubmitAsync(_ => Task.FromResult(1));

        // The write's own work succeeds with 1, yet its submitter must get the commit's exception,
        // because nothing was made durable.
        await Assert.ThrowsAsync<IOException>(() => write);
        Assert.Contains("rollback", session.Calls);
    }
}
