using System.Diagnostics;
using System.Globalization;
using Jianghu.Engine.Diagnostics;
using Jianghu.Engine.Storage;
using Jianghu.Tests.Storage;

namespace Jianghu.Engine.Tests.Storage;

/// <summary>
/// A child process writes the store in a loop and is killed (SIGKILL on Linux) at random moments. After
/// every kill the file must parse and hold, for each key, the value from before the interrupted write or
/// the one from after it; and the next start must open it without a warning.
/// </summary>
public sealed class StoreCrashTests : IDisposable
{
    private const int Lanes = 4;            // children run side by side, each in its own folder
    private const int KillsPerLane = 50;    // 200 kills in all
    private const int MaxDelayMs = 25;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    // A writer's temporary file, named after its process.
    private static readonly System.Text.RegularExpressions.Regex TempName = new(@"^settings\.json\.[0-9]+\.tmp$");

    private static string WriterDll => Path.Combine(AppContext.BaseDirectory, "Jianghu.StoreCrashWriter.dll");

    private readonly string root = Path.Combine(Path.GetTempPath(), "jianghu-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [Fact]
    public async Task Every_kill_leaves_a_whole_file_with_each_key_before_or_after_the_interrupted_write()
    {
        Assert.True(File.Exists(WriterDll), $"the writer is not built beside the tests: {WriterDll}");
        var models = new SaveModel[Lanes];
        var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Run(() =>
        {
            models[lane] = new SaveModel();
            RunLane(lane, models[lane]);
        })).ToArray();
        await Task.WhenAll(lanes);

        // Kills landed on both sides of the rename, so the checks after each kill had something to catch.
        Assert.True(models.Sum(t => t.KeptBefore) > 0, "no kill interrupted a write before its rename");
        Assert.True(models.Sum(t => t.TookAfter) > 0, "no kill landed after a completed write");
    }

    private void RunLane(int lane, SaveModel model)
    {
        var folder = Path.Combine(root, "lane" + lane);
        var file = Path.Combine(folder, FileSettingsStore.DefaultFileName);
        var random = new Random(9100 + lane);

        for (var run = 0; run < KillsPerLane; run++)
        {
            var first = (lane * KillsPerLane + run + 1) * 1_000_000; // every written value is unique
            var writes = RunAndKill(folder, random.Next(), first, random.Next(MaxDelayMs + 1), $"lane {lane} run {run}");
            var where = $"lane {lane}, run {run}";
            model.CheckAfterKill(file, writes, where);

            // Nothing but the file and at most the temporary file a kill left behind.
            var names = Directory.Exists(folder) ? Directory.GetFiles(folder).Select(Path.GetFileName).ToArray() : [];
            Assert.All(names, n => Assert.True(n == FileSettingsStore.DefaultFileName || TempName.IsMatch(n!), $"{where}: stray file {n}"));
        }

        // A final start in this process: clean, the same values, and the leftover temporary file gone.
        var log = new MemoryLog();
        var store = new FileSettingsStore(folder, log);
        Assert.Empty(log.Lines(LogLevel.Warning));
        foreach (var (k, v) in model.Values) Assert.Equal(v, store.GetInt(k, int.MinValue));
        Assert.DoesNotContain(Directory.GetFiles(folder), f => TempName.IsMatch(Path.GetFileName(f)));
    }

    /// <summary>Starts the writer, waits until its store is open, kills it after a delay; returns the announced writes.</summary>
    private static List<(string Key, int Value)> RunAndKill(string folder, int seed, int firstValue, int delayMs, string what)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(WriterDll);
        psi.ArgumentList.Add(folder);
        psi.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add(firstValue.ToString(CultureInfo.InvariantCulture));

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the writer");
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            var ready = p.StandardOutput.ReadLineAsync();
            if (!ready.Wait(StartTimeout)) Assert.Fail($"{what}: the writer did not open the store within {StartTimeout.TotalSeconds} s");
            if (ready.Result != "ready")
            {
                p.WaitForExit();
                Assert.Fail($"{what}: the writer did not start: {ready.Result} {stderr.Result}");
            }
            if (delayMs > 0) Thread.Sleep(delayMs);
        }
        finally
        {
            p.Kill();
            p.WaitForExit();
        }
        var rest = p.StandardOutput.ReadToEnd();
        // A warning would mean the start found a damaged file, or a write failed.
        Assert.True(stderr.Result.Length == 0, $"{what}: the writer logged: {stderr.Result}");

        // Every line is an announced write; anything else is a fault of the writer.
        var lines = rest.Split('\n');
        for (var i = 0; i < lines.Length - 1; i++)
            Assert.True(lines[i].Split(' ') is ["write", _, _], $"{what}: unexpected output line \"{lines[i]}\"");
        var writes = SaveModel.Announced(rest, "write");
        return writes;
    }
}
