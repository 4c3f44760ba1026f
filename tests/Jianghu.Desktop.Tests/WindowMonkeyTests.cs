using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Jianghu.Desktop.Tests;

/// <summary>
/// The real window left to a seeded monkey for a long time (an hour by default): random clicks and
/// drags, key taps and holds, the focus taken away and given back, F9 and F12, all from outside the
/// window as a player's would come. It never quits the game: it keeps off the title's 離開, and while
/// the title is up it presses no key that would press a focused button. No error, no fault, and
/// resident memory flat within 10 % of what it was after the first minute. Opt-in, as it takes that long:
/// <c>JIANGHU_MONKEY_MINUTES=60 dotnet test tests/Jianghu.Desktop.Tests --filter WindowMonkey</c>
/// (<c>JIANGHU_MONKEY_SEED=N</c> for another monkey).
/// </summary>
public sealed class WindowMonkeyTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("jianghu-monkey-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    private static readonly TimeSpan SampleEvery = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan SettleAfterResize = TimeSpan.FromSeconds(30);

    // The title's 離開 (canvas centre at 0, -262, 200 × 64) and a margin round it, in canvas pixels from the top left.
    private static readonly (float X0, float Y0, float X1, float Y1) QuitButton = (640 - 100 - 24, 360 + 262 - 32 - 24, 640 + 100 + 24, 360 + 262 + 32 + 24);

    // The title's start button and its three role cards, in canvas pixels from the top left.
    private static readonly (float X, float Y)[] TitleSpots = [(640, 510), (290, 380), (640, 380), (990, 380)];

    // What the monkey taps; Return and space press a focused button, so they are left out on the title.
    private static readonly string[] Keys = ["Up", "Down", "Left", "Right", "w", "a", "s", "d", "Escape", "Tab", "m", "space", "Return"];
    private static readonly string[] TitleKeys = ["Up", "Down", "Left", "Right", "w", "a", "s", "d", "Escape", "Tab", "m"];

    [MonkeyFact]
    public void A_monkey_at_the_window_never_breaks_the_game_and_its_memory_stays_flat()
    {
        var minutes = MonkeyFactAttribute.Minutes;
        var random = new Random(MonkeyFactAttribute.Seed);
        using var screen = HostProcess.HasDisplay ? null : HostProcess.StartScreen("1920x1080");
        var display = screen?.Display ?? Environment.GetEnvironmentVariable("DISPLAY")!;

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { RepoPaths.DesktopDll, "--mute", "--seed", MonkeyFactAttribute.Seed.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(temp, "data") })
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(temp, "config");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(temp, "cache");
        psi.Environment["JIANGHU_TELL_SCENES"] = "1";
        if (screen != null) HostProcess.OnScreen(psi, screen);

        var errors = new StringBuilder();
        var scene = "";
        var scenes = new List<string>();
        var clock = Stopwatch.StartNew();
        long sceneChangedMs = 0;
        using var game = Process.Start(psi)!;
        // The game's last lines, told when it ends.
        var said = new Queue<string>();
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { Length: > 0 } line) return;
            lock (said)
            {
                said.Enqueue($"{clock.Elapsed.TotalSeconds:F1} s: {line}");
                if (said.Count > 30) said.Dequeue();
            }
            if (!line.StartsWith("scene: ", StringComparison.Ordinal)) return;
            Volatile.Write(ref scene, line["scene: ".Length..]);
            Volatile.Write(ref sceneChangedMs, clock.ElapsedMilliseconds);
            lock (scenes) scenes.Add(line["scene: ".Length..]);
        };
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line) lock (errors) errors.AppendLine(line);
        };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        using var elsewhere = Process.Start(new ProcessStartInfo("xmessage", ["-geometry", "+1500+950", "elsewhere"]) { Environment = { ["DISPLAY"] = display } })!;
        try
        {
            var window = Xdo(display, "search", "--sync", "--onlyvisible", "--name", "Jianghu").Split('\n')[0].Trim();
            var other = Xdo(display, "search", "--sync", "--class", "xmessage").Split('\n')[0].Trim();
            // Where the canvas stands on the screen: read again before every action, as the settings'
            // 全螢幕 (a click of the monkey's) makes the window fill the screen and the canvas larger.
            int wx = 0, wy = 0, ww = 0, wh = 0;
            float scale = 1f, ox = 0f, oy = 0f;
            long resizedMs = 0;
            void ReadPlace()
            {
                var place = Xdo(display, "getwindowgeometry", "--shell", window).Split('\n')
                    .Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => int.Parse(l[(l.IndexOf('=') + 1)..], CultureInfo.InvariantCulture));
                if (place["WIDTH"] != ww || place["HEIGHT"] != wh) resizedMs = clock.ElapsedMilliseconds;
                (wx, wy, ww, wh) = (place["X"], place["Y"], place["WIDTH"], place["HEIGHT"]);
                scale = Math.Min(ww / 1280f, wh / 720f);
                (ox, oy) = ((ww - 1280 * scale) / 2, (wh - 720 * scale) / 2);
            }
            ReadPlace();
            Xdo(display, "windowfocus", "--sync", window);

            // The title may be up: it is, or a scene changed a moment ago (the line telling which comes a little
            // after the frame that opened it, and an action already under way lands on whatever opened).
            bool MayBeTitle() => Volatile.Read(ref scene) is "" or "Logo" || clock.ElapsedMilliseconds - Volatile.Read(ref sceneChangedMs) < 3000;

            // A point in the window, off the title's 離開 while the title may be up.
            // On the title, half the clicks go near its start button and role cards, or the monkey would seldom leave it.
            (int X, int Y) Point()
            {
                while (true)
                {
                    var onTitle = MayBeTitle();
                    var (cx, cy) = (random.NextSingle() * 1280, random.NextSingle() * 720);
                    if (onTitle && random.Next(2) == 0)
                    {
                        var spot = TitleSpots[random.Next(TitleSpots.Length)];
                        (cx, cy) = (spot.X + random.Next(-30, 31), spot.Y + random.Next(-30, 31));
                    }
                    if (onTitle && cx >= QuitButton.X0 && cx <= QuitButton.X1 && cy >= QuitButton.Y0 && cy <= QuitButton.Y1) continue;
                    return (wx + (int)(ox + cx * scale), wy + (int)(oy + cy * scale));
                }
            }

            // Each sample says whether the window had kept its size long enough for the driver to have let
            // go of the other size's buffers (a switch to or from full screen holds both for a moment).
            var samples = new List<(int Seconds, double Mb, string Scene, string Size, bool Settled)>();
            (int, double, string, string, bool) Sample() =>
                ((int)clock.Elapsed.TotalSeconds, ResidentMb(game.Id), Volatile.Read(ref scene), $"{ww}x{wh}", clock.ElapsedMilliseconds - resizedMs >= SettleAfterResize.TotalMilliseconds);
            var done = new Dictionary<string, int>();
            // The last actions, told when the game ends, so that what ended it can be read.
            var recent = new Queue<string>();
            string Recent()
            {
                lock (said) return string.Join('\n', recent) + "\nthe game said:\n" + string.Join('\n', said);
            }
            var nextSample = TimeSpan.Zero;
            while (clock.Elapsed < TimeSpan.FromMinutes(minutes))
            {
                Assert.False(game.HasExited, $"the game ended after {clock.Elapsed.TotalSeconds:F0} s (exit code {(game.HasExited ? game.ExitCode : 0)}) in scene {scene}\n{errors}\nlast actions:\n{Recent()}");
                ReadPlace();
                if (clock.Elapsed >= nextSample)
                {
                    samples.Add(Sample());
                    nextSample += SampleEvery;
                }
                var roll = random.Next(100);
                var keys = MayBeTitle() ? TitleKeys : Keys;
                string act, detail;
                if (roll < 40)
                {
                    var (x, y) = Point();
                    Xdo(display, "mousemove", $"{x}", $"{y}", "click", "1");
                    (act, detail) = ("click", $"{x},{y}");
                }
                else if (roll < 50)
                {
                    var (x, y) = Point();
                    var (x2, y2) = Point();
                    Xdo(display, "mousemove", $"{x}", $"{y}", "mousedown", "1", "mousemove", $"{(x + x2) / 2}", $"{(y + y2) / 2}", "sleep", "0.2",
                        "mousemove", $"{x2}", $"{y2}", "sleep", "0.2", "mouseup", "1");
                    (act, detail) = ("drag", $"{x},{y} to {x2},{y2}");
                }
                else if (roll < 75)
                {
                    var key = keys[random.Next(keys.Length)];
                    Xdo(display, "key", key);
                    (act, detail) = ("key", key);
                }
                else if (roll < 85)
                {
                    var key = keys[random.Next(keys.Length)];
                    Xdo(display, "keydown", key, "sleep", (0.2 + random.NextDouble()).ToString("F2", CultureInfo.InvariantCulture), "keyup", key);
                    (act, detail) = ("held key", key);
                }
                else if (roll < 89)
                {
                    // Away and back: the game waits meanwhile (the stage behind its pause menu).
                    Xdo(display, "windowfocus", "--sync", other, "sleep", (0.3 + random.NextDouble() * 1.5).ToString("F2", CultureInfo.InvariantCulture), "windowfocus", "--sync", window);
                    (act, detail) = ("focus away and back", "");
                }
                else if (roll < 90)
                {
                    Xdo(display, "key", "F9");
                    (act, detail) = ("F9", "");
                }
                else if (roll < 91)
                {
                    Xdo(display, "key", "F12");
                    (act, detail) = ("F12", "");
                }
                else
                {
                    Thread.Sleep(200 + random.Next(1500));
                    (act, detail) = ("pause", "");
                }
                done[act] = done.GetValueOrDefault(act) + 1;
                recent.Enqueue($"{clock.Elapsed.TotalSeconds:F1} s in {Volatile.Read(ref scene)}: {act} {detail}");
                if (recent.Count > 25) recent.Dequeue();
                Thread.Sleep(30 + random.Next(150));
            }
            ReadPlace();
            samples.Add(Sample());
            Assert.False(game.HasExited, $"the game ended at the last moment\n{errors}\nlast actions:\n{Recent()}");

            output.WriteLine(string.Join(", ", done.OrderBy(d => d.Key, StringComparer.Ordinal).Select(d => $"{d.Key} {d.Value}")));
            lock (scenes)
            {
                output.WriteLine("scenes: " + string.Join(" → ", scenes));
                // A monkey that never left the title tried little of the game.
                Assert.Contains(scenes, s => s != "Logo");
            }
            output.WriteLine(string.Join('\n', samples.Select(s => $"{s.Seconds} s rss_mb={s.Mb:F1} in {s.Scene} at {s.Size}{(s.Settled ? "" : " (just resized)")}")));
            var log = errors.ToString();
            Assert.DoesNotMatch("(?m)^error: |internal error|Exception", log);
            Assert.True(Directory.GetFiles(Path.Combine(temp, "data"), "screenshot-*.png").Length == done.GetValueOrDefault("F12"), "an F12 press saved no picture");
            // A window filling the screen draws into larger buffers (about 15 MB more under software
            // rendering), so memory is held flat for each size the window had: against its first sample
            // after the first minute. As the first minute is left out for the start, so is the half
            // minute after each change of size for the switch.
            foreach (var size in samples.Where(s => s.Seconds >= 60 && s.Settled).GroupBy(s => s.Size))
            {
                var baseline = size.First().Mb;
                var worst = size.MaxBy(s => s.Mb);
                Assert.True(worst.Mb <= baseline * 1.10,
                    $"resident memory at {size.Key} grew from {baseline:F1} MB (at {size.First().Seconds} s) to {worst.Mb:F1} MB at {worst.Seconds} s:\n{string.Join('\n', samples)}");
            }
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            if (!elsewhere.HasExited) elsewhere.Kill();
        }
    }

    /// <summary>Runs xdotool on the display; its output.</summary>
    private static string Xdo(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not end");
        }
        return stdout.Result;
    }

    private static double ResidentMb(int pid)
    {
        var line = File.ReadAllLines($"/proc/{pid}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return double.Parse(line["VmRSS:".Length..].Replace("kB", "").Trim(), CultureInfo.InvariantCulture) / 1024;
    }
}

/// <summary>A test that runs only when JIANGHU_MONKEY_MINUTES is set (to at least 2), on Linux with a screen.</summary>
public sealed class MonkeyFactAttribute : FactAttribute
{
    public static int Minutes =>
        int.TryParse(Environment.GetEnvironmentVariable("JIANGHU_MONKEY_MINUTES"), NumberStyles.None, CultureInfo.InvariantCulture, out var m) ? m : 0;

    public static int Seed =>
        int.TryParse(Environment.GetEnvironmentVariable("JIANGHU_MONKEY_SEED"), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : 1;

    public MonkeyFactAttribute()
    {
        if (Minutes < 2) Skip = "a monkey at the window: set JIANGHU_MONKEY_MINUTES (60 for the full hour) to run it";
        else if (!OperatingSystem.IsLinux()) Skip = "the monkey reads the game's memory from /proc";
        else if (!HostProcess.ScreenAvailable) Skip = "no display and no Xvfb on this machine";
    }
}
