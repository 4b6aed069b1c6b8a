using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Velmora.Engine;

/// <summary>
/// The player's progress on disk: one SQLite file, <c>settings.db</c>, in the profile folder.
/// </summary>
/// <remarks>
/// <para>Every write is committed with <c>synchronous=FULL</c> in WAL mode, so a value is on disk when
/// <see cref="SetInt"/> or <see cref="SetString"/> returns, even if the process is killed right after.</para>
/// <para>Each key holds either an integer or a text. Reading a key as the other kind (an integer key read
/// with <see cref="GetString"/>, or the reverse) gives the default, exactly as for an absent key;
/// <see cref="HasKey"/> is true for either kind. Writing a key replaces its value and its kind.</para>
/// <para>The whole table is read once on opening and reads are served from memory, because the game
/// reads its keys far more often than it writes them and the table holds only a few dozen rows.</para>
/// <para>A file that is not a settings database (garbage, truncated, someone else's schema) is never
/// deleted: it is renamed to <c>settings.db.corrupt-YYYYMMDD-HHMMSS</c> together with its -wal and -shm
/// files, a warning is logged, and the store starts empty. If the folder cannot be used at all, or a
/// write fails later (disk full, file removed), the store logs an error and keeps the values of this
/// session in memory, so the game goes on instead of crashing.</para>
/// </remarks>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.db";

    // Marks files written by this store; anything else found under our name is not ours to trust.
    private const int SchemaVersion = 1;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly Lock gate = new();
    private readonly TimeProvider time;
    private SqliteConnection? connection;
    private SqliteCommand? upsertCommand;
    private SqliteCommand? deleteCommand;
    private SqliteParameter? upsertKey;
    private SqliteParameter? upsertValue;
    private SqliteParameter? deleteKey;

    // What the game sees: every stored value as a boxed long or a string. A value whose write failed
    // stays here too, so the session goes on with what it wrote.
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private bool disposed;
    private int failuresReported;
    private const int MaxFailuresReported = 5;

    /// <summary>Opens (or creates) <c>settings.db</c> in <paramref name="profileDirectory"/>.</summary>
    /// <param name="time">The clock used to stamp the name of a file moved aside; the system clock if null.</param>
    public SqliteSettingsStore(string profileDirectory, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(profileDirectory);
        this.time = time ?? TimeProvider.System;
        FilePath = Path.Combine(Path.GetFullPath(profileDirectory), FileName);
        Open();
    }

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>Where an unreadable file found at start-up was moved, or null if none was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>False when the file could not be used and values live in memory only for this session.</summary>
    public bool IsPersistent { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key) is long v && v is >= int.MinValue and <= int.MaxValue ? (int)v : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Read(key) as string ?? defaultValue;

    public void SetInt(string key, int value) => Write(key, (long)value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, value);
    }

    public bool HasKey(string key) => Read(key) is not null;

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            values.Remove(key);
            if (deleteCommand is null) return;
            try
            {
                deleteKey!.Value = key;
                deleteCommand.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                ReportFailure($"Could not delete setting '{key}' from {FilePath}: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            CloseConnection();
        }
    }

    // Returns a long, a string, or null when the key is absent.
    private object? Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            return values.GetValueOrDefault(key);
        }
    }

    private void Write(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ThrowIfDisposed();
            values[key] = value;
            if (upsertCommand is null) return;
            try
            {
                upsertKey!.Value = key;
                upsertValue!.Value = value;
                upsertCommand.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                ReportFailure($"Could not save setting '{key}' to {FilePath}: {e.Message}. It is kept for this session only.");
            }
        }
    }

    private void Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            if (LooksLikeADatabase(out var reason) && TryOpenFile(out reason))
            {
                IsPersistent = true;
                return;
            }
            CloseConnection();
            values.Clear();
            MoveAside(reason);
            if (TryOpenFile(out reason))
            {
                IsPersistent = true;
                return;
            }
            throw new InvalidDataException(reason);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            CloseConnection();
            values.Clear();
            Log.Error($"Cannot use the settings file {FilePath}: {e.Message}. Progress made now will not be saved.");
            IsPersistent = false;
        }
    }

    /// <summary>
    /// Checks the bytes before SQLite sees them. SQLite treats a file too short to hold a page as a new,
    /// empty database and deletes a write-ahead log beside it, which could be the only copy of recent
    /// writes; such files must be moved aside untouched instead.
    /// </summary>
    private bool LooksLikeADatabase(out string reason)
    {
        reason = "";
        var main = new FileInfo(FilePath);
        var wal = new FileInfo(FilePath + "-wal");
        if (!main.Exists || main.Length == 0)
        {
            if (wal.Exists && wal.Length > 0)
            {
                reason = "a write-ahead log was found without its database";
                return false;
            }
            return true;
        }
        Span<byte> header = stackalloc byte[16];
        using (var f = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            if (main.Length < 512 || f.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length
                || !header.SequenceEqual("SQLite format 3\0"u8))
            {
                reason = "it is not a database file";
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Opens the file and checks that it is ours. Returns false with a reason when the content is unusable;
    /// throws for trouble that is not about the content (permissions, missing folder), which must not
    /// cause the file to be moved.
    /// </summary>
    private bool TryOpenFile(out string reason)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            // Without pooling, Dispose really closes the file, so it can be moved or deleted afterwards.
            Pooling = false,
            DefaultTimeout = 5,
        };
        connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            // Look before changing anything, so a file we move aside keeps exactly the bytes it had.
            var check = Scalar<string>("PRAGMA quick_check;");
            if (check != "ok")
            {
                reason = "integrity check failed: " + check;
                return false;
            }
            if (!HasExpectedSchema(out reason)) return false;
            LoadValues();

            if (!Scalar<string>("PRAGMA journal_mode=WAL;").Equals("wal", StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException("the file cannot be switched to write-ahead logging");
            Exec("PRAGMA synchronous=FULL;");
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            reason = e.Message;
            return false;
        }

        PrepareCommands();
        reason = "";
        return true;
    }

    private bool HasExpectedSchema(out string reason)
    {
        var version = Scalar<long>("PRAGMA user_version;");
        var tables = Scalar<long>("SELECT count(*) FROM sqlite_schema;");
        if (version == 0 && tables == 0)
        {
            // A new (or empty) file: lay down our table.
            Exec("BEGIN IMMEDIATE;" +
                 "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, value ANY NOT NULL) STRICT, WITHOUT ROWID;" +
                 $"PRAGMA user_version={SchemaVersion};" +
                 "COMMIT;");
            reason = "";
            return true;
        }
        if (version != SchemaVersion)
        {
            reason = $"unexpected schema version {version}";
            return false;
        }
        var columns = new List<string>();
        using (var cmd = connection!.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM pragma_table_info('settings') ORDER BY cid;";
            using var reader = cmd.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(0));
        }
        if (columns is not ["key", "value"])
        {
            reason = "the settings table is missing or has unexpected columns";
            return false;
        }
        reason = "";
        return true;
    }

    private void LoadValues()
    {
        values.Clear();
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM settings;";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            // Values come back in the kind they were stored as: long for integers, string for texts.
            if (reader.GetValue(1) is var v and (long or string)) values[reader.GetString(0)] = v;
        }
    }

    private void PrepareCommands()
    {
        var c = connection!;

        upsertCommand = c.CreateCommand();
        upsertCommand.CommandText =
            "INSERT INTO settings (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value;";
        upsertKey = upsertCommand.Parameters.Add("$key", SqliteType.Text);
        // No declared type: a long is bound as an integer and a string as text, which is how the kind is kept.
        upsertValue = upsertCommand.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        upsertValue.Value = 0L;
        upsertCommand.Prepare();

        deleteCommand = c.CreateCommand();
        deleteCommand.CommandText = "DELETE FROM settings WHERE key = $key;";
        deleteKey = deleteCommand.Parameters.Add("$key", SqliteType.Text);
        deleteCommand.Prepare();
    }

    private void MoveAside(string reason)
    {
        var stamp = time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = FilePath + ".corrupt-" + stamp;
        for (var n = 2; Taken(target); n++) target = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, target + suffix);
        }
        MovedAsidePath = target;
        Log.Warning($"The settings file {FilePath} could not be read ({reason}). It was moved to {target}; starting with default settings.");

        static bool Taken(string path) => File.Exists(path) || File.Exists(path + "-wal") || File.Exists(path + "-shm");
    }

    private void CloseConnection()
    {
        upsertCommand?.Dispose();
        deleteCommand?.Dispose();
        upsertCommand = deleteCommand = null;
        upsertKey = upsertValue = deleteKey = null;
        connection?.Dispose();
        connection = null;
    }

    private void Exec(string sql)
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private T Scalar<T>(string sql)
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = sql;
        var result = cmd.ExecuteScalar();
        return result is T t ? t : throw new InvalidDataException($"unexpected answer to '{sql}': {result}");
    }

    // A file that goes bad mid-session fails on every access; a few lines say so without flooding the log.
    private void ReportFailure(string line)
    {
        failuresReported++;
        if (failuresReported <= MaxFailuresReported) Log.Error(line);
        if (failuresReported == MaxFailuresReported) Log.Error($"Further errors of {FilePath} are not logged.");
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
