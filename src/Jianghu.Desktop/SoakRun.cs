using System.Diagnostics;
using System.Globalization;
using Jianghu.Desktop.Rendering;
using Jianghu.Engine;
using Jianghu.Game;

namespace Jianghu.Desktop;

/// <summary>
/// A long run of the real window for finding leaks (--soak): the bot plays run after run from the title
/// until the time is up, and the resident memory is printed every 30 seconds as
/// <c>soak: T s rss_mb=X heap_mb=Y runs=N pictures=P/Q</c> (P of the game's Q pictures on the GPU).
/// </summary>
internal sealed class SoakRun(GameEngine engine, TimeSpan length, TextWriter output, AutoPilot first)
{
    // The bot's time limit counts from the game's start; each run gets as long as the first.
    private readonly float runLimit = first.TimeLimit;
    public static readonly TimeSpan SampleEvery = TimeSpan.FromSeconds(30);

    private readonly Stopwatch clock = Stopwatch.StartNew();
    private TimeSpan nextSample = TimeSpan.Zero;
    private int runs = 1;
    private int won;

    /// <summary>The window's pictures, once it is open.</summary>
    public TextureCache? Textures { get; set; }

    /// <summary>Once a frame, before the bot's own update; returns true when the soak is over.</summary>
    public bool Step(ref AutoPilot bot)
    {
        var now = clock.Elapsed;
        if (now >= nextSample)
        {
            var rss = Environment.WorkingSet / (1024.0 * 1024.0);
            // The managed heap beside it tells the game's own objects from native memory (textures, sound).
            var heap = GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024.0);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: {now.TotalSeconds:F0} s rss_mb={rss:F1} heap_mb={heap:F1} runs={runs} pictures={Textures?.Resident ?? 0}/{Textures?.Pictures ?? 0}"));
            output.Flush();
            nextSample += SampleEvery;
        }
        if (now >= length)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: done, {runs} runs begun, {won} won"));
            return true;
        }
        if (!bot.Finished) return false;

        if (bot.Won) won++;
        // Back to the title, as the end panel's button would, and a new bot for a new run.
        if (engine.Scene.Name == StageScene.Name) Game.Game.share().btnEnd(0);
        engine.RunFrame(0f);
        bot = new AutoPilot(engine, output, takeAdverts: true) { TimeLimit = (float)engine.Time.Time + runLimit };
        runs++;
        return false;
    }
}
