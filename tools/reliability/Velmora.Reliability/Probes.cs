using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Data.Sqlite;
using Velmora.Engine;
using Velmora.Tests.Shared;

namespace Velmora.Reliability;

/// <summary>
/// What players' machines do besides kills: stop signals, close requests, links in the profile, forged text from the
/// clock and the store, and command lines typed wrong. Each check prints a table of its cases (tried, survived, lost)
/// and exits 0 only when every case survived and nothing was lost.
/// </summary>
internal static partial class Program
{
    private sealed class Table(string title)
    {
        private readonly List<(string name, int tried, int survived, int lost, string note)> rows = [];

        public void Add(string name, int tried, int survived, int lost, string note = "") => rows.Add((name, tried, survived, lost, note));

        public int Print()
        {
            Console.WriteLine($"{title}: {"case",-58} {"tried",5} {"survived",8} {"lost",4}");
            foreach (var r in rows)
                Console.WriteLine($"{title}: {r.name,-58} {r.tried,5} {r.survived,8} {r.lost,4}{(r.note.Length > 0 ? "   " + r.note : "")}");
            int failed = rows.Count(r => r.survived < r.tried || r.lost > 0);
            Console.WriteLine($"{title}: cases={rows.Count} failed={failed}");
            return failed == 0 ? 0 : 1;
        }
    }

    // ---------------------------------------------------------------- stop signals

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int SysKill(int pid, int signal);

    /// <summary>
    /// SIGTERM, SIGINT and SIGHUP, N times each, to a headless game, a simulate run on a profile and (with a display)
    /// the window: each must exit with 128 + the signal, say so in its log, close the store cleanly (no write-ahead
    /// file left) and keep the profile's 5 coins; simulate must print its summary.
    /// </summary>
    private static int Signals(int n)
    {
        var table = new Table("signals");
        var kinds = new List<string> { "headless game", "simulate --profile" };
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) kinds.Add("window game");
        var rng = new Random(26);
        foreach (var kind in kinds)
            foreach (var (signal, number) in new[] { ("SIGTERM", 15), ("SIGINT", 2), ("SIGHUP", 1) })
            {
                // A program started in the background by a shell (xvfb-run does so) has SIGINT ignored, and so do the
                // games this check starts: there is nothing of the game's to try then.
                if (IgnoredHere(number))
                {
                    table.Add($"{signal} to a {kind}", 0, 0, 0, "skipped: this session ignores the signal (started in the background)");
                    continue;
                }
                int survived = 0, lost = 0;
                var notes = new List<string>();
                for (int i = 0; i < n; i++)
                {
                    var dir = TempDir("signals");
                    try
                    {
                        Prepare(dir, s => s.SetInt("COINS", 5));
                        var script = Path.Join(dir, "ready.txt");
                        File.WriteAllText(script, "0 screenshot ready.png\n");
                        var p = kind switch
                        {
                            "headless game" => StartGame($"--headless --seed 1 --frames 100000000 --profile \"{dir}\" --script \"{script}\""),
                            "simulate --profile" => StartGame($"simulate --matches 100000 --max-minutes 0.5 --seed 1 --jobs 1 --profile \"{dir}\""),
                            _ => StartGame($"--seed 1 --profile \"{dir}\""),
                        };
                        var stdout = new StringBuilder();
                        var ready = new ManualResetEventSlim();
                        p.OutputDataReceived += (_, e) => { if (e.Data is null) return; lock (stdout) stdout.AppendLine(e.Data); if (e.Data.StartsWith("match 1:", StringComparison.Ordinal)) ready.Set(); };
                        var stderr = new StringBuilder();
                        p.ErrorDataReceived += (_, e) =>
                        {
                            if (e.Data is null) return;
                            lock (stderr) stderr.AppendLine(e.Data);
                            if (e.Data.Contains("screenshots need the window", StringComparison.Ordinal)) ready.Set();
                        };
                        p.BeginOutputReadLine();
                        p.BeginErrorReadLine();
                        if (kind == "window game")
                        {
                            var deadline = Stopwatch.StartNew();
                            while (deadline.Elapsed < TimeSpan.FromSeconds(60) && !p.HasExited && WindowOf(p.Id) is null) Thread.Sleep(100);
                            ready.Set();
                        }
                        ready.Wait(TimeSpan.FromSeconds(60));
                        // Anywhere in the run: at once, or a while into it.
                        Thread.Sleep(rng.Next(0, 1500));
                        SysKill(p.Id, number);
                        bool ended = p.WaitForExit(60_000);
                        if (!ended) { p.Kill(true); p.WaitForExit(); }
                        p.WaitForExit();
                        var log = File.Exists(Path.Join(dir, FileLogSink.FileName)) ? File.ReadAllLines(Path.Join(dir, FileLogSink.FileName)) : [];
                        int coins;
                        string? aside;
                        using (var store = new SqliteSettingsStore(dir)) { coins = store.GetInt("COINS"); aside = store.MovedAsidePath; }
                        var problems = new List<string>();
                        if (!ended) problems.Add("did not end");
                        else if (p.ExitCode != 128 + number) problems.Add($"exit {p.ExitCode}");
                        string said;
                        lock (stderr) said = stderr.ToString();
                        // simulate keeps no log file of its own: its log lines and its word on the signal go to standard error.
                        bool told = kind == "simulate --profile" ? said.Contains($"{signal} received", StringComparison.Ordinal)
                            : log.Any(l => l.Contains($"{signal} received", StringComparison.Ordinal));
                        if (!told) problems.Add("no log line");
                        if (File.Exists(Path.Join(dir, "settings.db-wal"))) problems.Add("store not closed");
                        string text;
                        lock (stdout) text = stdout.ToString();
                        if (kind == "simulate --profile" && !text.Contains("summary: matches=", StringComparison.Ordinal)) problems.Add("no summary");
                        bool lostData = coins < 5 || aside is not null;
                        if (lostData) { lost++; problems.Add($"COINS={coins}"); }
                        if (problems.Count == 0) survived++;
                        else notes.Add(string.Join(", ", problems));
                        p.Dispose();
                    }
                    finally
                    {
                        TryDelete(dir);
                    }
                }
                table.Add($"{signal} to a {kind}", n, survived, lost, string.Join("; ", notes.Distinct()));
            }
        return table.Print();
    }

    /// <summary>Whether this process was started with <paramref name="signal"/> ignored (its children inherit that).</summary>
    private static bool IgnoredHere(int signal)
    {
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
            return line is not null && (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (signal - 1))) != 0;
        }
        catch (Exception e) when (e is IOException or FormatException)
        {
            return false;
        }
    }

    // Both conditions: xdotool matches either by default, and then another game's window on the same display would do.
    private static string? WindowOf(int pid) =>
        Capture("xdotool", $"search --all --pid {pid} --name Velmora").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();

    // ---------------------------------------------------------------- close requests

    /// <summary>
    /// N starts of the window game, each asked to close (WM_DELETE_WINDOW, as a title bar's close button sends) at a
    /// random moment of its first seconds: each must end within 10 s, exit 0 and log "Window closed.".
    /// </summary>
    private static int Closes(int n)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("closes: skipped (no DISPLAY; run it under xvfb-run)");
            return 0;
        }
        var rng = new Random(12);
        int honoured = 0, second = 0, notes = 0;
        for (int i = 0; i < n; i++)
        {
            var dir = TempDir("closes");
            try
            {
                var p = StartGame($"--seed {i + 1} --profile \"{dir}\"");
                p.OutputDataReceived += (_, _) => { };
                p.ErrorDataReceived += (_, _) => { };
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
                string? window = null;
                var deadline = Stopwatch.StartNew();
                while (deadline.Elapsed < TimeSpan.FromSeconds(60) && !p.HasExited && (window = WindowOf(p.Id)) is null) Thread.Sleep(50);
                Thread.Sleep(rng.Next(0, 6000));
                if (window is not null) X11.RequestClose(ulong.Parse(window, Inv));
                bool first = p.WaitForExit(10_000);
                if (!first && window is not null)
                {
                    X11.RequestClose(ulong.Parse(window, Inv));
                    if (p.WaitForExit(10_000)) second++;
                }
                if (!p.HasExited) { p.Kill(true); p.WaitForExit(); }
                var log = File.Exists(Path.Join(dir, FileLogSink.FileName)) ? File.ReadAllText(Path.Join(dir, FileLogSink.FileName)) : "";
                if (first && p.ExitCode == 0 && log.Contains("Window closed.", StringComparison.Ordinal)) honoured++;
                else if (notes++ < 5) Console.Error.WriteLine($"close {i + 1}: first request honoured={first} exit={p.ExitCode}");
                p.Dispose();
            }
            finally
            {
                TryDelete(dir);
            }
        }
        var table = new Table("closes");
        table.Add("WM_DELETE_WINDOW at a random moment", n, honoured, n - honoured, second > 0 ? $"{second} closed only on a second request" : "");
        return table.Print();
    }

    /// <summary>Sends WM_DELETE_WINDOW to a window through the X server, as a window manager's close does.</summary>
    private static class X11
    {
        private const string Lib = "libX11.so.6";

        // Xlib's own handler ends the process on any error: a window gone by the time it is asked to close would
        // take the check, and the figures it was about to print, with it. Kept in a field so it is never collected.
        private static readonly ErrorHandler ignoreErrors = (_, _) => 0;

        public static void RequestClose(ulong window)
        {
            var display = XOpenDisplay(0);
            if (display == 0) return;
            XSetErrorHandler(ignoreErrors);
            try
            {
                var ev = new XClientMessageEvent
                {
                    type = 33, // ClientMessage
                    window = window,
                    message_type = (ulong)XInternAtom(display, "WM_PROTOCOLS", false),
                    format = 32,
                    l0 = (long)XInternAtom(display, "WM_DELETE_WINDOW", false),
                    l1 = 0, // CurrentTime
                };
                XSendEvent(display, window, false, 0, ref ev);
                XFlush(display);
            }
            finally
            {
                XCloseDisplay(display);
            }
        }

        [StructLayout(LayoutKind.Explicit, Size = 192)]
        private struct XClientMessageEvent
        {
            [FieldOffset(0)] public int type;
            [FieldOffset(8)] public ulong serial;
            [FieldOffset(16)] public int send_event;
            [FieldOffset(24)] public nint display;
            [FieldOffset(32)] public ulong window;
            [FieldOffset(40)] public ulong message_type;
            [FieldOffset(48)] public int format;
            [FieldOffset(56)] public long l0;
            [FieldOffset(64)] public long l1;
        }

        [DllImport(Lib)] private static extern nint XOpenDisplay(nint name);
        [DllImport(Lib)] private static extern int XCloseDisplay(nint display);
        [DllImport(Lib)] private static extern nint XInternAtom(nint display, string name, bool onlyIfExists);
        [DllImport(Lib)] private static extern int XSendEvent(nint display, ulong window, bool propagate, long mask, ref XClientMessageEvent ev);
        [DllImport(Lib)] private static extern int XFlush(nint display);
        [DllImport(Lib)] private static extern nint XSetErrorHandler(ErrorHandler handler);

        private delegate int ErrorHandler(nint display, nint error);
    }

    // ---------------------------------------------------------------- links and strangers in the profile

    private sealed record LinkCase(string Name, Func<string, string, Func<string, bool>> Arrange);

    /// <summary>
    /// The game started seven times on profiles holding links and files it did not make. Each case arranges the
    /// profile (and a folder outside it) and returns the check that must hold afterwards; "lost" counts outside
    /// files deleted or changed and progress gone.
    /// </summary>
    private static int Links()
    {
        var cases = new List<LinkCase>
        {
            new("backups/ is a link to a folder of backup-named files", (dir, outside) =>
            {
                var names = new[] { "settings-20200101-000000.db", "settings-20200101-000001.db", "settings-20200101-000002.db" };
                foreach (var name in names) File.WriteAllText(Path.Join(outside, name), "someone's " + name);
                Directory.CreateSymbolicLink(Path.Join(dir, SqliteSettingsStore.BackupFolderName), outside);
                return _ => names.All(name => File.Exists(Path.Join(outside, name)) && File.ReadAllText(Path.Join(outside, name)) == "someone's " + name)
                    && Directory.GetFiles(outside).Length == names.Length;
            }),
            new("a link named like a backup, to an outside file", (dir, outside) =>
            {
                var target = Path.Join(outside, "thesis.db");
                File.WriteAllText(target, "years of work");
                Directory.CreateDirectory(Path.Join(dir, "backups"));
                File.CreateSymbolicLink(Path.Join(dir, "backups", "settings-20200101-000000.db"), target);
                return _ => File.Exists(target) && File.ReadAllText(target) == "years of work";
            }),
            new("text and foreign databases named like backups", (dir, _) =>
            {
                var backups = Path.Join(dir, "backups");
                Directory.CreateDirectory(backups);
                File.WriteAllText(Path.Join(backups, "settings-20200101-000000.db"), "notes");
                using (var c = new SqliteConnection($"Data Source={Path.Join(backups, "settings-20200101-000001.db")};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "CREATE TABLE scores (name TEXT, points INTEGER);";
                    cmd.ExecuteNonQuery();
                }
                return _ => File.Exists(Path.Join(backups, "settings-20200101-000000.db")) && File.Exists(Path.Join(backups, "settings-20200101-000001.db"));
            }),
            new("settings.db is a link into a synced folder", (dir, outside) =>
            {
                var synced = Path.Join(outside, "synced");
                Prepare(synced, s => s.SetInt("COINS", 77));
                File.Delete(Path.Join(synced, ProfileLock.FileName));
                File.CreateSymbolicLink(Path.Join(dir, SqliteSettingsStore.FileName), Path.Join(synced, SqliteSettingsStore.FileName));
                return log => !log.Contains("could not be read", StringComparison.Ordinal)
                    && new FileInfo(Path.Join(dir, SqliteSettingsStore.FileName)).LinkTarget is not null
                    && ReadCoins(synced) == 77;
            }),
            new("five backups stamped and dated 2030, then a restore", (dir, _) =>
            {
                Prepare(dir, s => s.SetInt("COINS", 100));
                Prepare(dir, _ => { });
                var backups = Path.Join(dir, "backups");
                var made = Directory.GetFiles(backups, "settings-*.db").OrderBy(f => f, StringComparer.Ordinal).Last();
                for (int i = 0; i < 5; i++)
                {
                    var stale = Path.Join(backups, $"settings-20300101-00000{i}.db");
                    File.Copy(made, stale);
                    File.SetLastWriteTimeUtc(stale, new DateTime(2030, 1, 1, 0, 0, i, DateTimeKind.Utc));
                }
                foreach (var f in Directory.GetFiles(backups).Where(f => f != made && !Path.GetFileName(f).StartsWith("settings-2030", StringComparison.Ordinal))) File.Delete(f);
                File.Delete(made);
                Prepare(dir, s => s.SetInt("COINS", 200));
                return _ =>
                {
                    // The file goes bad; the next start must bring back 200, the last progress backed up.
                    File.WriteAllText(Path.Join(dir, SqliteSettingsStore.FileName), "damaged");
                    foreach (var s in new[] { "-wal", "-shm" }) File.Delete(Path.Join(dir, SqliteSettingsStore.FileName + s));
                    Finish(StartGame($"--headless --frames 10 --seed 1 --profile \"{dir}\""));
                    return ReadCoins(dir) == 200;
                };
            }),
            new("eleven unfinished copies left by kills", (dir, _) =>
            {
                Prepare(dir, s => s.SetInt("COINS", 9));
                var backups = Path.Join(dir, "backups");
                var whole = File.ReadAllBytes(Directory.GetFiles(backups, "settings-*.db").First());
                for (int i = 0; i < 11; i++) File.WriteAllBytes(Path.Join(backups, $"settings-20260101-0000{i:00}.db.partial"), whole[..(whole.Length * (i + 1) / 12)]);
                return _ => Directory.GetFiles(backups, "*.partial").Length == 0 && ReadCoins(dir) == 9;
            }),
        };

        var table = new Table("links");
        foreach (var c in cases)
        {
            var dir = TempDir("links");
            var outside = TempDir("links-outside");
            try
            {
                var check = c.Arrange(dir, outside);
                int ran = 0;
                var log = new StringBuilder();
                for (int i = 0; i < 7; i++)
                {
                    var r = Finish(StartGame($"--headless --frames 10 --seed {i + 1} --profile \"{dir}\""));
                    if (r.Code == 0) ran++;
                    var file = Path.Join(dir, FileLogSink.FileName);
                    if (File.Exists(file)) log.Append(File.ReadAllText(file));
                }
                bool kept = check(log.ToString());
                table.Add(c.Name, 7, ran, kept ? 0 : 1);
            }
            finally
            {
                TryDelete(dir);
                TryDelete(outside);
            }
        }
        return table.Print();
    }

    private static int ReadCoins(string dir)
    {
        using var store = new SqliteSettingsStore(dir);
        return store.GetInt("COINS");
    }

    // ---------------------------------------------------------------- forged log lines

    /// <summary>
    /// The online clock answering with line breaks and terminal codes in its time, and a stored OLD_LOGIN_TIME holding
    /// a line break: the log must hold no line the game did not write (a stamped "error: FORGED").
    /// </summary>
    private static int ClockForge()
    {
        const string forged = "2027-01-01 00:00:00.000Z error: FORGED";
        var answers = new (string name, string time, string? stored)[]
        {
            ("clock time with \\n", "x\n" + forged, null),
            ("clock time with \\r\\n", "x\r\n" + forged, null),
            ("clock time with \\r", "x\r" + forged, null),
            ("clock time with U+2028", "x\u2028" + forged, null),
            ("clock time with terminal codes", "x\u001b[2K\r" + forged, null),
            ("stored OLD_LOGIN_TIME with \\n", "2027-01-02T10:00:00.000+00:00", "x\n" + forged),
            ("stored OLD_LOGIN_TIME with \\r\\n", "2027-01-02T10:00:00.000+00:00", "x\r\n" + forged),
        };
        var table = new Table("clock-forge");
        foreach (var (name, time, stored) in answers)
        {
            var dir = TempDir("forge");
            try
            {
                var body = "{\"currentDateTime\":" + System.Text.Json.JsonSerializer.Serialize(time) + "}";
                using var server = new CannedServer(_ => CannedServer.Http(200, body));
                // A profile past the tutorial, whose panel would hold the menu's time (and the clock check) at 0.
                Prepare(dir, s =>
                {
                    s.SetInt("TUTORIAL", 1);
                    if (stored is not null) s.SetString("OLD_LOGIN_TIME", stored);
                });
                // The window keeps real time, so the clock's answer comes while the menu is up; headless frames would race past it.
                var run = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "--headless --frames 200000" : "--frames 360 --audio off";
                var r = Finish(StartGame($"{run} --seed 1 --clock-url {server.BaseAddress} --profile \"{dir}\""));
                var lines = File.Exists(Path.Join(dir, FileLogSink.FileName)) ? File.ReadAllLines(Path.Join(dir, FileLogSink.FileName)) : [];
                bool reached = lines.Any(l => l.Contains("Online clock", StringComparison.Ordinal) || l.Contains("stored time", StringComparison.Ordinal));
                bool forgedLine = lines.Any(l => l.StartsWith(forged, StringComparison.Ordinal) || l.Contains("\u001b", StringComparison.Ordinal))
                    || (r.Out + r.Err).Split('\n').Any(l => l.TrimStart('\r').StartsWith(forged, StringComparison.Ordinal) || l.StartsWith("error: FORGED", StringComparison.Ordinal));
                table.Add(name, 1, r.Code == 0 && reached && !forgedLine ? 1 : 0, forgedLine ? 1 : 0, reached ? "" : "the clock was not asked");
            }
            finally
            {
                TryDelete(dir);
            }
        }
        return table.Print();
    }

    // ---------------------------------------------------------------- the command line

    /// <summary>
    /// Every option of every command with no value, an empty one, one too big for any number, the largest int, and
    /// one that is not a number. A case survives with an exit code of 0, 1 or 2 and no stack trace; one still running
    /// after 20 s (a run of 2147483647 frames was asked for) is stopped and counts as survived. "lost" counts crashes.
    /// </summary>
    private static int CliTable()
    {
        var options = new (string command, string option)[]
        {
            ("", "--profile"), ("", "--seed"), ("", "--frames"), ("", "--screenshot"), ("", "--msaa"), ("", "--script"),
            ("", "--ads"), ("", "--clock-url"), ("", "--audio"), ("", "--width"), ("", "--height"),
            ("play", "--map"), ("play", "--level"), ("play", "--board-seed"), ("play", "--width"),
            ("simulate", "--map"), ("simulate", "--level"), ("simulate", "--matches"), ("simulate", "--max-minutes"),
            ("simulate", "--board-seed"), ("simulate", "--difficulty"), ("simulate", "--stats"), ("simulate", "--jobs"),
        };
        var values = new (string name, string? text)[] { ("missing", null), ("empty", "\"\""), ("huge", "99999999999999999999"), ("int max", "2147483647"), ("not a number", "abc") };
        var table = new Table("cli-table");
        foreach (var (command, option) in options)
        {
            int survived = 0, crashed = 0;
            var notes = new List<string>();
            foreach (var (valueName, text) in values)
            {
                var dir = TempDir("cli");
                try
                {
                    // Short runs around the option under test, so a value that is accepted ends soon.
                    var around = command == "simulate" ? "--matches 1 --max-minutes 0.2 --jobs 1" : "--headless --frames 30";
                    if (option is "--matches" or "--max-minutes" or "--jobs" or "--frames") around = command == "simulate" ? "--jobs 1 --max-minutes 0.2" : "--headless";
                    if (option == "--max-minutes") around = "--matches 1 --jobs 1";
                    if (option == "--jobs") around = "--matches 1 --max-minutes 0.2";
                    if (option == "--screenshot") around = "--headless";
                    var profileArg = option == "--profile" ? "" : $"--profile \"{dir}\"";
                    var args = $"{command} {around} {profileArg} {option} {text}".Trim();
                    var r = FinishWithin(StartGame(args), TimeSpan.FromSeconds(20), out bool stopped);
                    bool crash = r.Err.Contains("Unhandled", StringComparison.Ordinal) || r.Err.Contains("   at ", StringComparison.Ordinal)
                        || (!stopped && r.Code is not (0 or 1 or 2));
                    if (crash) { crashed++; notes.Add($"{valueName}: exit {r.Code}"); }
                    else survived++;
                }
                finally
                {
                    TryDelete(dir);
                }
            }
            table.Add($"{(command.Length == 0 ? "velmora" : command)} {option}", values.Length, survived, crashed, string.Join("; ", notes));
        }
        return table.Print();
    }

    private static Result FinishWithin(Process p, TimeSpan limit, out bool stopped)
    {
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        stopped = !p.WaitForExit(limit);
        if (stopped)
        {
            p.Kill(true);
            p.WaitForExit();
        }
        var r = new Result(p.ExitCode, o.Result, e.Result);
        p.Dispose();
        return r;
    }
}
