using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Velmora.Engine;

namespace Velmora.Reliability;

/// <summary>
/// Checks that progress survives what players' machines do to it: kills mid-write, two copies at once, damaged
/// files, a full disk, and hours in the window. Each check prints its figures and exits 0 only when it passed.
/// </summary>
internal static partial class Program
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private static int Main(string[] args)
    {
        // The checks read the game's files with the game's own store; its log lines would only clutter the figures.
        Log.SetSinks();
        try
        {
            return args switch
            {
                ["kills", var n] => Kills(int.Parse(n, Inv)),
                ["race", var n] => Race(int.Parse(n, Inv)),
                ["damaged"] => Damaged(),
                ["fulldisk"] => FullDisk(),
                ["soak", var minutes] => Soak(double.Parse(minutes, Inv), 14),
                ["soak", var minutes, var seed] => Soak(double.Parse(minutes, Inv), int.Parse(seed, Inv)),
                ["soak", var minutes, var seed, "--game", var game] => SoakWith(game, double.Parse(minutes, Inv), int.Parse(seed, Inv)),
                ["signals"] => Signals(3),
                ["signals", var n] => Signals(int.Parse(n, Inv)),
                ["closes", var n] => Closes(int.Parse(n, Inv)),
                ["links"] => Links(),
                ["clock-forge"] => ClockForge(),
                ["cli-table"] => CliTable(),
                // Children started by the checks above.
                ["writer", var dir] => Writer(dir),
                ["race-writer", var dir, var key] => RaceWriter(dir, key),
                _ => Usage(),
            };
        }
        catch (FormatException)
        {
            return Usage();
        }
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: velmora-reliability kills N | race N | damaged | fulldisk | soak MINUTES [SEED [--game EXECUTABLE]] | signals [N] | closes N | links | clock-forge | cli-table");
        return 2;
    }

    // ---------------------------------------------------------------- kill harness

    /// <summary>
    /// N times: a writer process raises "COINS" one by one and says "written V" after each write returned; it is
    /// SIGKILLed at a random point, and the store must then hold at least the last acknowledged value, with no
    /// file moved aside.
    /// </summary>
    private static int Kills(int n)
    {
        long acknowledged = 0;
        int lost = 0, damaged = 0, kills = 0;
        var watch = Stopwatch.StartNew();
        // Independent profiles side by side, each killed in turn: the same check, in a quarter of the time.
        Parallel.For(0, Lanes, lane =>
        {
            var dir = TempDir("kills");
            var rng = new Random(14 + lane);
            try
            {
                for (int i = lane; i < n; i += Lanes)
                {
                    using var p = StartSelf(["writer", dir], stdin: false);
                    int target = rng.Next(1, 30), seen = 0, last = -1;
                    string? line;
                    while ((line = p.StandardOutput.ReadLine()) is not null)
                    {
                        if (!line.StartsWith("written ", StringComparison.Ordinal)) continue;
                        last = int.Parse(line.AsSpan(8), Inv);
                        Interlocked.Increment(ref acknowledged);
                        if (++seen >= target) break;
                    }
                    // A short random spin so the kill lands anywhere in the next write, not just after a print.
                    Thread.SpinWait(rng.Next(0, 20000));
                    p.Kill();
                    p.WaitForExit();
                    Interlocked.Increment(ref kills);
                    if (last < 0)
                    {
                        Console.Error.WriteLine($"kill {i + 1}: the writer said nothing: {p.StandardError.ReadToEnd()}");
                        Interlocked.Increment(ref lost);
                        continue;
                    }
                    using var store = new SqliteSettingsStore(dir);
                    if (store.MovedAsidePath is not null) Interlocked.Increment(ref damaged);
                    if (store.GetInt("COINS") < last)
                    {
                        Interlocked.Increment(ref lost);
                        Console.Error.WriteLine($"kill {i + 1}: COINS = {store.GetInt("COINS")} after {last} was acknowledged");
                    }
                }
            }
            finally
            {
                TryDelete(dir);
            }
        });
        Console.WriteLine($"kills={kills} acknowledged={acknowledged} lost={lost} damaged={damaged} ({watch.Elapsed.TotalSeconds:0} s)");
        return lost == 0 && damaged == 0 ? 0 : 1;
    }

    private static readonly int Lanes = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    private static int Writer(string dir)
    {
        using var store = new SqliteSettingsStore(dir);
        int v = store.GetInt("COINS");
        for (int i = 0; i < 100_000; i++)
        {
            store.SetInt("COINS", ++v);
            Console.Out.WriteLine("written " + v.ToString(Inv));
            Console.Out.Flush();
        }
        return 0;
    }

    // ---------------------------------------------------------------- two copies at once

    /// <summary>
    /// N tries each on a new and on an existing profile: two store processes released at the same instant must both
    /// keep their value (store level, no profile lock); two copies of the game must both exit 0, one of them running
    /// the game and the other either running after it or saying the profile is in use.
    /// </summary>
    private static int Race(int n)
    {
        int totalFailures = 0;
        foreach (var existing in new[] { false, true })
        {
            int failures = 0, lost = 0, refused = 0, bothRan = 0;
            var watch = Stopwatch.StartNew();
            Parallel.For(0, n, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, i =>
            {
                var dir = TempDir("race");
                try
                {
                    if (existing) Prepare(dir, store => store.SetInt("BEFORE", 7));
                    // The store alone: two processes open the same file at once and each writes its own key.
                    var a = StartSelf(["race-writer", dir, "COPY_A"], stdin: true);
                    var b = StartSelf(["race-writer", dir, "COPY_B"], stdin: true);
                    // Both wait on their input until both are up, so they open the file together.
                    if (a.StandardOutput.ReadLine() != "ready" | b.StandardOutput.ReadLine() != "ready") Interlocked.Increment(ref failures);
                    a.StandardInput.WriteLine("go");
                    b.StandardInput.WriteLine("go");
                    a.StandardInput.Close();
                    b.StandardInput.Close();
                    a.WaitForExit();
                    b.WaitForExit();
                    if (a.ExitCode != 0 || b.ExitCode != 0)
                    {
                        Interlocked.Increment(ref failures);
                        Console.Error.WriteLine($"race {i + 1}: store copies exited {a.ExitCode} and {b.ExitCode}: {a.StandardError.ReadToEnd()}{b.StandardError.ReadToEnd()}");
                    }
                    a.Dispose();
                    b.Dispose();
                    using (var store = new SqliteSettingsStore(dir))
                    {
                        foreach (var key in existing ? new[] { "COPY_A", "COPY_B", "BEFORE" } : ["COPY_A", "COPY_B"])
                            if (!store.HasKey(key)) Interlocked.Increment(ref lost);
                    }
                    if (MovedAside(dir).Length > 0)
                    {
                        Interlocked.Increment(ref failures);
                        Console.Error.WriteLine($"race {i + 1}: a live file was moved aside: {string.Join(", ", MovedAside(dir))}");
                    }

                    // The game: two copies started together on one profile.
                    var gameDir = Path.Join(dir, "game");
                    if (existing) Prepare(gameDir, store => store.SetInt("BEFORE", 7));
                    var g1 = StartGame($"--headless --frames 20 --seed 1 --profile \"{gameDir}\"");
                    var g2 = StartGame($"--headless --frames 20 --seed 2 --profile \"{gameDir}\"");
                    var r1 = Finish(g1);
                    var r2 = Finish(g2);
                    int ran = (r1.Out.Contains("Ran 20 frames") ? 1 : 0) + (r2.Out.Contains("Ran 20 frames") ? 1 : 0);
                    int said = (r1.Err.Contains("already running") ? 1 : 0) + (r2.Err.Contains("already running") ? 1 : 0);
                    Interlocked.Add(ref refused, said);
                    if (ran == 2) Interlocked.Increment(ref bothRan);
                    if (r1.Code != 0 || r2.Code != 0 || ran == 0 || ran + said != 2 || MovedAside(gameDir).Length > 0)
                    {
                        Interlocked.Increment(ref failures);
                        Console.Error.WriteLine($"race {i + 1}: game copies exited {r1.Code} and {r2.Code}, ran={ran} refused={said}: {r1.Err}{r2.Err}");
                    }
                }
                finally
                {
                    TryDelete(dir);
                }
            });
            Console.WriteLine($"race {(existing ? "existing" : "new")} profile: tries={n} failures={failures} lost={lost} second_copy_refused={refused} ran_one_after_the_other={bothRan} ({watch.Elapsed.TotalSeconds:0} s)");
            totalFailures += failures + lost;
        }
        return totalFailures == 0 ? 0 : 1;
    }

    private static int RaceWriter(string dir, string key)
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        Console.In.ReadLine();
        using var store = new SqliteSettingsStore(dir);
        store.SetInt(key, 1);
        return store.IsSaved && store.MovedAsidePath is null ? 0 : 1;
    }

    // ---------------------------------------------------------------- damaged stores

    private sealed record DamageCase(string Name, bool WithBackup, Action<string> Damage, string Expect);

    /// <summary>
    /// The game started on damaged profiles. Each row: exit code, what the game used (the file, a backup, the
    /// defaults), and what was kept aside. Every case must start, delete nothing, and restore the newest good backup
    /// where there is one.
    /// </summary>
    private static int Damaged()
    {
        var cases = new List<DamageCase>
        {
            new("good file (control)", true, _ => { }, "file"),
            new("random bytes", false, db => File.WriteAllBytes(db, RandomBytes(8192)), "defaults"),
            new("random bytes", true, db => File.WriteAllBytes(db, RandomBytes(8192)), "backup"),
            new("truncated to half", false, db => Truncate(db), "defaults"),
            new("truncated to half", true, db => Truncate(db), "backup"),
            new("zero bytes beside a -wal", true, db => { File.WriteAllBytes(db, []); File.WriteAllBytes(db + "-wal", RandomBytes(100)); }, "backup"),
            new("-wal without its file", false, db => { File.Delete(db); File.WriteAllBytes(db + "-wal", RandomBytes(100)); }, "defaults"),
            new("foreign table settings(key INTEGER, value BLOB)", true, db => Replace(db, "CREATE TABLE settings (key INTEGER PRIMARY KEY, value BLOB); PRAGMA user_version=1;"), "backup"),
            new("settings not STRICT", false, db => Replace(db, "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, value ANY NOT NULL); PRAGMA user_version=1;"), "defaults"),
            new("another program's tables", true, db => Replace(db, "CREATE TABLE scores (name TEXT, points INTEGER);"), "backup"),
            new("garbage -wal beside a good file", false, db => File.WriteAllBytes(db + "-wal", RandomBytes(5000)), "file"),
            new("page 2 overwritten", true, db => Scribble(db, 4096), "backup"),
        };

        Console.WriteLine($"{"case",-50} {"backup",-7} {"exit",4}  {"used",-9} kept aside");
        int failures = 0;
        foreach (var c in cases)
        {
            var dir = TempDir("damaged");
            try
            {
                var db = Path.Join(dir, SqliteSettingsStore.FileName);
                Prepare(dir, s => { s.SetInt("COINS", 77); s.SetString("PLAYER_NAME", "Ann"); });
                if (c.WithBackup) Prepare(dir, _ => { });   // this start backs up the file holding 77
                else Directory.Delete(Path.Join(dir, SqliteSettingsStore.BackupFolderName), recursive: true);
                c.Damage(db);
                var before = Snapshot(dir);

                var r = Finish(StartGame($"--headless --frames 30 --seed 1 --profile \"{dir}\""));
                var log = File.Exists(Path.Join(dir, FileLogSink.FileName)) ? File.ReadAllText(Path.Join(dir, FileLogSink.FileName)) : "";
                string used;
                int coins;
                using (var store = new SqliteSettingsStore(dir)) coins = store.GetInt("COINS", 25);
                if (log.Contains("restored from the backup")) used = "backup";
                else if (log.Contains("could not be read")) used = "defaults";
                else used = "file";
                var aside = MovedAside(dir).Select(Path.GetFileName).ToArray();

                var problems = new List<string>();
                if (r.Code != 0) problems.Add($"exit {r.Code}: {r.Err.Trim()}");
                if (used != c.Expect) problems.Add($"used {used}, expected {c.Expect}");
                if (c.Expect is "backup" or "file" && coins != 77) problems.Add($"COINS = {coins}, expected 77");
                // A file the game goes on using is written by it; everything else must still be there, byte for byte.
                var missing = before.Where(kv => !(used == "file" && kv.Key is SqliteSettingsStore.FileName or SqliteSettingsStore.FileName + "-shm"))
                    .Where(kv => !ContentKept(dir, kv.Value)).Select(kv => kv.Key).ToArray();
                if (missing.Length > 0) problems.Add("lost the bytes of " + string.Join(", ", missing));
                if (problems.Count > 0) failures++;
                Console.WriteLine($"{c.Name,-50} {(c.WithBackup ? "yes" : "no"),-7} {r.Code,4}  {used,-9} {(aside.Length == 0 ? "-" : string.Join(" ", aside))}{(problems.Count > 0 ? "   FAILED: " + string.Join("; ", problems) : "")}");
            }
            finally
            {
                TryDelete(dir);
            }
        }
        Console.WriteLine($"damaged: cases={cases.Count} failures={failures}");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>Every file of the profile (backups left out) before the game starts: name and bytes.</summary>
    private static Dictionary<string, byte[]> Snapshot(string dir) =>
        Directory.GetFiles(dir)
            .Where(f => !Path.GetFileName(f).EndsWith(".lock", StringComparison.Ordinal) && Path.GetFileName(f) != FileLogSink.FileName)
            .ToDictionary(Path.GetFileName, File.ReadAllBytes)!;

    // The bytes are somewhere in the folder still: unchanged in place, or in a file moved aside.
    private static bool ContentKept(string dir, byte[] bytes) =>
        Directory.GetFiles(dir).Any(f => new FileInfo(f).Length == bytes.Length && File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));

    private static void Truncate(string db)
    {
        var bytes = File.ReadAllBytes(db);
        File.WriteAllBytes(db, bytes[..(bytes.Length / 2 + 100)]);
    }

    private static void Scribble(string db, int offset)
    {
        var bytes = File.ReadAllBytes(db);
        if (bytes.Length < offset + 4096) Array.Resize(ref bytes, offset + 4096);
        RandomBytes(4096).CopyTo(bytes, offset);
        File.WriteAllBytes(db, bytes);
    }

    private static void Replace(string db, string sql)
    {
        foreach (var suffix in new[] { "", "-wal", "-shm" }) File.Delete(db + suffix);
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        new Random(n).NextBytes(b);
        return b;
    }

    // ---------------------------------------------------------------- full disk

    /// <summary>
    /// On a small tmpfs (needs root): the game starts and plays on a full disk, and a store that could not save
    /// writes everything once space returns.
    /// </summary>
    private static int FullDisk()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            Console.WriteLine("fulldisk: skipped (needs root on Linux to mount a small tmpfs)");
            return 0;
        }
        var mount = TempDir("fulldisk");
        if (Run("mount", $"-t tmpfs -o size=3m tmpfs \"{mount}\"") != 0)
        {
            Console.WriteLine("fulldisk: skipped (mount refused)");
            TryDelete(mount);
            return 0;
        }
        var problems = new List<string>();
        try
        {
            var dir = Path.Join(mount, "profile");
            Prepare(dir, s => s.SetInt("COINS", 5));
            var filler = Path.Join(mount, "filler");
            Fill(filler);

            var game = Finish(StartGame($"--headless --frames 120 --seed 1 --profile \"{dir}\""));
            Console.WriteLine($"fulldisk: game on a full disk: exit={game.Code} told_log_cannot_be_written={game.Err.Contains("log file")} told_progress_not_saved={game.Err.Contains("kept for this session")}");
            if (game.Code != 0) problems.Add($"the game exited {game.Code} on a full disk: {game.Err.Trim()}");
            var sim = Finish(StartGame($"simulate --matches 2 --seed 3 --profile \"{dir}\""));
            Console.WriteLine($"fulldisk: simulate on a full disk: exit={sim.Code} matches={sim.Out.Split('\n').Count(l => l.StartsWith("match ", StringComparison.Ordinal))}");
            if (sim.Code != 0) problems.Add($"simulate exited {sim.Code} on a full disk: {sim.Err.Trim()}");

            using (var store = new SqliteSettingsStore(dir))
            {
                Console.WriteLine($"fulldisk: store opened on the full disk: persistent={store.IsPersistent} COINS={store.GetInt("COINS")}");
                if (store.GetInt("COINS") != 5) problems.Add("the progress on disk was not read while the disk was full");
                store.SetString("PLAYER_NAME", new string('n', 200_000));   // more than the disk has left
                store.SetInt("COINS", 6);
                bool savedWhileFull = store.IsSaved;
                File.Delete(filler);
                Thread.Sleep(SqliteSettingsStore.RetryInterval + TimeSpan.FromMilliseconds(200));
                store.SetInt("COLOR_IDX", 3);
                Console.WriteLine($"fulldisk: store saved while full={savedWhileFull}, saved after space returned={store.IsSaved}");
                if (savedWhileFull) problems.Add("the write on a full disk claimed to be saved");
                if (!store.IsSaved) problems.Add("the store did not save after space returned");
            }
            using (var store = new SqliteSettingsStore(dir))
            {
                if (store.GetInt("COINS") != 6 || store.GetInt("COLOR_IDX") != 3 || store.GetString("PLAYER_NAME").Length != 200_000)
                    problems.Add($"after reopening: COINS={store.GetInt("COINS")} COLOR_IDX={store.GetInt("COLOR_IDX")} name length={store.GetString("PLAYER_NAME").Length}");
            }
            var again = Finish(StartGame($"--headless --frames 60 --seed 1 --profile \"{dir}\""));
            if (again.Code != 0) problems.Add($"the game exited {again.Code} after space returned");
            Console.WriteLine($"fulldisk: after space returned: exit={again.Code}, log written={File.ReadAllText(Path.Join(dir, FileLogSink.FileName)).Length > 0}");
        }
        finally
        {
            Run("umount", $"\"{mount}\"");
            TryDelete(mount);
        }
        foreach (var p in problems) Console.WriteLine("fulldisk: FAILED: " + p);
        Console.WriteLine($"fulldisk: failures={problems.Count}");
        return problems.Count == 0 ? 0 : 1;
    }

    private static void Fill(string path)
    {
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var chunk = new byte[4096];
        try
        {
            while (true) f.Write(chunk);
        }
        catch (IOException)
        {
            // Full.
        }
        try
        {
            f.Dispose();
        }
        catch (IOException)
        {
        }
    }

    // ---------------------------------------------------------------- window soak

    /// <summary>The soak of another build of the game: a published one (NativeAOT, as players get it) instead of the one built beside the tool.</summary>
    private static int SoakWith(string game, double minutes, int seed)
    {
        var path = Path.GetFullPath(game);
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"soak: no game at {path}");
            return 2;
        }
        gameExecutable = path;
        Console.WriteLine($"soak: game {path}");
        return Soak(minutes, seed);
    }

    /// <summary>
    /// The game in its window (on the current DISPLAY) at a fixed size for M minutes of random input through
    /// xdotool, its resident memory sampled every 10 s. Passes when it did not die, logged no exception, and its
    /// memory after the first minute stayed within 10 MB of its end value.
    /// </summary>
    /// <param name="seed">Seeds the random input: another seed is another walk through the game (a walk that
    /// happens on the game's own Quit ends early).</param>
    private static int Soak(double minutes, int seed)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("soak: skipped (no DISPLAY; run it under xvfb-run)");
            return 0;
        }
        var dir = TempDir("soak");
        var rng = new Random(seed);
        var p = StartGame($"--seed 5 --profile \"{dir}\"");
        var err = new StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (err) err.AppendLine(e.Data); };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var samples = new List<(double min, long kb)>();
        var watch = Stopwatch.StartNew();
        var end = TimeSpan.FromMinutes(minutes);
        var nextSample = TimeSpan.Zero;
        long actions = 0;
        string? window = null;
        try
        {
            while (watch.Elapsed < end && !p.HasExited)
            {
                window ??= WindowOf(p.Id);
                if (window is not null)
                {
                    RandomInput(rng, window);
                    actions++;
                }
                if (watch.Elapsed >= nextSample)
                {
                    var kb = StatusKb(p.Id, "VmRSS:");
                    if (kb > 0)
                    {
                        samples.Add((watch.Elapsed.TotalMinutes, kb));
                        // Anonymous memory (heaps, the GL driver's buffers) apart from file pages (code, mapped assets).
                        Console.WriteLine(string.Create(Inv, $"soak: {watch.Elapsed.TotalMinutes:0.0} min rss={kb / 1024.0:0.0} MB anon={StatusKb(p.Id, "RssAnon:") / 1024.0:0.0} MB file={StatusKb(p.Id, "RssFile:") / 1024.0:0.0} MB"));
                    }
                    nextSample += TimeSpan.FromSeconds(10);
                }
                Thread.Sleep(rng.Next(20, 120));
            }
        }
        finally
        {
            bool died = p.HasExited;
            int code = died ? p.ExitCode : 0;
            // The end of the soak is a player's close: the title bar's close request must end the game within 10 s.
            int closeRequests = 0, closesHonoured = 0;
            if (!died && window is not null)
            {
                closeRequests++;
                X11.RequestClose(ulong.Parse(window, Inv));
                if (p.WaitForExit(10_000) && p.ExitCode == 0) closesHonoured++;
            }
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit();
            }
            Console.WriteLine($"soak: close requests={closeRequests} honoured={closesHonoured}");
            var log = File.Exists(Path.Join(dir, FileLogSink.FileName)) ? File.ReadAllText(Path.Join(dir, FileLogSink.FileName)) : "";
            string errText;
            lock (err) errText = err.ToString();
            int exceptions = CountExceptions(log) + CountExceptions(errText);
            Summarise(samples, died, code, exceptions, actions, out var passed);
            if (exceptions > 0) Console.WriteLine("soak: log excerpt:\n" + string.Join("\n", (log + errText).Split('\n').Where(IsExceptionLine).Take(10)));
            TryDelete(dir);
            Environment.ExitCode = passed ? 0 : 1;
        }
        return Environment.ExitCode;
    }

    private static void Summarise(List<(double min, long kb)> samples, bool died, int code, int exceptions, long actions, out bool passed)
    {
        // The random input can find the game's own quit button: an early exit 0 ends the soak but is no crash.
        bool crashed = died && code != 0;
        if (samples.Count == 0)
        {
            Console.WriteLine($"soak: no samples; crashed={crashed} exit={code}");
            passed = false;
            return;
        }
        double Mb(long kb) => kb / 1024.0;
        var start = samples[0].kb;
        var atMinute = samples.FirstOrDefault(s => s.min >= 1.0, samples[^1]).kb;
        var peak = samples.Max(s => s.kb);
        var endKb = samples[^1].kb;
        double drift = Mb(endKb) - Mb(atMinute);
        passed = !crashed && exceptions == 0 && Math.Abs(drift) <= 10.0;
        Console.WriteLine(string.Create(Inv,
            $"soak: minutes={samples[^1].min:0.0} actions={actions} rss_start={Mb(start):0.0}MB rss_1min={Mb(atMinute):0.0}MB rss_peak={Mb(peak):0.0}MB rss_end={Mb(endKb):0.0}MB end_minus_1min={drift:+0.0;-0.0}MB crashes={(crashed ? 1 : 0)}{(died && !crashed ? " quit_early=1" : "")} exceptions={exceptions}"));
    }

    private static bool IsExceptionLine(string l) => l.Contains("Exception", StringComparison.Ordinal) || l.StartsWith("   at ", StringComparison.Ordinal) || l.Contains("Unhandled", StringComparison.Ordinal);

    private static int CountExceptions(string text) => text.Split('\n').Count(l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("Unhandled", StringComparison.Ordinal));

    /// <summary>Left and bottom edges of the corner the soak's clicks stay out of (window pixels, top left origin).</summary>
    private static readonly (int X, int Y) PauseCorner = (1180, 100);

    // Not Escape or P: they open the pause panel, whose big quit button random clicks find within minutes.
    private static readonly string[] Keys = ["w", "a", "s", "d", "Up", "Down", "Left", "Right", "space", "1", "2", "3", "4", "Return"];

    private static void RandomInput(Random rng, string window)
    {
        // The window is 1280×720 at the screen's corner under Xvfb; aim a little inside it.
        int x = rng.Next(5, 1275), y = rng.Next(5, 715);
        // The match's pause button sits in the top right corner, and its panel holds Quit: a walk that opens it
        // soon ends the run it is meant to keep going, as Escape and P would (see Keys).
        if (x >= PauseCorner.X && y <= PauseCorner.Y) y += 2 * PauseCorner.Y;
        switch (rng.Next(10))
        {
            case < 4:
                Run("xdotool", $"mousemove --window {window} {x} {y} click 1");
                break;
            case 4 or 5:
                Run("xdotool", $"mousemove --window {window} {x} {y}");
                break;
            case 6:
                int x2 = Math.Clamp(x + rng.Next(-300, 300), 5, 1275), y2 = Math.Clamp(y + rng.Next(-200, 200), 5, 715);
                Run("xdotool", $"mousemove --window {window} {x} {y} mousedown 1 mousemove --window {window} {x2} {y2} mouseup 1");
                break;
            case 7:
                Run("xdotool", $"mousemove --window {window} {x} {y} click {(rng.Next(2) == 0 ? 4 : 5)}");
                break;
            default:
                Run("xdotool", $"key --window {window} {Keys[rng.Next(Keys.Length)]}");
                break;
        }
    }

    private static long StatusKb(int pid, string field)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], Inv);
        }
        catch (IOException)
        {
        }
        return 0;
    }

    // ---------------------------------------------------------------- helpers

    private static string TempDir(string what)
    {
        var dir = Path.Join(Path.GetTempPath(), $"velmora-{what}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Opens the store on <paramref name="dir"/>, lets <paramref name="fill"/> write, and closes it cleanly.</summary>
    private static void Prepare(string dir, Action<SqliteSettingsStore> fill)
    {
        using var store = new SqliteSettingsStore(dir);
        fill(store);
    }

    private static string[] MovedAside(string dir) =>
        Directory.Exists(dir) ? Directory.GetFiles(dir).Where(f => f.Contains(".corrupt-", StringComparison.Ordinal)).Order().ToArray() : [];

    private static Process StartSelf(string[] args, bool stdin)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = stdin,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>A game executable to run instead of the velmora.dll beside the tool (see <see cref="SoakWith"/>).</summary>
    private static string? gameExecutable;

    private static Process StartGame(string args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "velmora.dll");
        var psi = gameExecutable is { } exe
            ? new ProcessStartInfo(exe, args) { WorkingDirectory = Path.GetDirectoryName(exe)! }
            : new ProcessStartInfo("dotnet", $"\"{dll}\" {args}") { WorkingDirectory = AppContext.BaseDirectory };
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        return Process.Start(psi)!;
    }

    private sealed record Result(int Code, string Out, string Err);

    private static Result Finish(Process p)
    {
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(true);
            p.WaitForExit();
        }
        var r = new Result(p.ExitCode, o.Result, e.Result);
        p.Dispose();
        return r;
    }

    private static int Run(string file, string args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true })!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }

    private static string Capture(string file, string args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true })!;
        var text = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return text;
    }
}
