using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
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
/// <see cref="HasKey"/> is true for either kind. Writing a key replaces its value and its kind. Keys and
/// texts are kept exactly, NUL characters and all; a text that cannot be written as UTF-8 (a lone
/// surrogate) or is too big for the file is refused with a logged error and lives for this session only.</para>
/// <para>The whole table is read once on opening and reads are served from memory, because the game
/// reads its keys far more often than it writes them and the table holds only a few dozen rows.</para>
/// <para>A file that is not a settings database (garbage, truncated, someone else's table under our name)
/// is never deleted: it is renamed to <c>settings.db.corrupt-YYYYMMDD-HHMMSS</c> together with its -wal and
/// -shm files, and the newest good backup from <c>backups/</c> is put in its place (defaults when there is
/// none). After each clean opening a copy goes into <c>backups/</c>; the last <see cref="BackupsKept"/> are
/// kept.</para>
/// <para>If the folder cannot be used at all, or a write fails later (disk full, folder read-only), the
/// store logs an error and keeps the values of this session in memory, so the game goes on; the unsaved
/// values are written as soon as the file works again (the next write after <see cref="RetryInterval"/>,
/// and on closing). Opening is safe against other processes opening the same file at the same moment.</para>
/// </remarks>
public sealed partial class SqliteSettingsStore : ISettingsStore, IResettableStore, IDisposable
{
    public const string FileName = "settings.db";
    public const string BackupFolderName = "backups";
    public const int BackupsKept = 5;

    /// <summary>How long a failing file is left alone before a write tries it again.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(5);

    /// <summary>What the player is told (once each) through <see cref="PlayerNotice"/>.</summary>
    public const string CannotSaveNotice = "Your progress cannot be saved right now. The game keeps trying.";
    public const string SavingAgainNotice = "Your progress is being saved again.";
    public const string RestoredNotice = "Your saved progress was damaged and has been restored from a backup.";
    public const string StartedAfreshNotice = "Your saved progress could not be read. It was set aside and the game starts afresh.";

    // Marks files written by this store; anything else found under our name is not ours to trust.
    private const int SchemaVersion = 1;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteTooBig = 18;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Lock gate = new();
    private readonly TimeProvider time;
    private readonly Action<SqliteConnection>? onOpened;
    private SqliteConnection? connection;
    private SqliteCommand? upsertInt, upsertText, deleteCommand;

    // What the game sees: every stored value as a boxed long or a string.
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    // Written this session and not yet on disk: the value, or null for a deleted key.
    private readonly Dictionary<string, object?> unsaved = new(StringComparer.Ordinal);
    private bool disposed;
    private bool failing;
    private bool baselineUnknown;
    private bool toldCannotSave, toldSavingAgain;
    private DateTimeOffset nextAttempt;
    private int failuresReported;
    private const int MaxFailuresReported = 5;

    private Action<string>? noticeHandlers;
    private readonly List<string> unheardNotices = [];

    /// <summary>Opens (or creates) <c>settings.db</c> in <paramref name="profileDirectory"/>.</summary>
    /// <param name="time">The clock used to stamp file names and to space retries; the system clock if null.</param>
    public SqliteSettingsStore(string profileDirectory, TimeProvider? time = null) : this(profileDirectory, time, null) { }

    /// <summary>For tests: <paramref name="onOpened"/> runs on every connection the store opens (to make a disk "full", say).</summary>
    internal SqliteSettingsStore(string profileDirectory, TimeProvider? time, Action<SqliteConnection>? onOpened)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(profileDirectory);
        this.time = time ?? TimeProvider.System;
        this.onOpened = onOpened;
        ProfileDirectory = Path.GetFullPath(profileDirectory);
        // A player may keep the file itself elsewhere (a synced folder) behind a link: the store works on the
        // file the link leads to, so its size, header, companions and moves are the real file's.
        FilePath = FollowLinks(Path.Combine(ProfileDirectory, FileName));
        BackupFolder = Path.Combine(ProfileDirectory, BackupFolderName);
        lock (gate) Open(firstTime: true);
    }

    /// <summary>The profile folder the store was opened on.</summary>
    public string ProfileDirectory { get; }

    /// <summary>Full path of the database file: <c>settings.db</c> in the profile folder, or where a link by that name leads.</summary>
    public string FilePath { get; }

    /// <summary>The folder of the rotating backups.</summary>
    public string BackupFolder { get; }

    /// <summary>Where an unreadable file found at start-up was moved, or null if none was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>The backup put in place of a damaged file at start-up, or null.</summary>
    public string? RestoredFrom { get; private set; }

    /// <summary>The backup made at this start, or null when none was (the file was not opened cleanly, or the copy failed).</summary>
    public string? LastBackup { get; private set; }

    /// <summary>False when the file could not be opened and values live in memory only, until it can.</summary>
    public bool IsPersistent
    {
        get { lock (gate) return connection is not null; }
    }

    /// <summary>True when every value written so far is on disk.</summary>
    public bool IsSaved
    {
        get { lock (gate) return connection is not null && unsaved.Count == 0; }
    }

    /// <summary>
    /// Short texts for the player: saving has stopped, works again, the file was damaged and restored or set
    /// aside. A handler added late still hears what was said before it came, once.
    /// </summary>
    public event Action<string> PlayerNotice
    {
        add
        {
            string[] backlog;
            lock (gate)
            {
                noticeHandlers += value;
                backlog = [.. unheardNotices];
                unheardNotices.Clear();
            }
            foreach (var text in backlog) value(text);
        }
        remove
        {
            lock (gate) noticeHandlers -= value;
        }
    }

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
            if (!values.Remove(key) && !unsaved.ContainsKey(key)) return;
            unsaved[key] = null;
            SaveUnsaved(force: false);
        }
    }

    /// <summary>Tries at once to write what could not be saved before; true when everything is on disk.</summary>
    public bool RetrySaving()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            return SaveUnsaved(force: true);
        }
    }

    /// <summary>
    /// Starts the player's progress over: the file (with its -wal and -shm) is moved into <c>backups/</c> as
    /// <c>settings-reset-YYYYMMDD-HHMMSS.db</c>, which the rotation never removes, and the store continues on a
    /// new, empty file. Returns where the old file went, or null when it could not be moved (logged; the
    /// progress is then left as it was).
    /// </summary>
    public string? MoveAsideAndReset()
    {
        lock (gate)
        {
            ThrowIfDisposed();
            SaveUnsaved(force: true);
            CloseConnection();
            string? target = null;
            try
            {
                if (!PrepareBackupFolder(out var why)) throw new IOException(why);
                target = UniqueName(Path.Combine(BackupFolder, "settings-reset-" + Stamp()), ".db");
                MoveWithCompanions(FilePath, target);
                values.Clear();
                unsaved.Clear();
                Log.Info($"Progress reset; the old settings file was moved to {target}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not move the settings file {FilePath} aside to reset the progress: {e.Message}");
                target = null;
            }
            Open(firstTime: false);
            return target;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            if (unsaved.Count > 0 && !SaveUnsaved(force: true))
                Log.Error($"{unsaved.Count} setting(s) could not be saved to {FilePath} before closing.");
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
            if (!Storable(key, value, out var why))
            {
                // Refused outright: saving it would cut or change it.
                Log.Error($"Setting '{Shorten(key)}' cannot be saved ({why}); it is kept for this session only.");
                unsaved.Remove(key);
                return;
            }
            unsaved[key] = value;
            SaveUnsaved(force: false);
        }
    }

    private static bool Storable(string key, object value, out string why)
    {
        why = "";
        try
        {
            StrictUtf8.GetByteCount(key);
            if (value is string s) StrictUtf8.GetByteCount(s);
            return true;
        }
        catch (EncoderFallbackException)
        {
            why = "it holds a broken character";
            return false;
        }
    }

    /// <summary>Writes every unsaved value in one transaction. Opens the file first when it is not open (at most every <see cref="RetryInterval"/> unless forced).</summary>
    private bool SaveUnsaved(bool force)
    {
        if (unsaved.Count == 0) return connection is not null;
        if (connection is null)
        {
            if (!force && time.GetUtcNow() < nextAttempt) return false;
            Open(firstTime: false);
            if (connection is null) return false;
            if (unsaved.Count == 0) return true;
        }
        var done = new List<string>();
        try
        {
            Exec("BEGIN IMMEDIATE;");
            foreach (var (key, value) in unsaved)
            {
                try
                {
                    Save(key, value);
                    done.Add(key);
                }
                catch (SqliteException e) when (e.SqliteErrorCode == SqliteTooBig)
                {
                    Log.Error($"Setting '{Shorten(key)}' is too big for the settings file; it is kept for this session only.");
                    done.Add(key);
                }
            }
            Exec("COMMIT;");
        }
        catch (SqliteException e)
        {
            RollBackQuietly();
            SavingFailed($"Could not save {unsaved.Count} setting(s) to {FilePath}: {e.Message.TrimEnd('.')}. They are kept for this session and saved when the file works again.");
            return false;
        }
        foreach (var key in done) unsaved.Remove(key);
        if (failing)
        {
            failing = false;
            Log.Info($"The settings file {FilePath} is written again; nothing was lost.");
            if (toldCannotSave && !toldSavingAgain)
            {
                toldSavingAgain = true;
                Notify(SavingAgainNotice);
            }
        }
        return true;
    }

    private void Save(string key, object? value)
    {
        var keyBytes = StrictUtf8.GetBytes(key);
        SqliteCommand command;
        switch (value)
        {
            case null:
                command = deleteCommand!;
                break;
            case long n:
                command = upsertInt!;
                command.Parameters["$value"].Value = n;
                break;
            default:
                command = upsertText!;
                command.Parameters["$value"].Value = StrictUtf8.GetBytes((string)value);
                break;
        }
        command.Parameters["$key"].Value = keyBytes;
        command.ExecuteNonQuery();
    }

    private void SavingFailed(string line)
    {
        // Drop the connection: the next attempt opens the file afresh, which also notices a file that went bad.
        CloseConnection();
        nextAttempt = time.GetUtcNow() + RetryInterval;
        ReportFailure(line);
        if (failing) return;
        failing = true;
        if (!toldCannotSave)
        {
            toldCannotSave = true;
            Notify(CannotSaveNotice);
        }
    }

    private void Open(bool firstTime)
    {
        try
        {
            Directory.CreateDirectory(ProfileDirectory);
            // Other processes opening the same file wait here, so none of them sees a file half made or
            // moves aside one another is creating.
            using var opening = FileLock.Wait(FilePath + ".lock", TimeSpan.FromSeconds(10));
            Dictionary<string, object> loaded;
            if (LooksLikeADatabase(out var reason) && SetAsideUnreadableLog() && TryOpenFile(out loaded, out reason))
            {
                Adopt(loaded, wholeSession: false);
                if (firstTime) MakeBackup();
                return;
            }
            CloseConnection();
            MoveAside(reason);
            if (TryRestoreBackup(out loaded))
            {
                Notify(RestoredNotice);
            }
            else
            {
                if (!TryOpenFile(out loaded, out reason)) throw new InvalidDataException(reason);
                Notify(StartedAfreshNotice);
            }
            // What this session wrote is newer than what the replacement holds: all of it goes back in.
            Adopt(loaded, wholeSession: !firstTime);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            CloseConnection();
            nextAttempt = time.GetUtcNow() + RetryInterval;
            if (firstTime)
            {
                LoadReadOnly();
                Log.Error($"Cannot use the settings file {FilePath}: {e.Message.TrimEnd('.')}. Progress made now is kept for this session and saved if the file becomes usable.");
                failing = true;
                toldCannotSave = true;
                Notify(CannotSaveNotice);
            }
            else ReportFailure($"The settings file {FilePath} still cannot be opened: {e.Message}");
        }
    }

    private void Adopt(Dictionary<string, object> loaded, bool wholeSession)
    {
        if (wholeSession)
        {
            foreach (var (key, value) in values) unsaved[key] = value;
        }
        else if (baselineUnknown)
        {
            // The session began on defaults because the file could not be read; where the file has a value, it wins.
            var stale = unsaved.Keys.Where(loaded.ContainsKey).ToList();
            foreach (var key in stale) unsaved.Remove(key);
            if (stale.Count > 0) Log.Warning($"{stale.Count} setting(s) of this session were started from defaults while {FilePath} could not be read; the file's values are kept for them.");
        }
        baselineUnknown = false;
        values.Clear();
        foreach (var (key, value) in loaded) values[key] = value;
        foreach (var (key, value) in unsaved)
        {
            if (value is null) values.Remove(key);
            else values[key] = value;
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
    /// SQLite silently throws away a write-ahead log whose header it does not recognise. Such a log cannot hold
    /// anything SQLite would use, but it is not ours to delete either: it is moved aside (and logged) first.
    /// Always true, so it can sit in the opening condition.
    /// </summary>
    private bool SetAsideUnreadableLog()
    {
        var wal = FilePath + "-wal";
        var info = new FileInfo(wal);
        if (!info.Exists || info.Length == 0) return true;
        Span<byte> magic = stackalloc byte[4];
        using (var f = new FileStream(wal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            // The header's first word is 0x377f0682 or 0x377f0683, big-endian.
            if (info.Length >= 32 && f.ReadAtLeast(magic, 4, throwOnEndOfStream: false) == 4
                && magic[0] == 0x37 && magic[1] == 0x7f && magic[2] == 0x06 && magic[3] is 0x82 or 0x83)
                return true;
        }
        var target = UniqueName(wal + ".corrupt-" + Stamp(), "");
        File.Move(wal, target);
        Log.Warning($"The write-ahead log {wal} is not one SQLite can read; it was moved to {target} and the settings file is used without it.");
        return true;
    }

    /// <summary>
    /// Opens the file, checks that it is ours and reads it, all in one write transaction, laying down the table
    /// when the file is new. Returns false with a reason when the content is unusable; throws for trouble that
    /// is not about the content (permissions, a full disk), which must not cause the file to be moved.
    /// </summary>
    private bool TryOpenFile(out Dictionary<string, object> loaded, out string reason)
    {
        loaded = new Dictionary<string, object>(StringComparer.Ordinal);
        connection = new SqliteConnection(ConnectionString(FilePath, SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();
            onOpened?.Invoke(connection);
            // Look before changing anything, so a file we move aside keeps exactly the bytes it had.
            var check = Scalar<string>("PRAGMA quick_check;");
            if (check != "ok")
            {
                reason = "integrity check failed: " + check;
                return false;
            }
            Exec("BEGIN IMMEDIATE;");
            try
            {
                if (!HasOurSchema(connection, out reason))
                {
                    RollBackQuietly();
                    return false;
                }
                LoadValues(connection, loaded);
                Exec("COMMIT;");
            }
            catch
            {
                RollBackQuietly();
                throw;
            }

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

    private static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Cache = SqliteCacheMode.Private,
        // Without pooling, Dispose really closes the file, so it can be moved or deleted afterwards.
        Pooling = false,
        DefaultTimeout = 10,
    }.ToString();

    /// <summary>
    /// True when the file holds our table exactly: text primary key, a value of any kind, STRICT so an
    /// integer stays an integer. A new, empty file gets the table (inside the caller's transaction, so a
    /// second process opening it at the same moment finds it either empty or complete).
    /// </summary>
    private static bool HasOurSchema(SqliteConnection c, out string reason)
    {
        var version = Scalar<long>(c, "PRAGMA user_version;");
        var objects = Scalar<long>(c, "SELECT count(*) FROM sqlite_schema;");
        if (version == 0 && objects == 0)
        {
            Exec(c, "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, value ANY NOT NULL) STRICT, WITHOUT ROWID;" +
                    $"PRAGMA user_version={SchemaVersion};");
            reason = "";
            return true;
        }
        if (version != SchemaVersion)
        {
            reason = $"unexpected schema version {version}";
            return false;
        }
        var strict = Scalar<long?>(c, "SELECT \"strict\" FROM pragma_table_list WHERE schema = 'main' AND name = 'settings' AND type = 'table';");
        var columns = new List<string>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT name, upper(type), \"notnull\", pk FROM pragma_table_info('settings') ORDER BY cid;";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
                columns.Add(string.Create(CultureInfo.InvariantCulture, $"{reader.GetString(0)} {reader.GetString(1)} {reader.GetInt64(2)} {reader.GetInt64(3)}"));
        }
        if (strict is null)
        {
            reason = "the settings table is missing";
            return false;
        }
        if (columns is not ["key TEXT 1 1", "value ANY 1 0"])
        {
            reason = "the settings table has unexpected columns: " + string.Join(", ", columns);
            return false;
        }
        if (strict != 1)
        {
            reason = "the settings table does not keep the kinds of its values (not STRICT)";
            return false;
        }
        reason = "";
        return true;
    }

    private static void LoadValues(SqliteConnection c, Dictionary<string, object> into)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM settings;";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            // Values come back in the kind they were stored as: long for integers, string for texts.
            if (reader.GetValue(1) is var v and (long or string)) into[reader.GetString(0)] = v;
        }
    }

    // A file the store cannot open for writing may still be readable: the session then starts from it. A full
    // disk or a read-only folder can keep even a read-only connection from making its -shm file; the file alone,
    // as it was last checkpointed, is read then.
    private void LoadReadOnly()
    {
        if (!File.Exists(FilePath)) return;
        foreach (var source in new[] { FilePath, new Uri(FilePath).AbsoluteUri + "?immutable=1" })
        {
            try
            {
                using var c = new SqliteConnection(ConnectionString(source, SqliteOpenMode.ReadOnly));
                c.Open();
                if (!HasOurSchema(c, out _)) return;
                var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
                LoadValues(c, loaded);
                Adopt(loaded, wholeSession: false);
                return;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                // Try the next way of reading it.
            }
        }
        // Unreadable: what this session writes must not later overwrite values it never saw.
        baselineUnknown = true;
    }

    private void PrepareCommands()
    {
        var c = connection!;
        // Keys and texts are bound as their UTF-8 bytes and cast back to text: bound as strings, a long text
        // is cut at its first NUL on the way in.
        upsertInt = Prepare(c, "INSERT INTO settings (key, value) VALUES (CAST($key AS TEXT), $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value;", SqliteType.Integer);
        upsertText = Prepare(c, "INSERT INTO settings (key, value) VALUES (CAST($key AS TEXT), CAST($value AS TEXT)) ON CONFLICT (key) DO UPDATE SET value = excluded.value;", SqliteType.Blob);
        deleteCommand = Prepare(c, "DELETE FROM settings WHERE key = CAST($key AS TEXT);", null);

        static SqliteCommand Prepare(SqliteConnection c, string sql, SqliteType? valueType)
        {
            var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.Parameters.Add("$key", SqliteType.Blob).Value = Array.Empty<byte>();
            if (valueType is { } t) cmd.Parameters.Add("$value", t).Value = t == SqliteType.Blob ? Array.Empty<byte>() : 0L;
            cmd.Prepare();
            return cmd;
        }
    }

    private void MoveAside(string reason)
    {
        var target = UniqueName(FilePath + ".corrupt-" + Stamp(), "");
        MoveWithCompanions(FilePath, target);
        MovedAsidePath = target;
        Log.Warning($"The settings file {FilePath} could not be read ({reason}). It was moved to {target}.");
    }

    // ---- Backups ----

    [GeneratedRegex(@"^settings-(\d{8}-\d{6})(?:-(\d+))?\.db$")]
    private static partial Regex BackupName();

    [GeneratedRegex(@"^settings-\d{8}-\d{6}(?:-\d+)?\.db\.partial$")]
    private static partial Regex PartialName();

    /// <summary>
    /// The rotating backups, newest first: regular files in the profile's own <c>backups/</c> folder (never one
    /// reached through a link) that this store made, told by their name, the SQLite header and our schema mark.
    /// Newest means last made: each backup's file time is set later than every other's when it is made (see
    /// <see cref="MakeBackup"/>), so a clock that was once ahead neither hides new backups nor brings back old ones.
    /// </summary>
    public IReadOnlyList<string> Backups()
    {
        if (!IsOwnFolder(BackupFolder)) return [];
        return OurBackups()
            .OrderByDescending(b => b.Made)
            .ThenByDescending(b => b.Stamp, StringComparer.Ordinal)
            .ThenByDescending(b => b.Count)
            .Select(b => b.Path)
            .ToList();
    }

    private IEnumerable<(string Path, DateTime Made, string Stamp, int Count)> OurBackups()
    {
        foreach (var file in new DirectoryInfo(BackupFolder).EnumerateFiles())
        {
            var m = BackupName().Match(file.Name);
            if (!m.Success || !IsRegularFile(file) || !IsOurDatabase(file.FullName)) continue;
            yield return (file.FullName, file.LastWriteTimeUtc, m.Groups[1].Value,
                m.Groups[2].Success ? int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) : 1);
        }
    }

    /// <summary>
    /// A consistent copy of the open file into <c>backups/</c> through SQLite's online backup; the oldest of ours
    /// beyond <see cref="BackupsKept"/> go. Copies a kill left half made (<c>.partial</c>) are cleared first.
    /// </summary>
    private void MakeBackup()
    {
        string? partial = null;
        try
        {
            if (!PrepareBackupFolder(out var why))
            {
                Log.Warning($"No backup of the settings file was made: {why}");
                return;
            }
            RemoveStalePartials();
            var target = UniqueName(Path.Combine(BackupFolder, "settings-" + Stamp()), ".db");
            partial = target + ".partial";
            if (Exists(partial)) throw new IOException($"{partial} is in the way");
            using (var copy = new SqliteConnection(ConnectionString(partial, SqliteOpenMode.ReadWriteCreate)))
            {
                copy.Open();
                connection!.BackupDatabase(copy);
            }
            // The newest by file time, whatever the clock says now: one tick after the latest backup when that is later.
            var latest = OurBackups().Select(b => b.Made).DefaultIfEmpty(DateTime.MinValue).Max();
            var now = time.GetUtcNow().UtcDateTime;
            File.SetLastWriteTimeUtc(partial, now > latest ? now : latest.AddSeconds(1));
            File.Move(partial, target);
            partial = null;
            LastBackup = target;
            foreach (var old in Backups().Skip(BackupsKept)) File.Delete(old);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not back up the settings file into {BackupFolder}: {e.Message}");
            if (partial is not null)
            {
                try { File.Delete(partial); }
                catch (Exception f) when (f is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>Backup copies a kill interrupted: ours by name, regular files, empty or begun as a database.</summary>
    private void RemoveStalePartials()
    {
        int removed = 0;
        foreach (var file in new DirectoryInfo(BackupFolder).EnumerateFiles("*.partial"))
        {
            if (!PartialName().IsMatch(file.Name) || !IsRegularFile(file)) continue;
            if (file.Length > 0 && !StartsAsDatabase(file.FullName)) continue;
            file.Delete();
            removed++;
        }
        if (removed > 0) Log.Info($"Removed {removed} unfinished backup cop{(removed == 1 ? "y" : "ies")} from {BackupFolder}.");
    }

    /// <summary>Makes <c>backups/</c> when missing; false (with why) when what stands there is a link or not a folder.</summary>
    private bool PrepareBackupFolder(out string why)
    {
        why = "";
        if (!Exists(BackupFolder)) Directory.CreateDirectory(BackupFolder);
        if (IsOwnFolder(BackupFolder)) return true;
        why = $"{BackupFolder} is a link or not a folder; backups are only written in the profile's own folder.";
        return false;
    }

    private static bool IsOwnFolder(string path)
    {
        var info = new DirectoryInfo(path);
        return info.Exists && info.LinkTarget is null && (info.Attributes & FileAttributes.ReparsePoint) == 0;
    }

    private static bool IsRegularFile(FileInfo file) =>
        file.Exists && file.LinkTarget is null && (file.Attributes & (FileAttributes.ReparsePoint | FileAttributes.Directory)) == 0;

    /// <summary>Something (a file, a folder, a link, even a broken one) is at <paramref name="path"/>.</summary>
    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    /// <summary>The SQLite header, a whole first page, and our schema mark (user_version) in the header.</summary>
    private static bool IsOurDatabase(string path)
    {
        Span<byte> header = stackalloc byte[100];
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (f.Length < 512 || f.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        return header[..16].SequenceEqual("SQLite format 3\0"u8)
            && System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[60..64]) == SchemaVersion;
    }

    private static bool StartsAsDatabase(string path)
    {
        Span<byte> header = stackalloc byte[16];
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return f.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length && header.SequenceEqual("SQLite format 3\0"u8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The file a chain of links at <paramref name="path"/> ends at; the path itself when it is no link.</summary>
    private static string FollowLinks(string path)
    {
        try
        {
            var target = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true);
            return target is null ? path : Path.GetFullPath(target.FullName);
        }
        catch (IOException)
        {
            // A loop of links: used as it is, SQLite will say it cannot be opened.
            return path;
        }
    }

    /// <summary>Puts a copy of the newest backup that opens cleanly in place of the (moved aside) file.</summary>
    private bool TryRestoreBackup(out Dictionary<string, object> loaded)
    {
        loaded = [];
        foreach (var backup in Backups())
        {
            File.Copy(backup, FilePath);
            if (LooksLikeADatabase(out var why) && TryOpenFile(out loaded, out why))
            {
                RestoredFrom = backup;
                Log.Warning($"The settings were restored from the backup {backup}.");
                return true;
            }
            // Our own copy of a bad backup; the backup itself stays where it is.
            CloseConnection();
            foreach (var suffix in new[] { "", "-wal", "-shm" }) File.Delete(FilePath + suffix);
            Log.Warning($"The backup {backup} cannot be used either ({why}).");
        }
        return false;
    }

    // ---- Small helpers ----

    private string Stamp() => time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    /// <summary><paramref name="stem"/> + <paramref name="ext"/>, or with -2, -3… before the extension when that (or a companion) is taken.</summary>
    private static string UniqueName(string stem, string ext)
    {
        var target = stem + ext;
        for (var n = 2; Taken(target); n++) target = stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ext;
        return target;

        static bool Taken(string path) => File.Exists(path) || File.Exists(path + "-wal") || File.Exists(path + "-shm");
    }

    private static void MoveWithCompanions(string from, string to)
    {
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            if (File.Exists(from + suffix)) File.Move(from + suffix, to + suffix);
        }
    }

    private static string Shorten(string key) => key.Length <= 40 ? key.Replace('\0', '␀') : key[..40].Replace('\0', '␀') + "…";

    private void Notify(string text)
    {
        if (noticeHandlers is null) unheardNotices.Add(text);
        else noticeHandlers(text);
    }

    private void CloseConnection()
    {
        upsertInt?.Dispose();
        upsertText?.Dispose();
        deleteCommand?.Dispose();
        upsertInt = upsertText = deleteCommand = null;
        try
        {
            connection?.Dispose();
        }
        catch (SqliteException)
        {
            // Closing a file on a full disk can fail its last checkpoint; the WAL keeps the data.
        }
        connection = null;
    }

    private void RollBackQuietly()
    {
        try
        {
            if (connection is not null) Exec("ROLLBACK;");
        }
        catch (SqliteException)
        {
            // No transaction was open, or the file is gone; either way nothing is half written.
        }
    }

    private void Exec(string sql) => Exec(connection!, sql);

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private T Scalar<T>(string sql) => Scalar<T>(connection!, sql);

    private static T Scalar<T>(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        var result = cmd.ExecuteScalar();
        if (result is null && default(T) is null) return default!;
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
