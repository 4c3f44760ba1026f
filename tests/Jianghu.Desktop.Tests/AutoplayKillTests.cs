using System.Diagnostics;
using System.Globalization;
using Jianghu.Bench;
using Jianghu.Engine.Storage;
using Jianghu.Tests.Storage;

namespace Jianghu.Desktop.Tests;

/// <summary>
/// The real game, played by the bot in its window, killed (SIGKILL) at random moments of the run, each
/// run going on from the save the last one left. After every kill the save must parse and hold, for
/// each key, the value from before the interrupted write or the one from after it, and the next start
/// must read it without a warning.
/// </summary>
public sealed class AutoplayKillTests : IDisposable
{
    private const int Lanes = 3;          // games side by side, each on its own data folder
    private const int KillsPerLane = 6;

    private readonly string temp = Directory.CreateTempSubdirectory("jianghu-kill-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [ScreenFact]
    public async Task Every_kill_of_an_autoplay_run_leaves_a_save_with_each_value_before_or_after_its_write()
    {
        var models = new SaveModel[Lanes];
        var announced = new int[Lanes];
        await Task.WhenAll(Enumerable.Range(0, Lanes).Select(lane => Task.Run(() =>
        {
            // A screen for each lane: games starting together on one X server now and then fail to connect.
            using var screen = VirtualScreen.Open(ownServer: true);
            Assert.True(screen.Display != null, screen.Problem);
            models[lane] = new SaveModel();
            announced[lane] = RunLane(lane, models[lane], screen.Display!);
        })));

        // The game did write during the runs, so the checks after each kill had something to catch.
        Assert.True(announced.Sum() > 0, "no run announced a write to the save");
        Assert.True(models.Sum(m => m.TookAfter) > 0, "no kill came after a completed write");
    }

    private int RunLane(int lane, SaveModel model, string display)
    {
        var data = Path.Combine(temp, "lane" + lane);
        var save = Path.Combine(data, FileSettingsStore.DefaultFileName);
        var random = new Random(1400 + lane);
        var writes = 0;
        for (var run = 0; run < KillsPerLane; run++)
        {
            // Half the kills fall in the first seconds, where the title reads and writes the profile.
            var delay = run % 2 == 0 ? random.Next(300, 3000) : random.Next(3000, 25000);
            var where = $"lane {lane}, run {run} (killed after {delay} ms)";
            var (stdout, stderr) = RunAndKill(data, random.Next(1, 100), delay, display, where);
            // A start that found the save damaged would say so.
            Assert.True(!stderr.Contains("settings file", StringComparison.Ordinal), $"{where}: {stderr}");
            var announcedWrites = SaveModel.Announced(stdout, "save:");
            writes += announcedWrites.Count;
            model.CheckAfterKill(save, announcedWrites, where);
            Assert.All(Directory.GetFiles(data).Select(f => Path.GetFileName(f)!), n => Assert.True(
                n is FileSettingsStore.DefaultFileName or DataFolderLock.FileName || (n.StartsWith(FileSettingsStore.DefaultFileName + ".") && n.EndsWith(".tmp")),
                $"{where}: stray file {n}"));
        }

        // A last, clean start reads the save as it was left.
        var (_, finalErr) = RunAndKill(data, 1, 0, display, $"lane {lane}, last start", frames: 5);
        Assert.True(!finalErr.Contains("settings file", StringComparison.Ordinal), finalErr);
        Assert.Equal(model.Values.OrderBy(p => p.Key), SaveModel.ReadStrictly(save, $"lane {lane}").OrderBy(p => p.Key));
        return writes;
    }

    /// <summary>Starts the game, kills it after <paramref name="delayMs"/> (or lets it run <paramref name="frames"/> frames); returns its output.</summary>
    private (string Stdout, string Stderr) RunAndKill(string data, int seed, int delayMs, string display, string what, int? frames = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(RepoPaths.DesktopDll);
        string[] args = frames is { } n
            ? ["--frames", n.ToString(CultureInfo.InvariantCulture)]
            : ["--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture)];
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "--mute", "--data-dir", data }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(temp, "config");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(temp, "cache");
        psi.Environment[TracedStore.Variable] = "1";

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (frames == null)
        {
            if (!p.WaitForExit(delayMs)) p.Kill();
            else Assert.True(p.ExitCode is 0 or 1, $"{what}: the game ended by itself with exit code {p.ExitCode}: {stderr.Result}");
        }
        if (!p.WaitForExit(TimeSpan.FromSeconds(90))) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        if (frames != null) Assert.True(p.ExitCode == 0, $"{what}: exit code {p.ExitCode}: {stderr.Result}");
        return (stdout.Result, stderr.Result);
    }
}
