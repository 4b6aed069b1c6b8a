using Microsoft.Data.Sqlite;

namespace Velmora.Engine.Tests.Storage;

public sealed class SqliteSettingsStoreTests : IDisposable
{
    private readonly TemporaryProfile profile = ProfilePaths.CreateTemporary();
    private readonly FixedTimeProvider clock = new();

    private string Dir => profile.Directory;
    private string DbPath => Path.Join(Dir, "settings.db");

    public void Dispose() => profile.Dispose();

    private SqliteSettingsStore Open() => new(Dir, clock);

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
        Assert.False(File.Exists(DbPath + "-wal"), "a clean close leaves no write-ahead log behind");

        using var reopened = Open();
        Assert.Equal(7, reopened.GetInt("COINS", 25));
        Assert.Equal(int.MinValue, reopened.GetInt("MIN"));
        Assert.Equal(int.MaxValue, reopened.GetInt("MAX"));
        Assert.Equal("Zoë ⚔ Ålesund", reopened.GetString("PLAYER_NAME", "PlayerName"));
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
            store.SetInt("COINS", 99);
            store.SetString(text, text);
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
        Assert.Equal(new[] { "COINS", text, text + "#n" }.Order(StringComparer.Ordinal), keys.Order(StringComparer.Ordinal));
    }

    public static TheoryData<string> BadFiles =>
        new() { "garbage", "short garbage", "truncated", "foreign schema", "wrong columns", "log without database", "empty with log" };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AnUnreadableFileIsMovedAsideAndTheStoreStartsOnDefaults(string kind)
    {
        MakeBadFile(kind);
        var suffixes = new[] { "", "-wal", "-shm" };
        var before = suffixes.Select(s => File.Exists(DbPath + s) ? File.ReadAllBytes(DbPath + s) : null).ToArray();

        List<(LogLevel level, string line)> lines;
        using (Log.Capture(out lines))
        using (var store = Open())
        {
            var expected = DbPath + ".corrupt-20261223-211500";
            Assert.Equal(expected, store.MovedAsidePath);
            var after = suffixes.Select(s => File.Exists(expected + s) ? File.ReadAllBytes(expected + s) : null).ToArray();
            Assert.Equal(before, after);   // every byte kept, the logs included
            Assert.True(store.IsPersistent);
            Assert.Equal(25, store.GetInt("COINS", 25));
            Assert.False(store.HasKey("PLAYER_NAME"));
            store.SetInt("COINS", 30);
        }

        var warning = Assert.Single(lines, l => l.level == LogLevel.Warning);
        Assert.Contains("settings.db.corrupt-20261223-211500", warning.line);
        Assert.DoesNotContain(lines, l => l.level == LogLevel.Error);

        using var reopened = Open();
        Assert.Equal(30, reopened.GetInt("COINS", 25));
        Assert.Null(reopened.MovedAsidePath);
    }

    [Fact]
    public void AnEarlierMovedAsideFileIsNeverOverwritten()
    {
        var first = DbPath + ".corrupt-20261223-211500";
        File.WriteAllText(first, "the first broken file");
        File.WriteAllText(first + "-wal", "its log");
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
        Assert.Equal("second log", File.ReadAllText(first + "-2-wal"));
    }

    [Fact]
    public void AFolderItCannotUseGivesAnErrorAndAStoreForThisSessionOnly()
    {
        Directory.CreateDirectory(DbPath);   // something that is not a file stands in the way

        using (Log.Capture(out var lines))
        using (var store = Open())
        {
            Assert.False(store.IsPersistent);
            Assert.Null(store.MovedAsidePath);
            store.SetInt("COINS", 40);
            store.SetString("PLAYER_NAME", "Ann");
            Assert.Equal(40, store.GetInt("COINS"));
            Assert.Equal("Ann", store.GetString("PLAYER_NAME"));
            Assert.Equal(0, store.GetString("COINS", "x") == "x" ? 0 : 1);
            Assert.Contains(lines, l => l.level == LogLevel.Error && l.line.Contains("will not be saved"));
        }
        Assert.True(Directory.Exists(DbPath), "nothing is moved or deleted when the trouble is not the content");
    }

    [Fact]
    public void WhenTheFileFailsMidSessionTheGameKeepsItsValuesAndTheLogIsNotFlooded()
    {
        using var store = Open();
        store.SetInt("COINS", 10);
        store.SetString("PLAYER_NAME", "Ann");
        RawSql("DROP TABLE settings;");   // the file is pulled out from under the open store

        using (Log.Capture(out var lines))
        {
            store.SetInt("COINS", 11);
            for (var i = 0; i < 20; i++) store.SetInt("ROUND", i);
            Assert.Equal(11, store.GetInt("COINS"));
            Assert.Equal(19, store.GetInt("ROUND"));
            Assert.Equal("Ann", store.GetString("PLAYER_NAME", "fallback"));
            Assert.InRange(lines.Count(l => l.level == LogLevel.Error), 2, 6);
            Assert.Contains(lines, l => l.line.Contains("'COINS'") && l.line.Contains("kept for this session"));
        }
    }

    [Fact]
    public async Task AWriteIsOnDiskWhenTheCallReturnsEvenIfTheProcessIsKilled()
    {
        var probe = typeof(SqliteSettingsStoreTests).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreProbePath").Value!;
        Assert.True(File.Exists(probe), $"the probe should have been built at {probe}");

        var start = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(Dir);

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
                    lastSeen = int.Parse(line.AsSpan(8));
                    if (lastSeen >= KillAfter) break;
                }
            }
            finally
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
            Assert.True(lastSeen >= KillAfter, "probe stopped early: " + process.StandardError.ReadToEnd());
        }

        using var store = Open();
        Assert.Null(store.MovedAsidePath);
        Assert.Equal("probe", store.GetString("PLAYER_NAME"));
        Assert.True(store.GetInt("COINS") >= lastSeen, $"COINS = {store.GetInt("COINS")}, but {lastSeen} was reported written");
    }

    private void MakeBadFile(string kind)
    {
        switch (kind)
        {
            case "garbage":
                var bytes = new byte[8192];
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case "short garbage":
                File.WriteAllText(DbPath, "not a database");
                File.WriteAllText(DbPath + "-wal", "whatever was beside it");
                break;
            case "log without database":
            case "empty with log":
                File.WriteAllBytes(DbPath + "-wal", [1, 2, 3, 4]);
                if (kind == "empty with log") File.WriteAllBytes(DbPath, []);
                break;
            case "truncated":
                using (var store = Open())
                {
                    for (var i = 0; i < 400; i++) store.SetString("KEY_" + i, new string('v', 200));
                }
                var full = File.ReadAllBytes(DbPath);
                File.WriteAllBytes(DbPath, full[..(full.Length / 2 + 100)]);
                break;
            case "foreign schema":
                RawSql("CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('ann', 3);");
                break;
            case "wrong columns":
                RawSql("CREATE TABLE settings (k TEXT, v TEXT); PRAGMA user_version=1;");
                break;
        }
    }

    private void RawSql(string sql)
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
