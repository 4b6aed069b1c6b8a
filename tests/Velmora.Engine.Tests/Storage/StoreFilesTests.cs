/*
 * Runs the settings store against folders that hold more than its own files and checks what it
 * deletes, keeps, follows and restores. Opening a store also backs up the settings and rotates
 * older backups, so most tests simply open and close it several times through Starts and then look
 * at the disk. All stores opened by Open share one clock that stands still between calls; the
 * tests move or replace it to control the stamps in backup names. A second temporary folder stands
 * for places outside the profile that links point to.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.Engine.Tests.Storage;

/// <summary>The store's files among other files: links, foreign files named like ours, half-made copies and a clock that jumped.</summary>
public sealed class StoreFilesTests : IDisposable
{
    private readonly TemporaryProfile profile = ProfilePaths.CreateTemporary();
    private readonly TemporaryProfile elsewhere = ProfilePaths.CreateTemporary();
    /// <summary>
    /// Not readonly, because one test replaces it to make time jump. Open passes on whichever clock
    /// is current, so a change takes effect at the next open.
    /// </summary>
    private FixedTimeProvider clock = new();

    public void Dispose()
    {
        profile.Dispose();
        elsewhere.Dispose();
    }

    private string Dir => profile.Directory;
    private string BackupDir => Path.Join(Dir, "backups");
    private string Outside => elsewhere.Directory;

    private SqliteSettingsStore Open() => new(Dir, clock);

    /// <summary>
    /// Plays the given number of game starts, each an open and a close. The minute added after each
    /// gives the next backup a later stamp: 21:15, 21:16 and so on. Log output is captured to keep
    /// the test run quiet.
    /// </summary>
    private void Starts(int times)
    {
        for (int i = 0; i < times; i++)
        {
            using (Log.Capture(out _)) Open().Dispose();
            clock.Advance(TimeSpan.FromMinutes(1));
        }
    }

    /// <summary>Files that look like backups but are not the game's: each must outlive any number of starts.</summary>
    public static TheoryData<string> Strangers => new()
    {
        "a text file named like a backup",
        "another program's database named like a backup",
        "a link named like a backup",
        "a text file named like an unfinished copy",
        "a link named like an unfinished copy",
    };

    [Theory]
    [MemberData(nameof(Strangers))]
    public void TheRotationDeletesOnlyBackupsTheGameMade(string stranger)
    {
        Directory.CreateDirectory(BackupDir);
        var outsideFile = Path.Join(Outside, "notes.txt");
        File.WriteAllText(outsideFile, "not a backup");
        // The names are stamped 2020, long before the clock's 2026. A rotation that went by name
        // alone would take these for the oldest backups and delete them first.
        string path = stranger switch
        {
            "a text file named like a backup" => Path.Join(BackupDir, "settings-20200101-000000.db"),
            "another program's database named like a backup" => Path.Join(BackupDir, "settings-20200101-000001.db"),
            "a link named like a backup" => Path.Join(BackupDir, "settings-20200101-000002.db"),
            "a text file named like an unfinished copy" => Path.Join(BackupDir, "settings-20200101-000003.db.partial"),
            _ => Path.Join(BackupDir, "settings-20200101-000004.db.partial"),
        };
        // The foreign database is a real SQLite file with a table of its own, so a check that it
        // is a readable database is not enough to tell it from a backup.
        if (stranger.StartsWith("a link", StringComparison.Ordinal)) File.CreateSymbolicLink(path, outsideFile);
        else if (stranger.StartsWith("another", StringComparison.Ordinal)) Sql(path, "CREATE TABLE scores (name TEXT, points INTEGER);");
        else File.WriteAllText(path, "someone's notes");
        // For a link this reads the file it points to, so the comparison below also notices a
        // write through the link.
        var bytes = File.ReadAllBytes(path);

        Starts(BackupsKeptPlusTwo);

        // File.Exists follows a link and is false when the target is gone, so the link itself is
        // looked for as well.
        Assert.True(File.Exists(path) || new FileInfo(path).LinkTarget is not null, $"{stranger} was deleted");
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.Equal("not a backup", File.ReadAllText(outsideFile));
        using var store = Open();
        Assert.DoesNotContain(path, store.Backups());
        // The stranger is neither listed nor counted: the full number of real backups is kept
        // beside it.
        Assert.Equal(SqliteSettingsStore.BackupsKept, store.Backups().Count);
    }

    /// <summary>
    /// More starts than backups kept, so the rotation has something to delete while the test
    /// watches.
    /// </summary>
    private const int BackupsKeptPlusTwo = SqliteSettingsStore.BackupsKept + 2;

    [Fact]
    public void ABackupsFolderThatIsALinkIsNeitherWrittenNorRotated()
    {
        foreach (var name in new[] { "settings-20200101-000000.db", "settings-20200101-000001.db", "settings-20200101-000002-2.db" })
            File.WriteAllText(Path.Join(Outside, name), name);
        // The whole backups folder is now a link to the outside folder, so a backup or a rotation
        // would change files that are not in the profile.
        Directory.CreateSymbolicLink(BackupDir, Outside);

        List<(LogLevel level, string line)> lines;
        using (Log.Capture(out lines))
        using (var store = Open())
        {
            // The store still opens and works; it just makes no backup and lists none.
            Assert.Null(store.LastBackup);
            Assert.Empty(store.Backups());
        }
        Starts(BackupsKeptPlusTwo);

        // The same three names before and after show that nothing was added or deleted. They are
        // sorted because GetFiles promises no order.
        Assert.Equal(["settings-20200101-000000.db", "settings-20200101-000001.db", "settings-20200101-000002-2.db"],
            Directory.GetFiles(Outside).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray());
        Assert.Contains(lines, l => l.level == LogLevel.Warning && l.line.Contains("is a link or not a folder"));
    }

    [Fact]
    public void AfterTheClockWasAheadNewBackupsAreKeptAndARestoreBringsBackTheLatestProgress()
    {
        // Five starts while the clock said 2030, with 100 coins.
        clock = new FixedTimeProvider(new DateTimeOffset(2030, 6, 1, 12, 0, 0, TimeSpan.Zero));
        // The coins are saved before the other starts, so the backups those make are stamped 2030
        // and hold 100.
        using (var store = Open()) store.SetInt("COINS", 100);
        Starts(SqliteSettingsStore.BackupsKept);
        // The clock is right again; the player has 200 coins now.
        clock = new FixedTimeProvider();
        using (var store = Open()) store.SetInt("COINS", 200);
        string made;
        // Opened once more so that a backup is made after the 200 coins were saved. Its stamp says
        // 2026, earlier than those of the backups made under the wrong clock.
        using (var store = Open())
        {
            made = store.LastBackup!;
            // The newest backup comes first in the list, and that must be the one just made.
            // Sorting by stamp would put a 2030 backup here.
            Assert.Equal(made, store.Backups()[0]);
        }
        Assert.True(File.Exists(made), "the new backup was deleted right after it was made");

        // The database is overwritten and its -wal and -shm files are removed, so the coins can
        // come back only from a backup.
        File.WriteAllText(Path.Join(Dir, "settings.db"), "damaged");
        foreach (var s in new[] { "-wal", "-shm" }) File.Delete(Path.Join(Dir, "settings.db" + s));
        using (Log.Capture(out _))
        using (var store = Open())
        {
            Assert.Equal(made, store.RestoredFrom);
            // 200 shows that the restore followed the order in which backups were made; the 2030
            // ones would give 100.
            Assert.Equal(200, store.GetInt("COINS"));
        }
    }

    [Fact]
    public void UnfinishedCopiesLeftByAKillAreRemovedAtStart()
    {
        // One start creates the backups folder and one finished backup, which is cut in half
        // below.
        Starts(1);
        var empty = Path.Join(BackupDir, "settings-20261223-210000.db.partial");
        var begun = Path.Join(BackupDir, "settings-20261223-210100.db.partial");
        File.WriteAllBytes(empty, []);
        // The first half of a real backup begins like a valid database but is incomplete, as a
        // copy stopped midway would be. Single also confirms that one start makes one backup.
        var half = File.ReadAllBytes(Directory.GetFiles(BackupDir, "*.db").Single());
        File.WriteAllBytes(begun, half[..(half.Length / 2)]);

        Starts(1);

        Assert.Empty(Directory.GetFiles(BackupDir, "*.partial"));
    }

    [Fact]
    public void ASettingsFileBehindALinkIsUsedWhereItIs()
    {
        var real = Path.Join(Outside, "synced", "settings.db");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        // The real file is made by a store of its own and closed before the link to it exists.
        using (var there = new SqliteSettingsStore(Path.GetDirectoryName(real)!, clock)) there.SetInt("COINS", 5);
        File.CreateSymbolicLink(Path.Join(Dir, "settings.db"), real);

        using (var store = Open())
        {
            // Null here means that the link was not taken for a damaged file and moved out of the
            // way.
            Assert.Null(store.MovedAsidePath);
            Assert.Equal(5, store.GetInt("COINS"));
            store.SetInt("COINS", 6);
        }

        Assert.NotNull(new FileInfo(Path.Join(Dir, "settings.db")).LinkTarget);   // still the player's link
        // Opened by its real folder, without the link, so reading 6 proves that the write reached
        // the linked file.
        using var direct = new SqliteSettingsStore(Path.GetDirectoryName(real)!, clock);
        Assert.Equal(6, direct.GetInt("COINS"));
    }

    /// <summary>
    /// Runs one statement on a database file without the store. Pooling is off so that disposing
    /// the connection really closes the file before it is read or deleted.
    /// </summary>
    private static void Sql(string file, string sql)
    {
        using var c = new SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
