using System.Globalization;
using System.Text;
using Fireline.Engine.Files;
using Microsoft.Data.Sqlite;

namespace Fireline.Engine.Store;

/// <summary>
/// A persistent map from case-sensitive text keys to 32-bit integers, kept in one SQLite file.
/// Reads are served from memory. A <see cref="Set"/> outside a batch is committed before it returns; the sets
/// inside a <see cref="Batch"/> are committed together, in one transaction, when the batch ends, so a game event
/// that changes several keys is on disk whole or not at all.
/// <para>
/// A write that fails (a full disk) does not throw: the values stay in memory, <see cref="SaveError"/> says why,
/// one line goes to the error writer, and every later commit retries everything still pending.
/// </para>
/// <para>
/// One store per folder: <see cref="Open(string, TextWriter, StoreOwner)"/> holds an exclusive OS lock on the folder itself until
/// <see cref="Close"/>; the OS drops it when the process dies, so a killed game leaves no stale lock.
/// Not thread-safe: use one instance from one thread.
/// </para>
/// </summary>
public sealed class ProgressStore : IDisposable
{
    /// <summary>Name of the store file inside the data directory.</summary>
    public const string FileName = "progress.db";

    /// <summary>
    /// Name of the lock file beside the store file where the folder itself cannot be locked (Windows, NFS); its
    /// content is never read.
    /// </summary>
    public const string LockFileName = "progress.db.lock";

    // The exact text SQLite keeps in sqlite_schema for a table this class created; anything else is not our store.
    private const string TableDefinition =
        "store(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL) WITHOUT ROWID";

    private const int BusyTimeoutMilliseconds = 5000;
    private const int HeaderLength = 100;

    // The one finding of quick_check that is a row's value and not the file: the row is left out, the file kept.
    private const string NullValueFinding = "NULL value in store.value";

    // Rows named one line each at open; past this many, one more line counts the rest.
    private const int NamedUnreadableRows = 10;

    // How much of a text value a message quotes.
    private const int QuotedTextLength = 32;

    private static ReadOnlySpan<byte> Magic => "SQLite format 3\0"u8;
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<string, int> values;
    // Keys whose row is in the file but whose value is not a 32-bit integer: they read as unset, and their rows
    // stay as found until the game sets the key (the usual upsert then replaces the row).
    private readonly HashSet<string> unreadable;
    // Rows whose key is not text: the game can never set them, so they only keep the file from counting as empty.
    private readonly int foreignRows;
    // Keys set since the last commit that reached the disk, with their latest values.
    private readonly Dictionary<string, int> pending = new(StringComparer.Ordinal);
    private readonly SqliteConnection? connection;
    private readonly SqliteCommand? upsert;
    private readonly SqliteParameter? keyParameter;
    private readonly SqliteParameter? valueParameter;
    private readonly IDisposable? lockFile;
    private readonly TextWriter errors;
    private readonly StoreOwner owner;
    private readonly TimeProvider clock;
    private long lastFailure;
    private int batchDepth;
    private int commits;
    private bool disposed;

    private ProgressStore(
        StoredRows rows, SqliteConnection? connection, string? filePath, IDisposable? lockFile, TextWriter errors,
        TimeProvider clock, StoreOwner owner)
    {
        values = rows.Values;
        unreadable = rows.Unreadable;
        foreignRows = rows.ForeignRows;
        this.owner = owner;
        this.clock = clock;
        this.connection = connection;
        this.lockFile = lockFile;
        this.errors = errors;
        FilePath = filePath;
        if (connection is null)
        {
            return;
        }

        upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO store(key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        keyParameter = upsert.Parameters.Add("$key", SqliteType.Text);
        valueParameter = upsert.Parameters.Add("$value", SqliteType.Integer);
        upsert.Prepare();
    }

    /// <summary>Full path of the store file, or null for a store that lives only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// Why the last commit failed, in a few words; null while everything set has reached the disk.
    /// Cleared by the first commit that succeeds again.
    /// </summary>
    public string? SaveError { get; private set; }

    /// <summary>Real time between two tries of a save that failed, when nothing new is set in between.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(1);

    /// <summary>
    /// True when the file holds no row at all: no value, and no row left out at open because its value is not a
    /// 32-bit integer (or its key is not text).
    /// </summary>
    public bool IsEmpty => values.Count == 0 && unreadable.Count == 0 && foreignRows == 0;

    /// <summary>Number of keys set in memory that have not reached the disk yet.</summary>
    public int UnsavedCount => pending.Count;

    /// <summary>
    /// Called with the commit's number (1, 2, ...) after its writes are in the transaction and before it commits.
    /// The kill probe ends the process here to prove that an event is on disk whole or not at all.
    /// </summary>
    internal Action<int>? BeforeCommit { get; set; }

    /// <summary>The open file, for tests that make SQLite fail as a full disk would (PRAGMA max_page_count).</summary>
    internal SqliteConnection? Connection => connection;

    /// <summary>Creates an empty store that never touches the disk.</summary>
    public static ProgressStore InMemory() =>
        new(new StoredRows(), null, null, null, TextWriter.Null, TimeProvider.System, default);

    /// <summary>
    /// Opens (creating if needed) <paramref name="dataDir"/>/<see cref="FileName"/> and loads every value.
    /// A file that is not a valid store is moved aside (never deleted) with one line to <paramref name="errors"/>,
    /// and an empty store takes its place. A row of a valid store whose value is not a 32-bit integer is left out
    /// of the values, with one line naming its key, and stays in the file until that key is set. Later write failures are reported on <paramref name="errors"/> too.
    /// Every message and exception names the program and product as <paramref name="owner"/> gives them.
    /// </summary>
    /// <exception cref="StoreInUseException">Another process holds the folder's store.</exception>
    /// <exception cref="IOException">
    /// The directory cannot be created, or the file cannot be opened or written (a read-only file or folder).
    /// </exception>
    public static ProgressStore Open(string dataDir, TextWriter errors, StoreOwner owner) => Open(dataDir, errors, owner, TimeProvider.System);

    internal static ProgressStore Open(string dataDir, TextWriter errors, StoreOwner owner, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        ArgumentNullException.ThrowIfNull(errors);
        string path;
        try
        {
            Directory.CreateDirectory(dataDir);
            path = Path.Combine(Path.GetFullPath(dataDir), FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"{owner.Program}: cannot create progress store directory {dataDir}: {e.Message}", e);
        }

        var lockFile = TakeLock(dataDir, path + ".lock", owner);
        try
        {
            return OpenLocked(path, errors, clock, lockFile, owner);
        }
        catch
        {
            lockFile.Dispose();
            throw;
        }
    }

    private static ProgressStore OpenLocked(string path, TextWriter errors, TimeProvider clock, IDisposable lockFile, StoreOwner owner)
    {
        try
        {
            return Load(path, lockFile, errors, clock, owner);
        }
        catch (InvalidStoreException invalid)
        {
            var movedTo = MoveAside(path, clock.GetUtcNow().UtcDateTime, owner);
            // Reasons can carry SQLite's multi-line reports or odd key names; the caller is promised one line.
            var reason = string.Join(' ', invalid.Message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries));
            errors.WriteLine(Printable.Escape(
                $"{owner.Program}: progress store {path} was unreadable ({reason}); moved aside to {movedTo}, starting fresh"));
            errors.Flush();
            try
            {
                return Load(path, lockFile, errors, clock, owner);
            }
            catch (InvalidStoreException again)
            {
                throw new IOException($"{owner.Program}: cannot create a fresh progress store {path}: {again.Message}", again);
            }
        }
    }

    /// <summary>
    /// Takes the folder's exclusive lock. On Unix it is a flock on the data directory itself: a second copy must open
    /// that same directory to reach the store, and no file in it can be deleted or replaced to sidestep the lock
    /// (a lock file can be: a second copy would create a new one and lock that). The kernel drops it with the
    /// process, so a crashed or killed game never leaves the folder locked. Windows keeps the lock file, held open
    /// without sharing, which Windows does not let anyone delete or replace while it is open; so does a file system
    /// that cannot lock a directory (NFS), where the lock file is the best there is.
    /// </summary>
    private static IDisposable TakeLock(string dataDir, string lockPath, StoreOwner owner)
    {
        CheckWritable(dataDir, owner);
        return OperatingSystem.IsWindows()
            ? TakeLockFile(dataDir, lockPath, owner)
            : (IDisposable?)FolderLock.Take(dataDir, owner) ?? TakeLockFile(dataDir, lockPath, owner);
    }

    /// <summary>
    /// A folder on a read-only file system, or one this user may not write, is named for what it is before any lock
    /// is tried, so neither is reported as a second copy.
    /// </summary>
    private static void CheckWritable(string dataDir, StoreOwner owner)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        const int WriteOk = 2;
        if (FolderLock.Access(dataDir, WriteOk) == 0)
        {
            return;
        }

        int errno = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
        if (errno == FolderLock.ReadOnlyFileSystem)
        {
            throw new IOException($"{owner.Program}: progress store directory {dataDir} is on a read-only file system; give another with --data-dir");
        }

        throw new IOException(
            $"{owner.Program}: cannot write in progress store directory {dataDir}: {System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(errno)}");
    }

    private static FileStream TakeLockFile(string dataDir, string lockPath, StoreOwner owner)
    {
        try
        {
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"{owner.Program}: cannot write in progress store directory {dataDir}: {e.Message}", e);
        }
        catch (IOException e) when (e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException))
        {
            if (File.Exists(lockPath) && !Directory.Exists(lockPath))
            {
                throw new StoreInUseException($"{owner.Program}: another {owner.Product} is using {dataDir}", e);
            }

            throw new IOException($"{owner.Program}: cannot lock progress store directory {dataDir}: {e.Message}", e);
        }
    }

    /// <summary>The data directory of <paramref name="folder"/>: $XDG_DATA_HOME/<paramref name="folder"/>, else ~/.local/share/<paramref name="folder"/>.</summary>
    public static string DefaultDataDir(string folder) => DefaultDataDir(
        folder,
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string DefaultDataDir(string folder, string? xdgDataHome, string home) =>
        // The XDG rules say a relative value is invalid and must be ignored.
        !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? Path.Combine(xdgDataHome, folder)
            : Path.Combine(home, ".local", "share", folder);

    /// <summary>
    /// The value stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none or its row
    /// holds no 32-bit integer.
    /// </summary>
    public int Get(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>
    /// True if the store has a row under <paramref name="key"/>, including one whose value could not be read: a
    /// marker whose value was damaged is still there, so the first-run values never overwrite a player's progress
    /// and a cleared level stays cleared.
    /// </summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key) || unreadable.Contains(key);
    }

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/>; reads see it at once. Outside a batch it is
    /// committed before this returns; inside one, when the outermost batch ends. If the commit fails the value
    /// stays in memory and waits for the next commit (see <see cref="SaveError"/>).
    /// </summary>
    /// <exception cref="ArgumentException">The key is not valid Unicode text (it could not be read back unchanged).</exception>
    public void Set(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        try
        {
            StrictUtf8.GetByteCount(key);
        }
        catch (EncoderFallbackException e)
        {
            throw new ArgumentException("Key must be valid Unicode text.", nameof(key), e);
        }

        values[key] = value;
        unreadable.Remove(key);
        pending[key] = value;
        if (batchDepth == 0)
        {
            Commit();
        }
    }

    /// <summary>
    /// Starts a batch: the sets made until the returned value is disposed reach the disk in one transaction.
    /// Batches nest; only the outermost one commits. Reads inside a batch see its sets.
    /// </summary>
    public Batch Batch()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        batchDepth++;
        return new Batch(this);
    }

    internal void EndBatch()
    {
        if (batchDepth == 0)
        {
            return;
        }

        batchDepth--;
        if (batchDepth == 0 && !disposed)
        {
            Commit();
        }
    }

    /// <summary>
    /// Writes every pending value now, in one transaction. True when nothing is left unsaved. Does nothing
    /// inside a batch (the batch commits when it ends).
    /// </summary>
    public bool Flush()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (batchDepth == 0)
        {
            Commit();
        }

        return pending.Count == 0;
    }

    /// <summary>
    /// Tries the pending values again when a save error stands and <see cref="RetryInterval"/> of real time has
    /// passed since the last failed try; otherwise does nothing (one check). The runtime calls it once a frame, so
    /// the store catches up as soon as the disk takes the write, with no new change needed.
    /// </summary>
    public void RetryFailedSave()
    {
        if (SaveError is null || batchDepth > 0 || disposed || clock.GetElapsedTime(lastFailure) < RetryInterval)
        {
            return;
        }

        Commit();
    }

    private void Commit()
    {
        if (pending.Count == 0)
        {
            return;
        }

        if (connection is null)
        {
            pending.Clear();
            return;
        }

        try
        {
            using (var transaction = connection.BeginTransaction())
            {
                upsert!.Transaction = transaction;
                foreach (var (key, value) in pending)
                {
                    keyParameter!.Value = key;
                    valueParameter!.Value = value;
                    upsert.ExecuteNonQuery();
                }

                BeforeCommit?.Invoke(commits + 1);
                transaction.Commit();
            }

            commits++;
            pending.Clear();
            if (SaveError is not null)
            {
                SaveError = null;
                errors.WriteLine($"{owner.Program}: progress is being saved again to {Printable.Escape(FilePath ?? "")}");
                errors.Flush();
            }
        }
        catch (SqliteException e)
        {
            // One line per run of failures: every later change retries, and a player need not read it twice.
            bool first = SaveError is null;
            SaveError = Describe(e);
            lastFailure = clock.GetTimestamp();
            if (first)
            {
                errors.WriteLine(
                    $"{owner.Program}: progress is not being saved to {Printable.Escape(FilePath ?? "")}: {SaveError}; it is kept in memory and retried every second and on every change");
                errors.Flush();
            }
        }
        finally
        {
            upsert!.Transaction = null;
        }
    }

    /// <summary>Every key and value, sorted by key with ordinal comparison.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() =>
        values.OrderBy(pair => pair.Key, StringComparer.Ordinal).ToList();

    /// <summary>
    /// Writes what is pending (an open batch included), closes the file and releases the folder's lock.
    /// True when every value set reached the disk; false leaves <see cref="UnsavedCount"/> and
    /// <see cref="SaveError"/> saying what was lost. Further <see cref="Set"/> calls throw.
    /// </summary>
    public bool Close()
    {
        if (disposed)
        {
            return pending.Count == 0;
        }

        batchDepth = 0;
        Commit();
        disposed = true;
        upsert?.Dispose();
        connection?.Dispose();
        lockFile?.Dispose();
        return pending.Count == 0;
    }

    /// <summary>Same as <see cref="Close"/>, for using blocks.</summary>
    public void Dispose() => Close();

    private static ProgressStore Load(string path, IDisposable lockFile, TextWriter errors, TimeProvider clock, StoreOwner owner)
    {
        CheckHeader(path, owner);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}");
            // Everything is checked before anything is written, so an invalid file is moved aside exactly as found.
            CheckIntegrity(connection);

            var schema = Scalar(connection, "SELECT sql FROM sqlite_schema WHERE type = 'table' AND name = 'store'");
            if (schema is not null && schema as string != "CREATE TABLE " + TableDefinition)
            {
                throw new InvalidStoreException("table store has the wrong shape");
            }

            var rows = schema is null ? new StoredRows() : ReadAll(connection);
            // SQLite quietly opens a file it may not write read-only; such a store would lose every change.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                throw new IOException($"{owner.Program}: progress store {path} is read-only");
            }

            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            Execute(connection, "CREATE TABLE IF NOT EXISTS " + TableDefinition);
            // A write at open: a folder where the journal cannot be created fails here, not at the first kill.
            Execute(connection, "BEGIN IMMEDIATE");
            Execute(connection, "COMMIT");
            ReportUnreadable(rows.Notes, path, errors, owner);
            return new ProgressStore(rows, connection, path, lockFile, errors, clock, owner);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT)
        {
            connection.Dispose();
            throw new InvalidStoreException(Describe(e), e);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new IOException($"{owner.Program}: cannot open progress store {path}: {Describe(e)}", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Rejects a non-empty file without a whole SQLite header, which SQLite may take for an empty database.</summary>
    private static void CheckHeader(string path, StoreOwner owner)
    {
        // SQLite opens the file and its companions blocking and reads whatever they are: a FIFO would hang the start.
        foreach (var suffix in (string[])["", .. Companions])
        {
            if (SafeFile.Describe(path + suffix) is { } what)
            {
                throw new IOException($"{owner.Program}: cannot open progress store {path}: {path + suffix} is {what}, not a store file");
            }
        }

        var header = new byte[Magic.Length];
        long length;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }

            using var file = SafeFile.OpenRead(path, long.MaxValue, "store file");
            length = file.Length;
            file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        }
        catch (SafeFileException e)
        {
            throw new IOException($"{owner.Program}: cannot open progress store {path}: {e.Reason}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{owner.Program}: cannot open progress store {path}: {e.Message}", e);
        }

        if (length == 0)
        {
            return;
        }

        if (!header.AsSpan().SequenceEqual(Magic))
        {
            throw new InvalidStoreException("file is not a database");
        }

        if (length < HeaderLength)
        {
            throw new InvalidStoreException("truncated header");
        }
    }

    /// <summary>
    /// Runs SQLite's quick check. A NULL in the value column breaks the table's NOT NULL rule but not the file: that
    /// row is left out by <see cref="ReadAll"/>; any other finding means the file is not a store to read.
    /// </summary>
    private static void CheckIntegrity(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var finding = reader.IsDBNull(0) ? "" : reader.GetString(0);
            if (finding is not ("ok" or NullValueFinding))
            {
                throw new InvalidStoreException($"integrity check failed: {finding}");
            }
        }
    }

    private static StoredRows ReadAll(SqliteConnection connection)
    {
        var rows = new StoredRows();
        using var command = connection.CreateCommand();
        // The text quoted in a message is cut in SQL, so a huge damaged value is never read whole.
        command.CommandText =
            $"SELECT key, value, typeof(key), typeof(value), length(CAST(key AS BLOB)), length(CAST(value AS BLOB)), substr(value, 1, {QuotedTextLength + 1}) FROM store";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetString(2) != "text")
            {
                rows.ForeignRows++;
                rows.Notes.Add($"a row whose key is not text (a {reader.GetString(2)} of {reader.GetInt64(4)} bytes) is left out; it stays in the file");
                continue;
            }

            var key = reader.GetString(0);
            var problem = reader.GetString(3) switch
            {
                "integer" => reader.GetInt64(1) is var value and (< int.MinValue or > int.MaxValue)
                    ? $"is {value}, which does not fit in 32 bits"
                    : null,
                "text" => $"is the text {Quote(reader.GetString(6))}, not a number",
                "real" => $"is the real number {reader.GetDouble(1).ToString("R", CultureInfo.InvariantCulture)}, not a whole number",
                "blob" => $"is a blob of {reader.GetInt64(5)} bytes, not a number",
                _ => "is missing (NULL)",
            };
            if (problem is null)
            {
                rows.Values[key] = (int)reader.GetInt64(1);
                continue;
            }

            rows.Unreadable.Add(key);
            rows.Notes.Add(
                $"the value of '{key}' {problem}; its value reads as unset until the game sets the key, and the row stays in the file as it is");
        }

        return rows;

        static string Quote(string text) =>
            text.Length > QuotedTextLength ? $"'{text[..QuotedTextLength]}...'" : $"'{text}'";
    }

    /// <summary>One line per row left out at open (up to <see cref="NamedUnreadableRows"/>, then one line for the rest).</summary>
    private static void ReportUnreadable(List<string> notes, string path, TextWriter errors, StoreOwner owner)
    {
        if (notes.Count == 0)
        {
            return;
        }

        for (var i = 0; i < notes.Count && i < NamedUnreadableRows; i++)
        {
            errors.WriteLine(Printable.Escape($"{owner.Program}: progress store {path}: {notes[i]}"));
        }

        if (notes.Count > NamedUnreadableRows)
        {
            errors.WriteLine(Printable.Escape(
                $"{owner.Program}: progress store {path}: {notes.Count - NamedUnreadableRows} more rows are left out the same way"));
        }

        errors.Flush();
    }

    /// <summary>Renames the file and its SQLite companions to a free "corrupt-" name; returns the new main path.</summary>
    private static string MoveAside(string path, DateTime utcNow, StoreOwner owner)
    {
        var stem = $"{path}.corrupt-{utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
        var target = stem;
        for (var counter = 1; Taken(target); counter++)
        {
            target = $"{stem}-{counter}";
        }

        try
        {
            File.Move(path, target);
            // Companions keep their suffix after the new name so that SQLite still pairs them with the moved file.
            foreach (var suffix in Companions)
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, target + suffix);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{owner.Program}: progress store {path} is unreadable and cannot be moved aside: {e.Message}", e);
        }

        return target;

        static bool Taken(string candidate) =>
            File.Exists(candidate) || Directory.Exists(candidate) || Companions.Any(s => File.Exists(candidate + s));
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static string Describe(SqliteException e) =>
        SQLitePCL.raw.sqlite3_errstr(e.SqliteErrorCode).utf8_to_string();

    /// <summary>What a file's rows give at open: the values, and the rows left out with a line each.</summary>
    private sealed class StoredRows
    {
        public Dictionary<string, int> Values { get; } = new(StringComparer.Ordinal);

        public HashSet<string> Unreadable { get; } = new(StringComparer.Ordinal);

        public int ForeignRows { get; set; }

        public List<string> Notes { get; } = [];
    }

    private sealed class InvalidStoreException(string message, Exception? inner = null) : Exception(message, inner);
}
