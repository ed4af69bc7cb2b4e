using System.Globalization;
using System.Text;
using Gravenhold.Engine.Logging;
using Microsoft.Data.Sqlite;
using SQLitePCL;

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
/// The store never throws disk trouble at the game, and never gives up a save it could not read for a new game.
/// Only a file that SQLite reports as corrupt or not a database counts as damaged: its readable rows are salvaged,
/// it is renamed to "&lt;name&gt;.damaged-&lt;UTC time&gt;" with a logged error, and a fresh file starts with the
/// salvaged rows. Any other trouble (an I/O error, a full disk, a read-only or unwritable folder) leaves the file
/// where it is: the rows are loaded read-only when they can be, <see cref="IsFailingToSave"/> is set, changes stay
/// queued, and later flushes keep trying to write them. A stored row that cannot be read (a NULL, an unknown type,
/// a value of the wrong kind) is dropped alone, with a warning naming its key.
/// </para>
/// <para>
/// <see cref="Batch"/> groups the writes of one event: flushes inside it commit nothing, and everything commits in
/// one transaction when the outermost batch ends.
/// </para>
/// Main-thread type; the lock only guards against a stray call from a worker thread.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    /// <summary>The rows' type column; <see cref="StoredType"/> has the same numbers.</summary>
    private enum ValueType : byte { Int = 1, Float = 2, Long = 3, Text = 4 }

    /// <summary>One value: integers and float bits live in <see cref="Number"/>, text in <see cref="Text"/>.</summary>
    private readonly record struct Entry(ValueType Type, long Number, string? Text);

    /// <summary>A queued change: a value to upsert, or a deletion when <see cref="Deleted"/> is set.</summary>
    private readonly record struct Pending(Entry Value, bool Deleted);

    private const string TableName = "kv";

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Pending> _pending = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    // Set once more, by the main thread, when a store opened ahead is handed to its world (see StoreOpening).
    private Log _log;
    private bool _clearPending;
    private bool _disposed;
    private int _batchDepth;
    private bool _failureLogged;
    private long _lastFailure;
    private int _abortAtCommit;

    /// <summary>What memory started from: the file's rows, no file at all, or a file whose rows could not be read.</summary>
    private enum Baseline { Loaded, NoFile, Unread }

    private Baseline _baseline = Baseline.Loaded;

    private SqliteConnection? _connection;

    // The writes run as statements prepared once on the connection's own handle, bound and stepped in place: a
    // commit allocates nothing once its texts have fitted the encoding buffer.
    private sqlite3_stmt? _begin, _commit, _rollback, _upsert, _delete, _deleteAll;

    /// <summary>Where a key or a text value is encoded to UTF-8 for binding; grows to the longest one.</summary>
    private byte[] _utf8 = new byte[256];

    private KeyValueStore(string? path, Log log)
    {
        Path = path;
        _log = log;
    }

    /// <summary>The database file, or null for a store that lives in memory only.</summary>
    public string? Path { get; }

    /// <summary>Whether changes reach the disk (false for <see cref="InMemory"/> and when no database could be opened).</summary>
    public bool IsPersistent => _connection != null;

    /// <summary>
    /// True while a store on disk cannot save (its file could not be opened for writing, or the last commit
    /// failed): the game says so on screen. Always false for a store in memory.
    /// </summary>
    public bool IsFailingToSave { get; private set; }

    /// <summary>How long after a failed attempt to reach the disk the next flush tries again.</summary>
    public TimeSpan RetryInterval { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Raised after each transaction that reached the disk, inside the store's lock.</summary>
    public event Action? Committed;

    /// <summary>How many transactions this store has committed since it opened (for tools and crash tests).</summary>
    public int CommitCount { get; private set; }

    /// <summary>
    /// True once the store has died as <see cref="AbortAtCommit"/> arranged: nothing more reaches the disk, and
    /// memory runs on as the lost state of a killed process would.
    /// </summary>
    public bool HasAborted { get; private set; }

    /// <summary>
    /// Crash tests: the store behaves as if the process were killed just before its <paramref name="commit"/>-th
    /// commit from now (1 is the next one). That commit and every later one, the one in <see cref="Dispose"/>
    /// included, never reach the file, and no failure is reported; reads and writes go on in memory. Open the same
    /// folder again afterwards to see what a restart finds. 0 disarms a crash that has not happened yet.
    /// </summary>
    public void AbortAtCommit(int commit)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(commit);
        lock (_gate) _abortAtCommit = commit == 0 ? 0 : CommitCount + commit;
    }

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
        var fullPath = System.IO.Path.GetFullPath(path);
        if (StoreOpening.Take(fullPath, log) is { } ahead) return ahead;
        var store = new KeyValueStore(fullPath, log);
        store.OpenDatabase();
        return store;
    }

    /// <summary>
    /// Begins opening the store at <paramref name="path"/> on a thread of its own; the first <see cref="Open"/> of
    /// that file then takes it, waiting for it if need be, instead of opening it itself. Dispose the opening once
    /// nothing will ask for the store any more: a store no one took is closed then.
    /// </summary>
    public static StoreOpening OpenAhead(string path) => StoreOpening.Begin(System.IO.Path.GetFullPath(path), OpenOnWorker);

    /// <summary>What <see cref="Open"/> does, on the opening's thread, with a log of its own that the taker gets.</summary>
    private static KeyValueStore OpenOnWorker(string fullPath, Log log)
    {
        var store = new KeyValueStore(fullPath, log);
        store.OpenDatabase();
        return store;
    }

    /// <summary>Hands a store opened ahead to <paramref name="log"/>, which gets everything it logs from now on. Main thread, once the opening has ended.</summary>
    internal void HandOver(Log log)
    {
        var early = _log;
        _log = log;
        early.Dispose();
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

    /// <summary>The type of the value held under <paramref name="key"/>, or <see cref="StoredType.None"/>.</summary>
    public StoredType TypeOf(string key)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var e) ? (StoredType)e.Type : StoredType.None;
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
    /// synchronous=NORMAL: safe against a crash of the game). Inside a <see cref="Batch"/> it waits for the batch's
    /// end. A failure is logged once and the changes stay queued for the next flush.
    /// </summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (_batchDepth > 0) return;
            if (!_clearPending && _pending.Count == 0) return;
            if (_abortAtCommit > 0 && CommitCount + 1 >= _abortAtCommit) HasAborted = true;
            if (HasAborted || Path == null)
            {
                // A store in memory, or one whose process is meant to have died, drops what a commit would write.
                _pending.Clear();
                _clearPending = false;
                if (!HasAborted) CommitCount++;
                return;
            }
            if (_connection == null && !TryReconnect()) return;
            try
            {
                CommitPending();
                _pending.Clear();
                _clearPending = false;
                Saved();
            }
            catch (SqliteException e) when (IsDamage(e))
            {
                _log.Error($"Progress store '{Path}' became unreadable while saving ({e.Message}); it is set aside and rewritten from memory.");
                CloseConnection();
                SetAside();
                if (TryStartDatabase(loadRows: false) == StartResult.Started) RewriteFromMemory();
                else SaveFailed("it could not be started again");
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                SaveFailed(e.Message);
            }
        }
    }

    /// <summary>
    /// Groups writes into one commit: flushes inside the batch commit nothing, and the outermost batch's end
    /// flushes everything written in it at once.
    /// </summary>
    public IDisposable Batch()
    {
        lock (_gate) _batchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(KeyValueStore store) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            lock (store._gate)
            {
                if (--store._batchDepth > 0) return;
            }
            store.Flush();
        }
    }

    private void Saved()
    {
        CommitCount++;
        if (IsFailingToSave) _log.Info($"Progress store '{Path}' is saving again.");
        IsFailingToSave = false;
        _failureLogged = false;
        Committed?.Invoke();
    }

    private void SaveFailed(string reason)
    {
        IsFailingToSave = true;
        _lastFailure = Environment.TickCount64;
        if (_failureLogged) return;
        _failureLogged = true;
        _log.Error($"Progress store '{Path}' could not save ({reason}); progress is kept in memory and saving is tried again.");
    }

    /// <summary>
    /// A store that could not open its file for writing tries again (at most once per <see cref="RetryInterval"/>).
    /// Memory is written over the file only when memory started from the file's rows, or when there was no file.
    /// </summary>
    private bool TryReconnect()
    {
        if (_baseline == Baseline.Unread) return false;
        if (Environment.TickCount64 - _lastFailure < (long)RetryInterval.TotalMilliseconds) return false;
        bool fileExisted = File.Exists(Path);
        if (TryStartDatabase(loadRows: false, quiet: true) != StartResult.Started)
        {
            SaveFailed("the file cannot be opened for writing");
            return false;
        }
        if (_baseline == Baseline.NoFile)
        {
            if (fileExisted && HasRows())
            {
                // Someone else's save appeared meanwhile; this session's memory must not overwrite it.
                _log.Error($"Progress store '{Path}' appeared while this session could not save; it is left as it is.");
                _baseline = Baseline.Unread;
                CloseConnection();
                return false;
            }
            RewriteFromMemory();
            _baseline = Baseline.Loaded;
            return _connection != null;
        }
        return true;
    }

    private bool HasRows()
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = $"SELECT EXISTS (SELECT 1 FROM {TableName});";
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) != 0;
    }

    private void CommitPending() => InTransaction(static store =>
    {
        if (store._clearPending) store.Step(store._deleteAll!);
        foreach (var (key, change) in store._pending)
        {
            if (change.Deleted)
            {
                store.BindText(store._delete!, 1, key);
                store.Step(store._delete!);
            }
            else
            {
                store.BindRow(key, change.Value);
                store.Step(store._upsert!);
            }
        }
    });

    private void RewriteFromMemory()
    {
        try
        {
            InTransaction(static store =>
            {
                foreach (var (key, entry) in store._values)
                {
                    store.BindRow(key, entry);
                    store.Step(store._upsert!);
                }
            });
            _pending.Clear();
            _clearPending = false;
            Saved();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            CloseConnection();
            SaveFailed("it could not be rewritten: " + e.Message);
        }
    }

    /// <summary>
    /// Runs <paramref name="writes"/> in one write transaction, opened as the connection's own transactions are
    /// (taking the write lock at once): committed whole, or rolled back when a step fails. The writes are a static
    /// function of the store, so a commit makes no closure.
    /// </summary>
    private void InTransaction(Action<KeyValueStore> writes)
    {
        Step(_begin!);
        try
        {
            writes(this);
            Step(_commit!);
        }
        catch
        {
            RollBack();
            throw;
        }
    }

    /// <summary>Ends a transaction a failed step left open; a rollback that fails too changes nothing more.</summary>
    private void RollBack()
    {
        var db = _connection?.Handle;
        if (db == null || _rollback == null || raw.sqlite3_get_autocommit(db) != 0) return;
        raw.sqlite3_step(_rollback);
        raw.sqlite3_reset(_rollback);
    }

    /// <summary>Binds a row of the upsert: key, type, and the value as an INTEGER or a TEXT by its type.</summary>
    private void BindRow(string key, Entry entry)
    {
        BindText(_upsert!, 1, key);
        Check(raw.sqlite3_bind_int(_upsert!, 2, (int)entry.Type));
        if (entry.Type == ValueType.Text) BindText(_upsert!, 3, entry.Text ?? "");
        else Check(raw.sqlite3_bind_int64(_upsert!, 3, entry.Number));
    }

    /// <summary>Binds <paramref name="text"/> as UTF-8 (SQLite copies it); an empty text stays an empty TEXT, not NULL.</summary>
    private void BindText(sqlite3_stmt statement, int index, string text)
    {
        if (text.Length == 0)
        {
            Check(raw.sqlite3_bind_text(statement, index, ""));
            return;
        }
        int most = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (most > _utf8.Length) _utf8 = new byte[Math.Max(most, _utf8.Length * 2)];
        int length = Encoding.UTF8.GetBytes(text, _utf8);
        Check(raw.sqlite3_bind_text(statement, index, _utf8.AsSpan(0, length)));
    }

    /// <summary>Runs a statement that returns no rows to its end and readies it for the next run.</summary>
    private void Step(sqlite3_stmt statement)
    {
        int rc = raw.sqlite3_step(statement);
        if (rc != raw.SQLITE_DONE && rc != raw.SQLITE_ROW)
        {
            raw.sqlite3_reset(statement);
            SqliteException.ThrowExceptionForRC(rc, _connection!.Handle);
        }
        rc = raw.sqlite3_reset(statement);
        Check(rc);
    }

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) SqliteException.ThrowExceptionForRC(rc, _connection!.Handle);
    }

    // ---------------------------------------------------------------- open, damage, close

    private enum StartResult { Started, Damaged, Failed }

    private void OpenDatabase()
    {
        bool fileExisted = File.Exists(Path);
        var result = TryStartDatabase(loadRows: true);
        if (result == StartResult.Damaged)
        {
            var salvaged = Salvage();
            SetAside();
            result = TryStartDatabase(loadRows: false);
            foreach (var (key, entry) in salvaged) _values[key] = entry;
            if (result == StartResult.Started && salvaged.Count > 0)
            {
                RewriteFromMemory();
                _log.Error($"Progress store '{Path}': {salvaged.Count} readable value(s) were saved from the damaged file.");
            }
        }
        if (result == StartResult.Started) return;

        // The file is not damaged but cannot be written: keep it, and play from its rows when they can be read.
        IsFailingToSave = true;
        _failureLogged = true;
        _lastFailure = Environment.TickCount64;
        if (!fileExisted && !File.Exists(Path))
        {
            _baseline = Baseline.NoFile;
            _log.Error($"Progress store '{Path}' cannot be created; progress is not being saved, and saving is tried again.");
        }
        else if (LoadReadOnly())
        {
            _baseline = Baseline.Loaded;
            _log.Error($"Progress store '{Path}' can only be read; progress is not being saved, and saving is tried again.");
        }
        else
        {
            _baseline = Baseline.Unread;
            _log.Error($"Progress store '{Path}' cannot be read; it is left untouched and this session's progress is kept in memory only.");
        }
    }

    /// <summary>Opens the file, sets it up and (optionally) loads it; on failure leaves no connection behind.</summary>
    private StartResult TryStartDatabase(bool loadRows, bool quiet = false)
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var connection = new SqliteConnection(ConnectionString(Path!, SqliteOpenMode.ReadWriteCreate));
            try
            {
                connection.Open();
                Execute(connection, "PRAGMA journal_mode=WAL;");
                Execute(connection, "PRAGMA synchronous=NORMAL;");
                Execute(connection, $"CREATE TABLE IF NOT EXISTS {TableName} (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID;");
                if (loadRows) LoadRows(connection, _values);
            }
            catch
            {
                connection.Dispose();
                throw;
            }
            _connection = connection;
            try
            {
                PrepareCommands();
            }
            catch
            {
                CloseConnection();
                throw;
            }
            return StartResult.Started;
        }
        catch (SqliteException e)
        {
            if (loadRows) _values.Clear();
            bool damaged = IsDamage(e) && File.Exists(Path);
            if (!quiet) _log.Error($"Progress store '{Path}' could not be opened: {e.Message}");
            return damaged ? StartResult.Damaged : StartResult.Failed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            if (loadRows) _values.Clear();
            if (!quiet) _log.Error($"Progress store '{Path}' could not be opened: {e.Message}");
            return StartResult.Failed;
        }
    }

    private static string ConnectionString(string dataSource, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = dataSource,
        Mode = mode,
        // A pooled connection would keep the file open after Dispose, which stops a damaged file from being
        // renamed and a test's folder from being deleted.
        Pooling = false,
    }.ToString();

    /// <summary>
    /// Loads the rows of a file that cannot be opened for writing: from a copy in the temporary folder (which
    /// also replays a write-ahead log left by a crash), or else straight from the file as an unchanging one.
    /// </summary>
    private bool LoadReadOnly()
    {
        string copyDir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gravenhold-read-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(copyDir);
            string copy = System.IO.Path.Combine(copyDir, "progress.db");
            File.Copy(Path!, copy);
            if (File.Exists(Path + "-wal")) File.Copy(Path + "-wal", copy + "-wal");
            using var connection = new SqliteConnection(ConnectionString(copy, SqliteOpenMode.ReadWrite));
            connection.Open();
            LoadRows(connection, _values);
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _values.Clear();
            _log.Warning($"Progress store '{Path}' could not be copied for reading ({e.Message}); it is read in place.");
        }
        finally
        {
            try { if (Directory.Exists(copyDir)) Directory.Delete(copyDir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        try
        {
            string uri = new Uri(Path!).AbsoluteUri + "?immutable=1";
            using var connection = new SqliteConnection(ConnectionString(uri, SqliteOpenMode.ReadOnly));
            connection.Open();
            LoadRows(connection, _values);
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException or UriFormatException)
        {
            _values.Clear();
            _log.Error($"Progress store '{Path}' could not be read: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The rows of a damaged file that can still be read. They are read from a copy in the temporary folder (the
    /// damaged file is never written): the copy is cut to whole pages, since SQLite reads the missing end of a page
    /// as zeros, and a write-ahead log beside it is folded in first. SQLite scans the table from the first key as
    /// far as it gets and from the last key back, so the rows on both sides of a bad page are kept; the file's own
    /// page count is not trusted, so a file cut short is read up to the cut. Then the table's pages are walked
    /// directly (<see cref="StorePageReader"/>), which adds the rows of every readable page those scans could not
    /// reach: the pages between two bad ones, or beyond a cut that took a page in the middle of the tree.
    /// </summary>
    private Dictionary<string, Entry> Salvage()
    {
        var rows = new Dictionary<string, Entry>(StringComparer.Ordinal);
        string copyDir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gravenhold-salvage-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(copyDir);
            string copy = System.IO.Path.Combine(copyDir, "progress.db");
            CopyWholePages(Path!, copy);
            bool walLeft = false;
            if (File.Exists(Path + "-wal")) File.Copy(Path + "-wal", copy + "-wal");
            int root = 2;
            using (var connection = new SqliteConnection(ConnectionString(copy, SqliteOpenMode.ReadWrite)))
            {
                connection.Open();
                // Without this a file shorter than its header says is refused whole; with it the pages up to the
                // cut are read and the first one past it counts as damage, like a bad page.
                Execute(connection, "PRAGMA writable_schema=ON;");
                Try(() => Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE);"));
                Try(() =>
                {
                    using var cmd = connection.CreateCommand();
                    cmd.CommandText = $"SELECT rootpage FROM sqlite_schema WHERE name = '{TableName}';";
                    if (cmd.ExecuteScalar() is long page && page is > 0 and <= int.MaxValue) root = (int)page;
                });
                foreach (var order in new[] { "ASC", "DESC" })
                    Try(() => LoadRows(connection, rows, $" ORDER BY key {order}", clear: false));
                walLeft = File.Exists(copy + "-wal") && new FileInfo(copy + "-wal").Length > 0;
            }
            // A log that could not be folded in holds newer pages than the file: walking the file alone could
            // bring back older values, so only what SQLite read is kept.
            if (!walLeft) AddWalkedRows(File.ReadAllBytes(copy), root, rows);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Not even the copy could be made or opened: nothing is kept.
        }
        finally
        {
            try { if (Directory.Exists(copyDir)) Directory.Delete(copyDir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return rows;
    }

    /// <summary>A scan stops at the damage; what it read before is kept.</summary>
    private static void Try(Action read)
    {
        try
        {
            read();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
        }
    }

    /// <summary>Copies <paramref name="from"/> without the part of a last page that a cut left.</summary>
    private static void CopyWholePages(string from, string to)
    {
        var bytes = File.ReadAllBytes(from);
        int length = bytes.Length;
        if (length >= 100)
        {
            int pageSize = bytes[16] << 8 | bytes[17];
            if (pageSize == 1) pageSize = 65536;
            if (pageSize >= 512 && (pageSize & (pageSize - 1)) == 0) length -= length % pageSize;
        }
        File.WriteAllBytes(to, bytes.AsSpan(0, length).ToArray());
    }

    /// <summary>Adds the rows the page walk finds whose keys the scans did not reach; a row that cannot serve is left out.</summary>
    private void AddWalkedRows(byte[] file, int root, Dictionary<string, Entry> rows)
    {
        int added = 0;
        foreach (var row in StorePageReader.ReadRows(file, root))
        {
            if (rows.ContainsKey(row.Key) || ReadEntry(row.Type, row.Value) is not Entry entry) continue;
            rows[row.Key] = entry;
            added++;
        }
        if (added > 0) _log.Warning($"Progress store '{Path}': {added} value(s) were read from pages past the damage.");
    }

    /// <summary>
    /// Reads every row into <paramref name="into"/>. A row that cannot serve (NULL parts, an unknown type, a value
    /// of the wrong kind) is left out alone and its key logged. Damage of the file itself throws.
    /// </summary>
    private void LoadRows(SqliteConnection connection, Dictionary<string, Entry> into, string order = "", bool clear = true)
    {
        if (clear) into.Clear();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = $"SELECT key, type, value FROM {TableName}{order};";
        using var reader = cmd.ExecuteReader();
        var skipped = new List<string>();
        while (reader.Read())
        {
            object key = reader.GetValue(0), type = reader.GetValue(1), value = reader.GetValue(2);
            if (key is not string name)
            {
                skipped.Add("(a row without a key)");
                continue;
            }
            if (ReadEntry(type, value) is Entry entry) into[name] = entry;
            else skipped.Add(name);
        }
        if (skipped.Count > 0)
            _log.Warning($"Progress store '{Path}': {skipped.Count} unreadable value(s) ignored: {string.Join(", ", skipped.Take(20))}" +
                         (skipped.Count > 20 ? ", ..." : "") + ".");
    }

    private static Entry? ReadEntry(object? type, object? value)
    {
        if (type is not long t) return null;
        switch ((ValueType)t)
        {
            case ValueType.Int or ValueType.Float when value is long n && n >= int.MinValue && n <= int.MaxValue:
                return new Entry((ValueType)t, n, null);
            case ValueType.Long when value is long n:
                return new Entry(ValueType.Long, n, null);
            case ValueType.Text when value is string text:
                return new Entry(ValueType.Text, 0, text);
            default:
                return null;
        }
    }

    private void PrepareCommands()
    {
        _begin = Prepare("BEGIN IMMEDIATE;");
        _commit = Prepare("COMMIT;");
        _rollback = Prepare("ROLLBACK;");
        // The value column has no declared type: it takes an INTEGER or a TEXT by the bound value.
        _upsert = Prepare($"INSERT INTO {TableName} (key, type, value) VALUES (?1, ?2, ?3) " +
                          "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;");
        _delete = Prepare($"DELETE FROM {TableName} WHERE key = ?1;");
        _deleteAll = Prepare($"DELETE FROM {TableName};");
    }

    private sqlite3_stmt Prepare(string sql)
    {
        var db = _connection!.Handle!;
        Check(raw.sqlite3_prepare_v2(db, sql, out var statement));
        return statement;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>SQLite's "corrupt" and "not a database" results (and their extended codes): the only ones that mean damage.</summary>
    internal static bool IsDamage(SqliteException e) => IsDamageCode(e.SqliteErrorCode);

    internal static bool IsDamageCode(int sqliteCode) => (sqliteCode & 0xFF) is 11 or 26;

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
        foreach (var statement in new[] { _begin, _commit, _rollback, _upsert, _delete, _deleteAll })
            statement?.Dispose();
        _begin = _commit = _rollback = _upsert = _delete = _deleteAll = null;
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

/// <summary>The type of a stored value, as <see cref="KeyValueStore.TypeOf"/> reports it.</summary>
public enum StoredType { None = 0, Int = 1, Float = 2, Long = 3, Text = 4 }
