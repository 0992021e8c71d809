using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Pitlane.Engine;

/// <summary>
/// Preferences in a SQLite file (normally <c>prefs.db</c> in the data directory).
/// Every set is one upsert committed at once, in WAL mode with synchronous=NORMAL: the commit is in
/// the WAL before the call returns, so a killed process loses nothing it set. Only a power cut can
/// lose the latest sets, and <see cref="Save"/> (a checkpoint, which syncs the WAL) closes that gap
/// when the game asks. Reads come from a cache loaded at open; this store owns its file.
/// A file SQLite cannot read is moved aside and an empty store takes its place.
/// Main thread only.
/// </summary>
public sealed class SqlitePreferences : IPreferences, IDisposable
{
    public const string FileName = "prefs.db";

    // SQLite primary result codes of a file that is not, or no longer, a readable database.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly PreferenceCache _cache = new();
    private SqliteConnection? _connection;
    private SqliteStatement? _upsert;
    private SqliteStatement? _delete;
    private SqliteStatement? _deleteAll;
    private SqliteStatement? _checkpoint;
    private SqliteStatement? _begin;
    private SqliteStatement? _commit;
    private int _batchDepth;
    private bool _checkpointPending;

    public SqlitePreferences(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);

        try
        {
            Open();
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            Close();
            _cache.Clear();
            MovedAsidePath = KeptAside.Move(FilePath);
            Log.Error($"Preferences file '{FilePath}' cannot be read ({ex.Message}); moved it to '{MovedAsidePath}' and started with empty preferences.");
            Open();
        }
    }

    /// <summary>The preferences file of a data directory.</summary>
    public static SqlitePreferences OpenInDataDirectory(string dataDirectory) =>
        new(Path.Combine(dataDirectory, FileName));

    public string FilePath { get; }

    /// <summary>Where an unreadable file found at open was moved; null when the file was fine.</summary>
    public string? MovedAsidePath { get; }

    public bool HasKey(string key)
    {
        ThrowIfDisposed();
        return _cache.HasKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ThrowIfDisposed();
        return _cache.GetInt(key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ThrowIfDisposed();
        return _cache.GetFloat(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ThrowIfDisposed();
        return _cache.GetString(key, defaultValue);
    }

    public void SetInt(string key, int value)
    {
        Write(key, PreferenceValue.OfInt(value));
        _upsert!.BindInt64(3, value);
        Report(_upsert.Run(), key);
    }

    // Stored as REAL (a double), which holds every float exactly; SQLite has no NaN, so that one is NULL.
    public void SetFloat(string key, float value)
    {
        Write(key, PreferenceValue.OfFloat(value));
        if (float.IsNaN(value))
            _upsert!.BindNull(3);
        else
            _upsert!.BindDouble(3, value);
        Report(_upsert.Run(), key);
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, PreferenceValue.OfString(value));
        _upsert!.BindText(3, value);
        Report(_upsert.Run(), key);
    }

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        if (!_cache.Remove(key))
            return;
        _delete!.BindText(1, key);
        Report(_delete.Run(), key);
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        _cache.Clear();
        Report(_deleteAll!.Run(), null);
    }

    public void Save()
    {
        ThrowIfDisposed();
        // A checkpoint cannot run inside an open transaction; it follows the batch's commit.
        if (_batchDepth > 0)
        {
            _checkpointPending = true;
            return;
        }
        Report(_checkpoint!.Run(), null);
    }

    // One transaction per outermost batch: the WAL gets its frames only at COMMIT, so a kill in between
    // leaves the file as it was before the batch began.
    public void BeginBatch()
    {
        ThrowIfDisposed();
        if (_batchDepth++ == 0) Report(_begin!.Run(), null);
    }

    public void EndBatch()
    {
        ThrowIfDisposed();
        if (_batchDepth == 0) throw new InvalidOperationException("EndBatch without BeginBatch");
        if (--_batchDepth > 0) return;
        Report(_commit!.Run(), null);
        if (!_checkpointPending) return;
        _checkpointPending = false;
        Report(_checkpoint!.Run(), null);
    }

    public void Dispose()
    {
        Close();
    }

    // Binds key and kind of an upsert; the caller binds the value and runs it.
    private void Write(string key, PreferenceValue value)
    {
        ThrowIfDisposed();
        _cache.Set(key, value);
        _upsert!.BindText(1, key);
        _upsert.BindInt64(2, (long)value.Kind);
    }

    // A failed write (disk full, file removed under us) must not throw into the frame loop; the value
    // stays readable from the cache for the rest of the session.
    private static void Report(string? error, string? key)
    {
        if (error is null)
            return;
        Log.Error(key is null
            ? $"Preferences: cannot write to the preferences file: {error}"
            : $"Preferences: cannot store key '{key}': {error}");
    }

    private void Open()
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // the file must be released on Dispose (and before moving a broken one aside)
        }.ToString();
        _connection = new SqliteConnection(connectionString);
        _connection.Open();

        var journalMode = Scalar("PRAGMA journal_mode=WAL;");
        if (!string.Equals(journalMode, "wal", StringComparison.OrdinalIgnoreCase))
            Log.Warning($"Preferences file '{FilePath}' runs in journal mode '{journalMode}' instead of WAL.");
        Scalar("PRAGMA synchronous=NORMAL;");
        Scalar("CREATE TABLE IF NOT EXISTS preferences (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
        LoadAll();

        // Untyped value column: ints are kept as INTEGER, floats as REAL, strings as TEXT.
        _upsert = new SqliteStatement(_connection,
            "INSERT INTO preferences (key, kind, value) VALUES (?1, ?2, ?3) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value;", 3);
        _delete = new SqliteStatement(_connection, "DELETE FROM preferences WHERE key = ?1;", 1);
        _deleteAll = new SqliteStatement(_connection, "DELETE FROM preferences;", 0);
        _checkpoint = new SqliteStatement(_connection, "PRAGMA wal_checkpoint(PASSIVE);", 0);
        _begin = new SqliteStatement(_connection, "BEGIN IMMEDIATE;", 0);
        _commit = new SqliteStatement(_connection, "COMMIT;", 0);
    }

    private void LoadAll()
    {
        using var select = _connection!.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM preferences;";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            switch ((PreferenceKind)reader.GetInt64(1))
            {
                case PreferenceKind.Int:
                    _cache.Set(key, PreferenceValue.OfInt((int)reader.GetInt64(2)));
                    break;
                case PreferenceKind.Float:
                    // SQLite keeps a NaN REAL as NULL.
                    _cache.Set(key, PreferenceValue.OfFloat(reader.IsDBNull(2) ? float.NaN : (float)reader.GetDouble(2)));
                    break;
                case PreferenceKind.String:
                    _cache.Set(key, PreferenceValue.OfString(reader.GetString(2)));
                    break;
                default:
                    Log.Warning($"Preferences: key '{key}' has an unknown kind {reader.GetInt64(1)}; ignored.");
                    break;
            }
        }
    }

    private string? Scalar(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private void Close()
    {
        if (_connection is null)
            return;
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _checkpoint?.Dispose();
        _begin?.Dispose();
        _commit?.Dispose();
        (_upsert, _delete, _deleteAll, _checkpoint, _begin, _commit) = (null, null, null, null, null, null);
        _batchDepth = 0;
        _checkpointPending = false;
        _connection.Dispose();
        _connection = null;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_connection is null, this);
}
