/*
 * Drives SqliteSettingsStore against real files in a temporary profile: values across a reopen,
 * damaged files moved aside and replaced from backups, failed writes held in memory and retried,
 * and writes that outlive a killed process. Many tests write through one store and then open
 * another on the same folder, so that the values checked come from the disk. Open hands the store
 * a clock that stands still, which makes file names predictable and lets a retry fall due only
 * when a test advances it. RawSql, ReadInt and MakeBadFile go round the store to plant or inspect
 * file content.
 */
using Microsoft.Data.Sqlite;

namespace Velmora.Engine.Tests.Storage;

public sealed class SqliteSettingsStoreTests : IDisposable
{
    private readonly TemporaryProfile profile = ProfilePaths.CreateTemporary();
    /// <summary>
    /// It starts at 21:15:00 on 23 December 2026, which gives the "20261223-211500" in the expected
    /// names. A test that advances it affects no other, since each test has its own instance.
    /// </summary>
    private readonly FixedTimeProvider clock = new();

    private string Dir => profile.Directory;
    private string DbPath => Path.Join(Dir, "settings.db");

    public void Dispose() => profile.Dispose();

    private string BackupDir => Path.Join(Dir, "backups");

    /// <summary>
    /// The hook receives the SQLite connection the store has opened, which lets a test change that
    /// connection's limits before the store writes through it.
    /// </summary>
    private SqliteSettingsStore Open(Action<SqliteConnection>? onOpened = null) => new(Dir, clock, onOpened);

    [Fact]
    public void ValuesSurviveReopenAndTheFileIsClosedCleanly()
    {
        using (var store = Open())
        {
            Assert.True(store.IsPersistent);
            Assert.False(store.HasKey("COINS"));
            Assert.Equal(25, store.GetInt("COINS", 25));
            Assert.Equal("PlayerName", store.GetString("PLAYER_NAME", "PlayerName"));

            store.SetInt("COINS", 10);
            store.SetInt("COINS", 7);                  // overwrite
            store.SetInt("MIN", int.MinValue);
            store.SetInt("MAX", int.MaxValue);
            store.SetString("PLAYER_NAME", "Zoë ⚔ Ålesund");
            store.SetString("EMPTY", "");
            store.SetString("LONG", new string('x', 100_000));
            store.SetInt("Download", 1);
            store.SetInt("GONE", 3);
            store.DeleteKey("GONE");
            store.DeleteKey("NEVER_WRITTEN");
            store.SetString("KIND", "text first");
            store.SetInt("KIND", 5);                   // a write replaces the kind as well
        }
        // SQLite deletes the log when the last connection closes, so a leftover would mean that
        // some connection, perhaps a pooled one, is still open.
        Assert.False(File.Exists(DbPath + "-wal"), "a clean close leaves no write-ahead log behind");

        using var reopened = Open();
        Assert.Equal(7, reopened.GetInt("COINS", 25));
        Assert.Equal(int.MinValue, reopened.GetInt("MIN"));
        Assert.Equal(int.MaxValue, reopened.GetInt("MAX"));
        Assert.Equal("Zoë ⚔ Ålesund", reopened.GetString("PLAYER_NAME", "PlayerName"));
        // An empty text is a stored value and not a missing key, so neither HasKey nor the default
        // below may treat it as absent.
        Assert.True(reopened.HasKey("EMPTY"));
        Assert.Equal("", reopened.GetString("EMPTY", "default"));
        Assert.Equal(100_000, reopened.GetString("LONG").Length);
        Assert.True(reopened.HasKey("Download"));
        Assert.False(reopened.HasKey("download"), "keys are case-sensitive");
        Assert.False(reopened.HasKey("GONE"));
        Assert.Equal(5, reopened.GetInt("KIND"));
        Assert.Null(reopened.MovedAsidePath);
    }

    [Fact]
    public void ReadingAKeyAsTheOtherKindGivesTheDefault()
    {
        using var store = Open();
        store.SetString("OLD_LOGIN_TIME", "123");
        store.SetInt("COLOR_IDX", 4);

        Assert.Equal(-1, store.GetInt("OLD_LOGIN_TIME", -1));   // digits stored as text stay text
        Assert.Equal("none", store.GetString("COLOR_IDX", "none"));
        Assert.True(store.HasKey("OLD_LOGIN_TIME"));
        Assert.True(store.HasKey("COLOR_IDX"));
    }

    [Theory]
    [InlineData("it's")]
    [InlineData("say \"hi\"")]
    [InlineData("a;b;c")]
    [InlineData("x'); DROP TABLE settings; --")]
    [InlineData("\" OR 1=1; DELETE FROM settings WHERE '1'='1")]
    [InlineData("$key")]
    [InlineData("")]
    public void KeysAndTextsAreStoredVerbatim(string text)
    {
        using (var store = Open())
        {
            // This row is the witness: if the text under test ran as SQL and dropped or emptied
            // the table, the 99 would be gone.
            store.SetInt("COINS", 99);
            store.SetString(text, text);
            // The second key differs from the first by its suffix alone. For the empty text the
            // two keys are "" and "#n", so an empty key has to work as well.
            store.SetInt(text + "#n", 42);
        }

        using (var reopened = Open())
        {
            Assert.Equal(text, reopened.GetString(text));
            Assert.Equal(42, reopened.GetInt(text + "#n"));
            Assert.Equal(99, reopened.GetInt("COINS"));
        }

        // The row holds exactly the text given, not a quoted or escaped form of it.
        using var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        raw.Open();
        using var cmd = raw.CreateCommand();
        cmd.CommandText = "SELECT key FROM settings ORDER BY key";
        using var reader = cmd.ExecuteReader();
        var keys = new List<string>();
        while (reader.Read()) keys.Add(reader.GetString(0));
        // Both sides are sorted by ordinal value, so the order SQLite returned does not matter,
        // and a stray fourth row would fail the test.
        Assert.Equal(new[] { "COINS", text, text + "#n" }.Order(StringComparer.Ordinal), keys.Order(StringComparer.Ordinal));
    }

    public static TheoryData<string, bool> BadFiles()
    {
        // Twelve kinds of damage, each with and without backups, give 24 cases.
        var data = new TheoryData<string, bool>();
        foreach (var kind in new[] { "garbage", "short garbage", "truncated", "foreign schema", "wrong columns", "log without database",
                     "empty with log", "foreign types", "not strict", "no primary key", "nullable value", "no table" })
        {
            data.Add(kind, false);
            data.Add(kind, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AnUnreadableFileIsMovedAsideAndTheNewestGoodBackupOrTheDefaultsTakeItsPlace(string kind, bool withBackup)
    {
        // The backups must come first: making them opens the store, which would deal with a bad
        // file itself, and ends by deleting the database.
        if (withBackup) MakeBackups();
        MakeBadFile(kind);
        var suffixes = new[] { "", "-wal", "-shm" };
        // Null stands for a file that does not exist, so the comparison further down also catches
        // a log that was lost or one that was invented.
        var before = suffixes.Select(s => File.Exists(DbPath + s) ? File.ReadAllBytes(DbPath + s) : null).ToArray();
        var backupsBefore = Directory.Exists(BackupDir) ? Directory.GetFiles(BackupDir).Order().ToArray() : [];

        List<(LogLevel level, string line)> lines;
        var notices = new List<string>();
        using (Log.Capture(out lines))
        using (var store = Open())
        {
            // The handler joins after the store is built, yet the notice about the damage must
            // still reach it, so the store has to keep the notice until somebody listens.
            store.PlayerNotice += notices.Add;
            var expected = DbPath + ".corrupt-20261223-211500";
            Assert.Equal(expected, store.MovedAsidePath);
            var after = suffixes.Select(s => File.Exists(expected + s) ? File.ReadAllBytes(expected + s) : null).ToArray();
            Assert.Equal(before, after);   // every byte kept, the logs included
            Assert.True(store.IsPersistent);
            Assert.Null(store.LastBackup);   // a damaged start is not backed up over the good copies
            if (withBackup)
            {
                // The three backups share one second, so they are told apart by a number; "-3" is
                // the newest and the one that holds the 77 coins.
                Assert.Equal(Path.Join(BackupDir, "settings-20261223-211500-3.db"), store.RestoredFrom);
                Assert.Equal(77, store.GetInt("COINS", 25));
                Assert.Equal("Ann", store.GetString("PLAYER_NAME"));
                Assert.Equal([SqliteSettingsStore.RestoredNotice], notices);
            }
            else
            {
                Assert.Null(store.RestoredFrom);
                Assert.Equal(25, store.GetInt("COINS", 25));
                Assert.False(store.HasKey("PLAYER_NAME"));
                Assert.Equal([SqliteSettingsStore.StartedAfreshNotice], notices);
            }
            // Written to the replacement file; reading 30 after the reopen shows that the new file
            // takes writes and passes as good on the next start.
            store.SetInt("COINS", 30);
        }

        Assert.Contains(lines, l => l.level == LogLevel.Warning && l.line.Contains("settings.db.corrupt-20261223-211500"));
        Assert.DoesNotContain(lines, l => l.level == LogLevel.Error);
        Assert.Equal(backupsBefore, Directory.Exists(BackupDir) ? Directory.GetFiles(BackupDir).Order().ToArray() : []);   // backups untouched

        using var reopened = Open();
        Assert.Equal(30, reopened.GetInt("COINS", 25));
        Assert.Null(reopened.MovedAsidePath);
    }

    [Fact]
    public void ABadBackupIsPassedOverForTheNextOneAndLeftWhereItIs()
    {
        MakeBackups();
        // With "-3" spoilt, "-2" is the newest readable backup. It has the name but no COINS, so
        // the default of 25 shows which copy was used.
        var newest = Path.Join(BackupDir, "settings-20261223-211500-3.db");
        File.WriteAllText(newest, "this backup was damaged too");
        File.WriteAllText(DbPath, "and so was the file itself");

        using (Log.Capture(out _))
        using (var store = Open())
        {
            Assert.Equal(Path.Join(BackupDir, "settings-20261223-211500-2.db"), store.RestoredFrom);
            // The older backup was taken before the coins were won.
            Assert.Equal(25, store.GetInt("COINS", 25));
            Assert.Equal("Ann", store.GetString("PLAYER_NAME"));
        }
        Assert.Equal("this backup was damaged too", File.ReadAllText(newest));
    }

    [Fact]
    public void EachCleanStartKeepsADatedBackupAndOnlyTheLastFive()
    {
        for (var run = 1; run <= 7; run++)
        {
            using var store = Open();
            // Run 1 finds no key and gets 0; each later run finds the number its predecessor
            // wrote.
            Assert.Equal(run - 1, store.GetInt("RUNS"));
            // The minute is 15 + run - 1, so run 1 expects 211500 and run 7 expects 212100.
            Assert.Equal(Path.Join(BackupDir, $"settings-20261223-{21:00}{15 + run - 1:00}00.db"), store.LastBackup);
            store.SetInt("RUNS", run);
            clock.Advance(TimeSpan.FromMinutes(1));
        }

        var names = Directory.GetFiles(BackupDir).Select(Path.GetFileName).Order().ToArray();
        // Seven starts made the names 211500 to 212100, a minute apart; keeping five drops 211500
        // and 211600.
        Assert.Equal(["settings-20261223-211700.db", "settings-20261223-211800.db", "settings-20261223-211900.db",
            "settings-20261223-212000.db", "settings-20261223-212100.db"], names);
        // Each backup holds the store as the run found it.
        Assert.Equal(6, ReadInt(Path.Join(BackupDir, "settings-20261223-212100.db"), "RUNS"));
        // The 21:17 backup was taken as run 3 started, before that run wrote its own number, so it
        // holds the 2 left by run 2.
        Assert.Equal(2, ReadInt(Path.Join(BackupDir, "settings-20261223-211700.db"), "RUNS"));
    }

    [Fact]
    public void ResettingMovesTheFileIntoTheBackupsAndStartsEmpty()
    {
        using (var store = Open())
        {
            store.SetInt("COINS", 500);
            var moved = store.MoveAsideAndReset();
            Assert.Equal(Path.Join(BackupDir, "settings-reset-20261223-211500.db"), moved);
            Assert.False(store.HasKey("COINS"));
            Assert.True(store.IsSaved);
            store.SetInt("COINS", 3);
            // The moved file is read while the store is still open. It must be complete by itself
            // and hold the old 500, untouched by the 3 written after the reset.
            Assert.Equal(500, ReadInt(moved!, "COINS"));
        }
        // Six more dated backups are over the limit of five, so the rotation has certainly had to
        // delete something by the time the reset's copy is checked.
        for (var run = 0; run < 6; run++)
        {
            clock.Advance(TimeSpan.FromMinutes(1));
            Open().Dispose();
        }
        Assert.True(File.Exists(Path.Join(BackupDir, "settings-reset-20261223-211500.db")), "the rotation leaves a reset's copy alone");
        using var reopened = Open();
        Assert.Equal(3, reopened.GetInt("COINS"));
    }

    [Fact]
    public void AnUnreadableLogBesideAGoodFileIsMovedAsideBeforeSqliteDiscardsIt()
    {
        using (var store = Open()) store.SetInt("COINS", 77);
        var garbage = new byte[5000];
        new Random(3).NextBytes(garbage);
        // The store closed cleanly, so the 77 is already in the database itself and this log
        // replaces nothing of value. SQLite ignores a log whose header is not valid and later
        // writes over it, so the bytes survive only if they are moved before SQLite opens the
        // file.
        File.WriteAllBytes(DbPath + "-wal", garbage);

        using (Log.Capture(out var lines))
        using (var store = Open())
        {
            // MovedAsidePath speaks of the database file; moving the log alone leaves it null, and
            // the values stay in use.
            Assert.Null(store.MovedAsidePath);
            Assert.Equal(77, store.GetInt("COINS"));
            Assert.Contains(lines, l => l.level == LogLevel.Warning && l.line.Contains("write-ahead log"));
        }
        Assert.Equal(garbage, File.ReadAllBytes(DbPath + "-wal.corrupt-20261223-211500"));
    }

    [Fact]
    public void AnEarlierMovedAsideFileIsNeverOverwritten()
    {
        var first = DbPath + ".corrupt-20261223-211500";
        File.WriteAllText(first, "the first broken file");
        File.WriteAllText(first + "-wal", "its log");
        // The clock has not moved, so this file would get the very name the first one already has.
        File.WriteAllText(DbPath, "the second broken file, same second");
        File.WriteAllText(DbPath + "-wal", "second log");

        using (Log.Capture(out _))
        using (var store = Open())
        {
            Assert.Equal(first + "-2", store.MovedAsidePath);
        }

        Assert.Equal("the first broken file", File.ReadAllText(first));
        Assert.Equal("its log", File.ReadAllText(first + "-wal"));
        Assert.Equal("the second broken file, same second", File.ReadAllText(first + "-2"));
        // The number goes before "-wal", so the log still carries its database's full name plus
        // the suffix, which is how SQLite pairs the two.
        Assert.Equal("second log", File.ReadAllText(first + "-2-wal"));
    }

    [Fact]
    public void AFolderItCannotUseGivesAnErrorAndTheSessionIsSavedWhenItBecomesUsable()
    {
        Directory.CreateDirectory(DbPath);   // something that is not a file stands in the way
        var notices = new List<string>();

        using (Log.Capture(out var lines))
        using (var store = Open())
        {
            store.PlayerNotice += notices.Add;
            Assert.False(store.IsPersistent);
            Assert.Null(store.MovedAsidePath);
            store.SetInt("COINS", 40);
            store.SetString("PLAYER_NAME", "Ann");
            Assert.Equal(40, store.GetInt("COINS"));
            Assert.Equal("Ann", store.GetString("PLAYER_NAME"));
            // The rule about kinds holds for values kept in memory too: a number read as text
            // gives the default.
            Assert.Equal("x", store.GetString("COINS", "x"));
            Assert.Contains(lines, l => l.level == LogLevel.Error && l.line.Contains("kept for this session"));
            Assert.True(Directory.Exists(DbPath), "nothing is moved or deleted when the trouble is not the content");

            Directory.Delete(DbPath);   // the player fixes the folder
            store.SetInt("COINS", 41);  // too soon: the file is not tried again yet
            Assert.False(store.IsPersistent);
            // Moving the clock by exactly the interval must be enough, so a retry is due when the
            // interval has passed, not just after it.
            clock.Advance(SqliteSettingsStore.RetryInterval);
            // This write sets off the retry and must carry the whole session with it: the reopened
            // store finds the 41 and the name as well as this value.
            store.SetInt("COLOR_IDX", 2);
            Assert.True(store.IsSaved);
            // Three writes failed before the file came back, yet there is a single notice for the
            // change to unsaved and a single one for the change back.
            Assert.Equal([SqliteSettingsStore.CannotSaveNotice, SqliteSettingsStore.SavingAgainNotice], notices);
        }

        using var reopened = Open();
        Assert.Equal(41, reopened.GetInt("COINS"));
        Assert.Equal("Ann", reopened.GetString("PLAYER_NAME"));
        Assert.Equal(2, reopened.GetInt("COLOR_IDX"));
    }

    [Fact]
    public void AFullDiskKeepsTheSessionTellsThePlayerOnceAndSavesEverythingWhenSpaceReturns()
    {
        var full = false;
        using (Open(c => { if (full) SetPageLimit(c); })) { }   // a first file, so "full" has pages to hold on to
        var notices = new List<string>();
        // The hook given to the store reads this variable each time it runs, so the next store
        // opens on a file that cannot grow.
        full = true;

        using (Log.Capture(out var lines))
        using (var store = Open(c => { if (full) SetPageLimit(c); }))
        {
            store.PlayerNotice += notices.Add;
            store.SetString("PLAYER_NAME", new string('n', 50_000));   // needs pages the disk no longer has
            Assert.False(store.IsSaved);
            for (var i = 0; i < 10; i++)
            {
                // A full interval passes before each write, so all ten are real attempts to save.
                // The last sets COINS to 11 + 9 = 20.
                clock.Advance(SqliteSettingsStore.RetryInterval);
                store.SetInt("COINS", 11 + i);
            }
            Assert.Equal(20, store.GetInt("COINS"));
            Assert.Equal([SqliteSettingsStore.CannotSaveNotice], notices);
            // Ten failed attempts: a few lines say so, then the log stays quiet.
            Assert.Equal(6, lines.Count(l => l.level == LogLevel.Error));
            // This is SQLite's own text for running out of room, which shows that the page limit
            // caused the failure and not something else in the setup.
            Assert.Contains("database or disk is full", lines[0].line);

            // The page limit belongs to a connection, so clearing this variable helps only once
            // the store opens a new one; the write after the interval has to make it do so.
            full = false;
            clock.Advance(SqliteSettingsStore.RetryInterval);
            store.SetInt("COLOR_IDX", 3);
            Assert.True(store.IsSaved);
            Assert.Equal([SqliteSettingsStore.CannotSaveNotice, SqliteSettingsStore.SavingAgainNotice], notices);
        }

        using var reopened = Open();
        Assert.Equal(20, reopened.GetInt("COINS"));
        Assert.Equal(50_000, reopened.GetString("PLAYER_NAME").Length);
        Assert.Equal(3, reopened.GetInt("COLOR_IDX"));

        // Caps the file at its present size. With N pages in use the maximum becomes N, so a write
        // that needs a new page fails as on a full disk, while one that fits into existing pages
        // could still succeed.
        static void SetPageLimit(SqliteConnection c)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA page_count;";
            // SQLite integers come back boxed as long, and unboxing straight to int would throw.
            var pages = (long)cmd.ExecuteScalar()!;
            cmd.CommandText = $"PRAGMA max_page_count = {pages};";
            cmd.ExecuteNonQuery();
        }
    }

    [Fact]
    public void WhenTheFileIsBrokenMidSessionTheGameKeepsItsValuesAndSavesThemAllOnceItCanReopen()
    {
        using var store = Open();
        store.SetInt("COINS", 10);
        store.SetString("PLAYER_NAME", "Ann");
        // A second connection drops the table while the store's own stays open, so the store
        // learns of it at its next write.
        RawSql("DROP TABLE settings;");   // the file is pulled out from under the open store

        using (Log.Capture(out var lines))
        {
            store.SetInt("COINS", 11);
            // The clock stands still here, so no retry falls due: the twenty writes change memory
            // only and must add nothing to the log.
            for (var i = 0; i < 20; i++) store.SetInt("ROUND", i);
            Assert.Equal(11, store.GetInt("COINS"));
            Assert.Equal(19, store.GetInt("ROUND"));
            Assert.Equal("Ann", store.GetString("PLAYER_NAME", "fallback"));
            // One error, then quiet until the file is tried again.
            var error = Assert.Single(lines, l => l.level == LogLevel.Error);
            Assert.Contains("kept for this session", error.line);

            clock.Advance(SqliteSettingsStore.RetryInterval);
            store.SetInt("ROUND", 20);
            Assert.True(store.IsSaved);
            // The suffix is 211505 because the clock moved by one retry interval, five seconds. On
            // reopening, the store finds the table missing and treats the file like one damaged at
            // the start.
            Assert.Equal(DbPath + ".corrupt-20261223-211505", store.MovedAsidePath);
        }

        // The broken file went aside, the backup of the start came back, and the whole session went in.
        using var raw = new SqliteSettingsStore(Dir + "/", clock);
        // The first store is still open, so these values reached the file without waiting for a
        // clean close. The backup was taken before the first write, so they can only have come
        // from the values held in memory.
        Assert.Equal(11, raw.GetInt("COINS"));
        Assert.Equal(20, raw.GetInt("ROUND"));
        Assert.Equal("Ann", raw.GetString("PLAYER_NAME"));
    }

    /// <summary>
    /// Texts that go wrong when a NUL ends a string or when characters are counted as bytes: 'é' is
    /// one char but two bytes in UTF-8, and the castle is two chars and four bytes. The megabyte is
    /// 1 &lt;&lt; 20 = 1,048,576 characters.
    /// </summary>
    public static TheoryData<string, string> ExactTexts => new()
    {
        { "NUL inside a short text", "a\0b" },
        { "NUL inside a long text", "start\0" + new string('x', 600) + "\0end" },
        { "NUL only", "\0" },
        { "a megabyte", new string('m', 1 << 20) },
        { "emoji and combining marks", "🏰 e\u0301 \U0001F600" + new string('é', 700) },
    };

    [Theory]
    [MemberData(nameof(ExactTexts))]
    public void KeysAndTextsRoundTripExactlyNulIncluded(string _, string text)
    {
        // The key gets a NUL of its own even when the text has none. The cut at 700 keeps the
        // megabyte case from making a megabyte key, and in the emoji case it falls among the 'é'
        // characters, so no surrogate pair is split.
        var key = "KEY\0" + text[..Math.Min(text.Length, 700)];
        using (var store = Open())
        {
            store.SetString(key, text);
            store.SetString("PLAIN", text);
        }
        using var reopened = Open();
        Assert.Equal(text, reopened.GetString("PLAIN"));
        Assert.Equal(text, reopened.GetString(key));
        Assert.False(reopened.HasKey("KEY"), "a key is not cut at its NUL either");
    }

    [Fact]
    public void ATextThatCannotBeStoredExactlyIsRefusedWithAnErrorNotCut()
    {
        using (Log.Capture(out var lines))
        using (var store = Open())
        {
            store.SetString("PLAYER_NAME", "Ann");
            store.SetString("PLAYER_NAME", "broken \ud800 half");   // a lone surrogate has no UTF-8 form
            Assert.Equal("broken \ud800 half", store.GetString("PLAYER_NAME"));   // the session keeps it
            Assert.Contains(lines, l => l.level == LogLevel.Error && l.line.Contains("'PLAYER_NAME' cannot be saved"));
        }
        using var reopened = Open();
        // The refused write must leave the earlier row alone: the disk keeps the last text that
        // could be stored, though the session had moved on.
        Assert.Equal("Ann", reopened.GetString("PLAYER_NAME"));
    }

    [Fact]
    public void TwoProcessesOpeningANewFileAtOnceBothKeepTheirValues()
    {
        // A race need not show at the first try, so it is run twenty times, each time in a new
        // folder because the risky moment is the creation of the file.
        for (var round = 0; round < 20; round++)
        {
            var dir = Path.Join(Dir, "race" + round);
            Directory.CreateDirectory(dir);
            var stores = new SqliteSettingsStore[2];
            // Each side has a store and a connection of its own, as two processes would.
            // Parallel.For returns when both are done, so the array is full before the loop below
            // reads it.
            Parallel.For(0, 2, i =>
            {
                stores[i] = new SqliteSettingsStore(dir, clock);
                stores[i].SetInt("COPY_" + i, i + 1);
            });
            foreach (var s in stores)
            {
                // A side that saw the file half made could take it for a damaged one and move it
                // away, losing the other side's value; null here and no "corrupt" file below rule
                // that out.
                Assert.Null(s.MovedAsidePath);
                Assert.True(s.IsSaved);
                s.Dispose();
            }
            using var reopened = new SqliteSettingsStore(dir, clock);
            Assert.Equal(1, reopened.GetInt("COPY_0"));
            Assert.Equal(2, reopened.GetInt("COPY_1"));
            Assert.Empty(Directory.GetFiles(dir, "*corrupt*"));
        }
    }

    [Fact]
    public async Task AWriteIsOnDiskWhenTheCallReturnsEvenIfTheProcessIsKilled()
    {
        var start = ProfileLockTests.ProbeStart(Dir);
        start.RedirectStandardInput = false;

        const int KillAfter = 25;
        int lastSeen = 0;
        using (var process = System.Diagnostics.Process.Start(start)!)
        {
            try
            {
                string? line;
                // The guard only keeps a broken probe from hanging the run; it never decides the outcome.
                while ((line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(2))) is not null)
                {
                    if (!line.StartsWith("written ", StringComparison.Ordinal)) continue;
                    // "written " is eight characters long, so "written 25" parses as 25.
                    lastSeen = int.Parse(line.AsSpan(8));
                    // Leaves the loop without telling the probe, so the kill can land while it is
                    // still writing.
                    if (lastSeen >= KillAfter) break;
                }
            }
            finally
            {
                process.Kill(entireProcessTree: true);
                // Until the process is really gone it may still hold the files that the store
                // below opens.
                process.WaitForExit();
            }
            // If the probe ends by itself, the loop stops at the end of its output with a number
            // below 25; its error output then says why.
            Assert.True(lastSeen >= KillAfter, "probe stopped early: " + process.StandardError.ReadToEnd());
        }

        using var store = Open();
        Assert.Null(store.MovedAsidePath);
        Assert.Equal("probe", store.GetString("PLAYER_NAME"));
        // The probe may have written more after the last line read here, so the value can be ahead
        // of the report, say 27 on disk after reading 25, but must not be behind it.
        Assert.True(store.GetInt("COINS") >= lastSeen, $"COINS = {store.GetInt("COINS")}, but {lastSeen} was reported written");
    }

    /// <summary>
    /// Expects that no database file is there yet: RawSql would otherwise run its CREATE TABLE
    /// against the existing one. Several kinds are sound SQLite files whose table is not the
    /// store's, so the store has to check the layout and not just whether the file opens.
    /// </summary>
    private void MakeBadFile(string kind)
    {
        switch (kind)
        {
            case "garbage":
                var bytes = new byte[8192];
                // The fixed seed gives the same bytes in each run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case "short garbage":
                File.WriteAllText(DbPath, "not a database");
                File.WriteAllText(DbPath + "-wal", "whatever was beside it");
                break;
            case "log without database":
            case "empty with log":
                // Four bytes are too short even for the 32-byte header of a write-ahead log. The
                // two kinds differ in whether an empty database file lies beside it or none at
                // all.
                File.WriteAllBytes(DbPath + "-wal", [1, 2, 3, 4]);
                if (kind == "empty with log") File.WriteAllBytes(DbPath, []);
                break;
            case "truncated":
                RawSql(OurTable + string.Concat(Enumerable.Range(0, 400).Select(i => $"INSERT INTO settings VALUES ('KEY_{i}', '{new string('v', 200)}');")));
                var full = File.ReadAllBytes(DbPath);
                // 400 rows of 200 characters fill many pages. Keeping half plus 100 bytes leaves
                // the file header intact but ends in the middle of a page, so the file looks like
                // a database until its size or its pages are checked.
                File.WriteAllBytes(DbPath, full[..(full.Length / 2 + 100)]);
                break;
            case "foreign schema":
                // A healthy database that belongs to some other program; user_version is left at
                // its default of 0.
                RawSql("CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('ann', 3);");
                break;
            case "wrong columns":
                // The version is the expected one, so a check of the version alone would let these
                // column names through.
                RawSql("CREATE TABLE settings (k TEXT, v TEXT); PRAGMA user_version=1;");
                break;
            case "foreign types":
                // The column names are right here and only the declared types are wrong.
                RawSql("CREATE TABLE settings (key INTEGER PRIMARY KEY NOT NULL, value BLOB NOT NULL); PRAGMA user_version=1;");
                break;
            case "not strict":
                // Outside a STRICT table a column declared ANY has numeric affinity, so the text
                // '12' is stored as the integer 12. Accepting such a table would break the rule
                // that digits written as text stay text.
                RawSql("CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, value ANY NOT NULL); PRAGMA user_version=1; INSERT INTO settings VALUES ('COINS', '12');");
                break;
            case "no primary key":
                // Without a primary key two rows could hold the same key, and a read could not
                // tell which value counts.
                RawSql("CREATE TABLE settings (key TEXT NOT NULL, value ANY NOT NULL) STRICT; PRAGMA user_version=1;");
                break;
            case "nullable value":
                // A NULL here would be neither a number nor a text, the two kinds the store knows.
                RawSql("CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, value ANY) STRICT; PRAGMA user_version=1;");
                break;
            case "no table":
                RawSql("CREATE TABLE other (key TEXT); PRAGMA user_version=1;");
                break;
        }
    }

    /// <summary>
    /// In a STRICT table a column of type ANY keeps each value in the type it was given, so one
    /// column can hold both numbers and texts. The kinds of bad table in MakeBadFile each depart
    /// from this layout.
    /// </summary>
    private const string OurTable =
        "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, value ANY NOT NULL) STRICT, WITHOUT ROWID; PRAGMA user_version=1;";

    /// <summary>Two backups of the same second: the older taken before the coins were won, the newer after.</summary>
    private void MakeBackups()
    {
        // An open backs up what it finds, so the first one copies an empty store, the second one a
        // store with the name, and the third one a store with name and coins. The clock stands
        // still, so the copies are named 211500, 211500-2 and 211500-3.
        using (var store = Open()) { store.SetString("PLAYER_NAME", "Ann"); }
        using (var store = Open()) { store.SetInt("COINS", 77); }
        // Opened for its backup alone; without it no copy would hold the 77 coins.
        using (Open()) { }
        Assert.Equal(3, Directory.GetFiles(BackupDir).Length);
        File.Delete(Path.Join(BackupDir, "settings-20261223-211500.db"));   // the empty first one; keep the two described above
        // Clears the live database so that the caller can put a damaged one in its place.
        foreach (var suffix in new[] { "", "-wal", "-shm" }) File.Delete(DbPath + suffix);
    }

    private static int ReadInt(string file, string key)
    {
        // Read-only mode makes a missing file an error where the default mode would create an
        // empty one. Without pooling, the file is released on dispose and the profile folder can
        // be deleted.
        using var c = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM settings WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        // SQLite hands back a long, hence the conversion. A missing key yields null, which
        // converts to 0, so an expected value of 0 would not prove that the row exists.
        return Convert.ToInt32(cmd.ExecuteScalar());
    }

    private void RawSql(string sql) => RawSql(DbPath, sql);

    /// <summary>
    /// Creates the file if it is missing, and runs all the statements in the text one after
    /// another, so a case can build its table, set the version and insert rows in one call.
    /// </summary>
    private static void RawSql(string file, string sql)
    {
        using var c = new SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
