using System.Globalization;
using Gravenhold.Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Gravenhold.Engine.Storage;

/// <summary>
/// The player's key-value store: typed int, float, 64-bit integer and text values under string keys.
/// <para>
/// Every row is loaded into memory when the store opens and every read is answered from memory. Writes,
/// <see cref="DeleteKey"/> and <see cref="DeleteAll"/> change memory at once and are queued; <see cref="Flush"/>
/// commits everything queued in one SQLite transaction before it returns, so a flushed change is either wholly
/// on disk or not at all. Unflushed changes go with the next flush, and at the latest with <see cref="Dispose"/>.
/// </para>
/// <para>
/// A value is read only by the getter of its own type: <c>GetInt</c> on a key that holds text returns the default.
/// 64-bit integers are stored exactly; floats are stored as their bit pattern so they come back bit for bit.
/// </para>
/// <para>
/// The store never throws disk trouble at the game. A database that cannot be read at open is renamed to
/// "&lt;name&gt;.damaged-&lt;UTC time&gt;" with a logged error and a fresh one is started; one that turns out damaged
/// during a flush is set aside the same way and rewritten from memory. When no database can be created at all
/// the store keeps working in memory and logs that progress will not be kept. A failed flush keeps its changes
/// queued for the next one.
/// </para>
/// Main-thread type; the lock only guards against a stray call from a worker thread.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    private enum ValueType : byte { Int = 1, Float = 2, Long = 3, Text = 4 }

    /// <summary>One value: integers and float bits live in <see cref="Number"/>, text in <see cref="Text"/>.</summary>
    private readonly record struct Entry(ValueType Type, long Number, string? Text);

    /// <summary>A queued change: a value to upsert, or a deletion when <see cref="Deleted"/> is set.</summary>
    private readonly record struct Pending(Entry Value, bool Deleted);

    private const string TableName = "kv";

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Pending> _pending = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly Log _log;
    private bool _clearPending;
    private bool _disposed;

    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteParameter? _upsertKey, _upsertType, _upsertValue;
    private SqliteCommand? _delete;
    private SqliteParameter? _deleteKey;
    private SqliteCommand? _deleteAll;

    private KeyValueStore(string? path, Log log)
    {
        Path = path;
        _log = log;
    }

    /// <summary>The database file, or null for a store that lives in memory only.</summary>
    public string? Path { get; }

    /// <summary>Whether changes reach the disk (false for <see cref="InMemory"/> and when no database could be opened).</summary>
    public bool IsPersistent => _connection != null;

    /// <summary>Whether any change waits for <see cref="Flush"/>.</summary>
    public bool HasPendingChanges
    {
        get { lock (_gate) return _clearPending || _pending.Count > 0; }
    }

    /// <summary>The number of keys held.</summary>
    public int Count
    {
        get { lock (_gate) return _values.Count; }
    }

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/> and loads it. Never throws for a damaged or
    /// unreadable file: see the class notes.
    /// </summary>
    public static KeyValueStore Open(string path, Log log)
    {
        var store = new KeyValueStore(System.IO.Path.GetFullPath(path), log);
        store.OpenDatabase();
        return store;
    }

    /// <summary>A store that never touches the disk; <see cref="Flush"/> only clears the queue.</summary>
    public static KeyValueStore InMemory(Log log) => new(null, log);

    // ---------------------------------------------------------------- reads

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var e) && e.Type == ValueType.Int ? (int)e.Number : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var e) && e.Type == ValueType.Float
                ? BitConverter.Int32BitsToSingle((int)e.Number)
                : defaultValue;
    }

    public long GetLong(string key, long defaultValue = 0L)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var e) && e.Type == ValueType.Long ? e.Number : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _values.TryGetValue(key, out var e) && e.Type == ValueType.Text ? e.Text ?? "" : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <summary>Every key held, in ordinal order (for tools that show or check the whole store).</summary>
    public IReadOnlyList<string> Keys()
    {
        lock (_gate)
        {
            var keys = new List<string>(_values.Keys);
            keys.Sort(StringComparer.Ordinal);
            return keys;
        }
    }

    /// <summary>
    /// The value under <paramref name="key"/> as invariant text whatever its type (a float in its shortest
    /// round-trip form), with the type's name; false when the key is absent.
    /// </summary>
    public bool TryGetText(string key, out string text, out string typeName)
    {
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var e))
            {
                text = "";
                typeName = "";
                return false;
            }
            typeName = e.Type switch
            {
                ValueType.Int => "int",
                ValueType.Float => "float",
                ValueType.Long => "long",
                _ => "text",
            };
            text = e.Type switch
            {
                ValueType.Float => BitConverter.Int32BitsToSingle((int)e.Number).ToString("R", CultureInfo.InvariantCulture),
                ValueType.Text => e.Text ?? "",
                _ => e.Number.ToString(CultureInfo.InvariantCulture),
            };
            return true;
        }
    }

    // ---------------------------------------------------------------- writes

    public void SetInt(string key, int value) => Set(key, new Entry(ValueType.Int, value, null));

    public void SetFloat(string key, float value) =>
        Set(key, new Entry(ValueType.Float, BitConverter.SingleToInt32Bits(value), null));

    public void SetLong(string key, long value) => Set(key, new Entry(ValueType.Long, value, null));

    public void SetString(string key, string value) => Set(key, new Entry(ValueType.Text, 0, value ?? ""));

    /// <summary>Removes the key now in memory; the row goes with the next flush.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values.Remove(key);
            _pending[key] = new Pending(default, Deleted: true);
        }
    }

    /// <summary>Removes every key now in memory; the table is emptied with the next flush.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            _pending.Clear();
            _clearPending = true;
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = entry;
            _pending[key] = new Pending(entry, Deleted: false);
        }
    }

    // ---------------------------------------------------------------- flush

    /// <summary>
    /// Commits every queued change in one transaction; when it returns the changes are on disk (WAL mode with
    /// synchronous=NORMAL: safe against a crash of the game). A failure is logged and the changes stay queued.
    /// </summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (!_clearPending && _pending.Count == 0) return;
            if (_connection == null)
            {
                _pending.Clear();
                _clearPending = false;
                return;
            }
            try
            {
                CommitPending();
                _pending.Clear();
                _clearPending = false;
            }
            catch (SqliteException e) when (IsDamage(e))
            {
                _log.Error($"Progress store '{Path}' became unreadable while saving ({e.Message}); it is set aside and rewritten from memory.");
                CloseConnection();
                SetAside();
                if (TryStartDatabase(loadRows: false) == StartResult.Started) RewriteFromMemory();
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                _log.Error($"Progress store '{Path}' could not save, will retry at the next save: {e.Message}");
            }
        }
    }

    private void CommitPending()
    {
        using var tx = _connection!.BeginTransaction();
        if (_clearPending)
        {
            _deleteAll!.Transaction = tx;
            _deleteAll.ExecuteNonQuery();
        }
        _upsert!.Transaction = tx;
        _delete!.Transaction = tx;
        foreach (var (key, change) in _pending)
        {
            if (change.Deleted)
            {
                _deleteKey!.Value = key;
                _delete.ExecuteNonQuery();
            }
            else
            {
                Bind(key, change.Value);
                _upsert.ExecuteNonQuery();
            }
        }
        tx.Commit();
    }

    private void RewriteFromMemory()
    {
        try
        {
            using var tx = _connection!.BeginTransaction();
            _upsert!.Transaction = tx;
            foreach (var (key, entry) in _values)
            {
                Bind(key, entry);
                _upsert.ExecuteNonQuery();
            }
            tx.Commit();
            _pending.Clear();
            _clearPending = false;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _log.Error($"Progress store '{Path}' could not be rewritten: {e.Message}");
        }
    }

    private void Bind(string key, Entry entry)
    {
        _upsertKey!.Value = key;
        _upsertType!.Value = (int)entry.Type;
        _upsertValue!.Value = entry.Type == ValueType.Text ? entry.Text ?? "" : entry.Number;
    }

    // ---------------------------------------------------------------- open, damage, close

    private enum StartResult { Started, Damaged, Failed }

    private void OpenDatabase()
    {
        var result = TryStartDatabase(loadRows: true);
        if (result == StartResult.Damaged)
        {
            SetAside();
            result = TryStartDatabase(loadRows: true);
        }
        if (result != StartResult.Started)
            _log.Error($"Progress store '{Path}' is unavailable; this session's progress is kept in memory only.");
    }

    /// <summary>Opens the file, sets it up and (optionally) loads it; on failure leaves no connection behind.</summary>
    private StartResult TryStartDatabase(bool loadRows)
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = Path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // A pooled connection would keep the file open after Dispose, which stops a damaged file from
                // being renamed and a test's folder from being deleted.
                Pooling = false,
            }.ToString();
            var connection = new SqliteConnection(connectionString);
            try
            {
                connection.Open();
                Execute(connection, "PRAGMA journal_mode=WAL;");
                Execute(connection, "PRAGMA synchronous=NORMAL;");
                Execute(connection, $"CREATE TABLE IF NOT EXISTS {TableName} (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID;");
                if (loadRows) LoadRows(connection);
            }
            catch
            {
                connection.Dispose();
                throw;
            }
            _connection = connection;
            PrepareCommands();
            return StartResult.Started;
        }
        catch (SqliteException e)
        {
            if (loadRows) _values.Clear();
            bool damaged = IsUnreadableFile(e) && File.Exists(Path);
            _log.Error($"Progress store '{Path}' could not be opened: {e.Message}");
            return damaged ? StartResult.Damaged : StartResult.Failed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            if (loadRows) _values.Clear();
            _log.Error($"Progress store '{Path}' could not be opened: {e.Message}");
            return StartResult.Failed;
        }
    }

    private void LoadRows(SqliteConnection connection)
    {
        _values.Clear();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = $"SELECT key, type, value FROM {TableName};";
        using var reader = cmd.ExecuteReader();
        int skipped = 0;
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1)) { skipped++; continue; }
            var key = reader.GetString(0);
            var type = (ValueType)reader.GetInt32(1);
            switch (type)
            {
                case ValueType.Int or ValueType.Float or ValueType.Long when reader.GetFieldType(2) == typeof(long):
                    long n = reader.GetInt64(2);
                    if (type != ValueType.Long && (n < int.MinValue || n > int.MaxValue)) { skipped++; break; }
                    _values[key] = new Entry(type, n, null);
                    break;
                case ValueType.Text when !reader.IsDBNull(2):
                    _values[key] = new Entry(type, 0, reader.GetString(2));
                    break;
                default:
                    skipped++;
                    break;
            }
        }
        if (skipped > 0) _log.Warning($"Progress store '{Path}': {skipped} unreadable value(s) ignored.");
    }

    private void PrepareCommands()
    {
        var c = _connection!;
        _upsert = c.CreateCommand();
        _upsert.CommandText = $"INSERT INTO {TableName} (key, type, value) VALUES ($k, $t, $v) " +
                              "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;";
        _upsertKey = _upsert.Parameters.Add("$k", SqliteType.Text);
        _upsertType = _upsert.Parameters.Add("$t", SqliteType.Integer);
        // No declared type: the column takes an INTEGER or a TEXT by the bound value.
        _upsertValue = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$v" });

        _delete = c.CreateCommand();
        _delete.CommandText = $"DELETE FROM {TableName} WHERE key = $k;";
        _deleteKey = _delete.Parameters.Add("$k", SqliteType.Text);

        _deleteAll = c.CreateCommand();
        _deleteAll.CommandText = $"DELETE FROM {TableName};";
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>SQLite's "corrupt" and "not a database" results (and their extended codes).</summary>
    private static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 11 or 26;

    /// <summary>
    /// Whether a failure while opening means the file itself cannot serve as our store (damaged, not a database,
    /// a foreign schema, unreadable), as opposed to a passing condition that renaming would not cure: busy or
    /// locked by another process, read-only medium, disk full, out of memory, no permission.
    /// </summary>
    private static bool IsUnreadableFile(SqliteException e) => (e.SqliteErrorCode & 0xFF) is not (3 or 5 or 6 or 7 or 8 or 13);

    /// <summary>Renames the database (and its journal files) aside so a fresh one can start under the old name.</summary>
    private void SetAside()
    {
        var path = Path!;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            SqliteConnection.ClearAllPools();
            if (File.Exists(path)) File.Move(path, target);
            if (File.Exists(path + "-wal")) File.Move(path + "-wal", target + "-wal");
            if (File.Exists(path + "-shm")) File.Delete(path + "-shm");
            _log.Error($"Progress store '{path}' was damaged and is kept as '{target}'; a fresh store starts.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Damaged progress store '{path}' could not be set aside: {e.Message}");
        }
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _upsert = _delete = _deleteAll = null;
        _upsertKey = _upsertType = _upsertValue = _deleteKey = null;
        try { _connection?.Dispose(); }
        catch (SqliteException) { }
        _connection = null;
    }

    /// <summary>Flushes what is queued and closes the database.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            Flush();
            CloseConnection();
            _disposed = true;
        }
    }
}
