using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Pitlane.Server.Storage;

/// <summary>
/// SQLite in WAL mode: one writer connection owned by a writer loop, plus a pool of reader connections.
/// The writer takes whatever units of work are queued and runs them in one transaction, each inside
/// its own savepoint, so one unit's rollback or failure leaves the others intact; callers hear of
/// their result only after the shared COMMIT. Batching turns many small commits into one, which is
/// what bounds SQLite's write rate. Each connection keeps its prepared commands, so hot statements
/// are compiled once. Writes start with BEGIN IMMEDIATE so a second process on the file stays safe.
/// <para>
/// The write-ahead log stays bounded: a background connection copies it back into the file with
/// PASSIVE checkpoints (which never block anyone), but under constant writes that alone never lets
/// the log start over, so it would grow without end. Once the log passes
/// <see cref="WalRestartBytes"/>, the writer itself runs a RESTART checkpoint between two batches:
/// with no write in flight it copies what is left, waits only for readers that started before (new
/// readers read the file, so they cannot starve it) and lets the next batch write from the start of
/// the log; journal_size_limit then cuts the file back. It waits at most 100 ms for a long reader and
/// then tries again a second later, so a slow query delays the restart, never the writes.
/// </para>
/// <para>
/// Two things could still let the log run away under a storm of writes, and neither may: the size the
/// writer goes by comes from the background checkpoint, which runs late when the thread pool is
/// saturated, and under 64 clients some read is always in flight (one whose continuation waits for a
/// thread keeps its snapshot meanwhile), so the restart found a reader, backed off a second and came
/// back to a longer log each time. So the writer also looks at the log file itself after each commit
/// (a file past <see cref="JournalSizeLimitBytes"/> has grown past the last restart's cut), and past
/// that bound it holds new reads and the background checkpoint back for at most
/// <see cref="DrainWaitMs"/> while it restarts, retrying at the next batch instead of a second later.
/// </para>
/// </summary>
public sealed class SqliteDatabase : Database
{
    private readonly string _connectionString;
    private const int MaxBatch = 256;
    // SQLite primary result codes of a file that is not, or no longer, a readable database.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private readonly System.Threading.Channels.Channel<IWriteItem> _queue =
        System.Threading.Channels.Channel.CreateUnbounded<IWriteItem>(new() { SingleReader = true });
    private readonly Thread _writerThread;
    private readonly Timer _checkpointer;
    private readonly Lock _checkpointLock = new();
    private PreparedConnection? _checkpointConnection;
    private readonly SemaphoreSlim _readSlots;
    private readonly int _readerCount;
    private readonly ConcurrentBag<PreparedConnection> _readers = [];
    private readonly PreparedConnection _writer;
    private readonly long _pageSize;
    private readonly string _walPath;

    // Frames in the log, as the last background checkpoint counted them.
    private long _walFrames;

    /// <summary>WAL size past which the writer restarts the log.</summary>
    public const long WalRestartBytes = 8 * 1024 * 1024;

    /// <summary>Size the WAL file is cut back to when the log starts over.</summary>
    public const long JournalSizeLimitBytes = 16 * 1024 * 1024;

    public SqliteDatabase(string path, int readers)
    {
        var full = System.IO.Path.GetFullPath(path);
        _walPath = full + "-wal";
        var dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        _readerCount = Math.Max(1, readers);
        _readSlots = new SemaphoreSlim(_readerCount);
        try
        {
            _writer = Open();
            using var wal = _writer.Connection.CreateCommand();
            // Checkpoints (copying the WAL back into the file, with an fsync) would stall the writer for
            // milliseconds; a background connection runs them instead, without blocking writes.
            // Reading the schema first finds a damaged file before anything is written to it.
            wal.CommandText = $"SELECT count(*) FROM sqlite_schema; PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; PRAGMA journal_size_limit={JournalSizeLimitBytes};";
            wal.ExecuteNonQuery();
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            _writer?.Dispose();
            throw new DatabaseUnreadableException(full, e);
        }
        _pageSize = Convert.ToInt64(_writer.Command("PRAGMA page_size").ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        _checkpointer = new Timer(_ => Checkpoint(), null, TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(50));
        // The writer keeps its own thread: it must not queue behind request work on the thread pool.
        _writerThread = new Thread(WriterLoop) { IsBackground = true, Name = "sqlite-writer", Priority = ThreadPriority.AboveNormal };
        _writerThread.Start();
    }

    public override SqlDialect Dialect => SqlDialect.Sqlite;

    // Most reads find a free connection and complete at once (SQLite works synchronously): they then
    // return the work's own task, with no state machine of their own around it.
    public override Task<T> ReadAsync<T>(Func<DbSession, Task<T>> work) =>
        _readSlots.Wait(0) ? ReadHoldingSlot(work) : ReadWhenFreeAsync(work);

    private async Task<T> ReadWhenFreeAsync<T>(Func<DbSession, Task<T>> work)
    {
        await _readSlots.WaitAsync().ConfigureAwait(false);
        return await ReadHoldingSlot(work).ConfigureAwait(false);
    }

    // Called with a reader slot held; gives it back when the work has completed, however it ends.
    private Task<T> ReadHoldingSlot<T>(Func<DbSession, Task<T>> work)
    {
        PreparedConnection conn;
        try
        {
            conn = _readers.TryTake(out var c) ? c : Open();
        }
        catch (Exception e)
        {
            _readSlots.Release();
            return Task.FromException<T>(e);
        }
        Task<T> task;
        try
        {
            task = work(conn.ReadSession);
        }
        catch (Exception e)
        {
            GiveBack(conn);
            return Task.FromException<T>(e);
        }
        if (!task.IsCompleted) return FinishReadAsync(task, conn);
        GiveBack(conn);
        return task;
    }

    private async Task<T> FinishReadAsync<T>(Task<T> task, PreparedConnection conn)
    {
        try
        {
            return await task.ConfigureAwait(false);
        }
        finally
        {
            GiveBack(conn);
        }
    }

    private void GiveBack(PreparedConnection conn)
    {
        _readers.Add(conn);
        _readSlots.Release();
    }

    public override Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work)
    {
        var item = new WriteItem<T>(work);
        if (!_queue.Writer.TryWrite(item)) throw new ObjectDisposedException(nameof(SqliteDatabase));
        return item.Completion.Task;
    }

    private void WriterLoop()
    {
        var batch = new List<IWriteItem>(MaxBatch);
        while (_queue.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var item)) batch.Add(item);
            try
            {
                _writer.Command("BEGIN IMMEDIATE").ExecuteNonQuery();
                foreach (var item in batch)
                {
                    _writer.Command("SAVEPOINT unit").ExecuteNonQuery();
                    var unit = new DbSession(SqlDialect.Sqlite, _writer.Command);
                    // SQLite work completes synchronously; waiting here keeps the whole batch on this thread.
                    var ok = item.RunAsync(unit).GetAwaiter().GetResult();
                    if (!ok || unit.RollbackRequested) _writer.Command("ROLLBACK TO unit").ExecuteNonQuery();
                    _writer.Command("RELEASE unit").ExecuteNonQuery();
                }
                _writer.Command("COMMIT").ExecuteNonQuery();
                foreach (var item in batch) item.Complete();
                var overBound = WalFileBytes() > JournalSizeLimitBytes;
                if (overBound || Volatile.Read(ref _walFrames) * _pageSize > WalRestartBytes) RestartLog(overBound);
            }
            catch (Exception e)
            {
                // The transaction itself failed (disk full, say): nothing of the batch was stored.
                try { _writer.Command("ROLLBACK").ExecuteNonQuery(); } catch (SqliteException) { }
                foreach (var item in batch) item.Fail(e);
            }
            batch.Clear();
        }
    }

    private long WalFileBytes()
    {
        try
        {
            return new FileInfo(_walPath).Length;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    private void RestartLog(bool overBound)
    {
        // A reader that runs long must not hold every write up: wait a little for it, then let the
        // batches go on and try again a moment later.
        var now = Environment.TickCount64;
        if (now < _nextRestartAt && !overBound) return;
        // Past the bound the restart must not be starved: hold new reads back (our readers are the only
        // ones) and the background checkpoint too, for at most a short wait each; what is in flight
        // finishes, and the restart then waits for nobody.
        var held = 0;
        var checkpointHeld = false;
        try
        {
            if (overBound)
            {
                var until = now + DrainWaitMs;
                while (held < _readerCount && _readSlots.Wait((int)Math.Max(0, until - Environment.TickCount64))) held++;
                checkpointHeld = _checkpointLock.TryEnter((int)Math.Max(0, until - Environment.TickCount64));
            }
            _writer.Command($"PRAGMA busy_timeout={RestartWaitMs}").ExecuteNonQuery();
            using var r = _writer.Command("PRAGMA wal_checkpoint(RESTART)").ExecuteReader();
            // (busy, log frames, checkpointed frames): busy 0 means the log starts over with the next batch.
            if (r.Read() && r.GetInt64(0) == 0) Volatile.Write(ref _walFrames, 0);
            else _nextRestartAt = now + RestartBackoffMs;
        }
        catch (SqliteException)
        {
            _nextRestartAt = now + RestartBackoffMs;
        }
        finally
        {
            _writer.Command("PRAGMA busy_timeout=30000").ExecuteNonQuery();
            if (checkpointHeld) _checkpointLock.Exit();
            if (held > 0) _readSlots.Release(held);
        }
    }

    private const int DrainWaitMs = 200;

    private const int RestartWaitMs = 100;
    private const long RestartBackoffMs = 1000;
    private long _nextRestartAt;

    private interface IWriteItem
    {
        /// <summary>Runs the work; false when it threw (its savepoint is then rolled back).</summary>
        Task<bool> RunAsync(DbSession session);
        void Complete();
        void Fail(Exception e);
    }

    private sealed class WriteItem<T>(Func<DbSession, Task<T>> work) : IWriteItem
    {
        private T? _result;
        private Exception? _error;

        public TaskCompletionSource<T> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public async Task<bool> RunAsync(DbSession session)
        {
            try
            {
                _result = await work(session).ConfigureAwait(false);
                return true;
            }
            catch (Exception e)
            {
                _error = e;
                return false;
            }
        }

        public void Complete()
        {
            if (_error is not null) Completion.TrySetException(_error);
            else Completion.TrySetResult(_result!);
        }

        public void Fail(Exception e) => Completion.TrySetException(_error ?? e);
    }

    private void Checkpoint()
    {
        if (!_checkpointLock.TryEnter()) return;
        try
        {
            _checkpointConnection ??= Open();
            using var r = _checkpointConnection.Command("PRAGMA wal_checkpoint(PASSIVE)").ExecuteReader();
            if (r.Read()) Volatile.Write(ref _walFrames, r.GetInt64(1));
        }
        catch (SqliteException)
        {
            // Busy or closing: the next tick tries again.
        }
        finally
        {
            _checkpointLock.Exit();
        }
    }

    public override async ValueTask DisposeAsync()
    {
        await _checkpointer.DisposeAsync().ConfigureAwait(false);
        _queue.Writer.TryComplete();
        await Task.Run(_writerThread.Join).ConfigureAwait(false);
        lock (_checkpointLock)
        {
            _checkpointConnection?.Command("PRAGMA wal_checkpoint(TRUNCATE)").ExecuteNonQuery();
            _checkpointConnection?.Dispose();
            _checkpointConnection = null;
        }
        _writer.Dispose();
        while (_readers.TryTake(out var c)) c.Dispose();
    }

    private PreparedConnection Open()
    {
        var conn = new SqliteConnection(_connectionString);
        try
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            // NORMAL is durable against process crashes in WAL mode; only an OS crash can lose the last commits.
            cmd.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=30000; PRAGMA cache_size=-16384; PRAGMA temp_store=MEMORY;";
            cmd.ExecuteNonQuery();
            return new PreparedConnection(conn);
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    /// <summary>A connection with its own cache of compiled commands, keyed by SQL text.</summary>
    private sealed class PreparedConnection(SqliteConnection connection) : IDisposable
    {
        private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);

        public SqliteConnection Connection { get; } = connection;

        private DbSession? _readSession;

        /// <summary>The one session of read-only work on this connection (one user at a time holds it).</summary>
        public DbSession ReadSession => _readSession ??= new DbSession(SqlDialect.Sqlite, Command);

        public DbCommand Command(string sql)
        {
            if (!_commands.TryGetValue(sql, out var cmd))
            {
                cmd = Connection.CreateCommand();
                cmd.CommandText = sql;
                _commands[sql] = cmd;
            }
            return cmd;
        }

        public void Dispose()
        {
            foreach (var cmd in _commands.Values) cmd.Dispose();
            Connection.Dispose();
        }
    }
}
