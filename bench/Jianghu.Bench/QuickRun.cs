using System.Globalization;

namespace Jianghu.Bench;

/// <summary>
/// The quick check: one line of figures, the main ones first in a fixed order, extras after.
/// The step figures come from the stress stage made of the game's templates, in this process; the
/// draw figures, the first frame and the memory figures each from processes of their own.
/// </summary>
public static class QuickRun
{
    /// <summary>Steps for the crowd to close round the hero and the contact lists to grow to hold it; more follow while the engine still allocates.</summary>
    public const int StageWarmupSteps = 200;

    private const int StageRounds = 8;
    private const int StageStepsPerRound = 50;

    /// <summary>The synthetic world's enemies start farther out and take longer to close in.</summary>
    public const int SyntheticWarmupSteps = 400;

    private static readonly TimeSpan ChildTimeout = TimeSpan.FromSeconds(150);

    /// <summary>Crowd sizes of the scaling row, each twice the one before.</summary>
    public static readonly int[] ScaleSizes = [75, 150, 300, 600, 1200];

    /// <summary>
    /// The smaller crowds take longer to settle than the stage's warm-up: their first enemies reach
    /// the hero only after it. The larger ones take about a step per enemy: at 1,200 the step time
    /// falls by almost half over the first thousand steps while the crowd packs round the hero.
    /// </summary>
    private const int ScaleWarmupSteps = 600;

    private static int ScaleWarmupFor(int enemies) => Math.Max(ScaleWarmupSteps, enemies);

    /// <summary>
    /// A crowd's own step time wanders by a fifth over a few hundred steps as it packs and shifts
    /// round the hero, so each size is timed over 400 steps, not 200, lest one stretch decide the growth.
    /// </summary>
    private const int ScaleRounds = 16;
    private const int ScaleStepsPerRound = 25;

    private static readonly string[] MainFigures =
        ["engine_step_ms", "aether_step_ms", "ratio", "tight_step_ms", "tight_ratio", "alloc_bytes_per_step", "draw_ratio", "first_frame_ms", "peak_rss_mb"];

    /// <summary>
    /// The stage at each crowd size of <see cref="ScaleSizes"/> (1,000 knives throughout), each timed
    /// against a tight world of its own; the growth is the largest ratio from one size to the next.
    /// The sizes are timed one after another, a minute apart at the end, and on a shared machine the
    /// speed the process gets changes by tens of per cent in a minute: so a calibration world, the
    /// tight world of the smallest crowd, is stepped beside every size, and each size's time goes
    /// into the growth set against the calibration's time in the same round, the median over the
    /// rounds (as the stage's ratio is), so that a disturbed round does not decide it.
    /// </summary>
    public static void AddScaling(Action<string, string> add, CultureInfo ci)
    {
        var relative = new double[ScaleSizes.Length];
        var tightRelative = new double[ScaleSizes.Length];
        var calibrationMs = new double[ScaleSizes.Length];
        long alloc = 0;
        // Made before any stage, as the bare worlds read the templates in an engine of their own.
        var calibration = new GameAetherStress(new StressLayout(enemies: ScaleSizes[0]), tight: true);
        for (var i = 0; i < ScaleSizes.Length; i++)
        {
            var layout = new StressLayout(enemies: ScaleSizes[i]);
            var tight = new GameAetherStress(layout, tight: true);
            var stage = new GameStress(layout);
            var f = StageTiming.Measure(stage.Step, tight.Step, () => tight.SyncFrom(stage), ScaleWarmupFor(ScaleSizes[i]), ScaleRounds, ScaleStepsPerRound, calibration.Step);
            if (stage.ErrorCount > 0) throw new InvalidOperationException($"the stress stage of {ScaleSizes[i]} logged {stage.ErrorCount} exceptions");
            relative[i] = f.EngineOverCalibration;
            tightRelative[i] = f.AetherOverCalibration;
            calibrationMs[i] = f.CalibrationMs;
            alloc = Math.Max(alloc, f.AllocBytesPerStep);
            add($"scale_ms_{ScaleSizes[i]}", f.EngineMs.ToString("F3", ci));
        }
        add("scale_growth", Growth(relative).ToString("F2", ci));
        // The same for the tight world: how much of the growth is the crowd's own physics.
        add("scale_tight_growth", Growth(tightRelative).ToString("F2", ci));
        add("scale_alloc_bytes_per_step", alloc.ToString(ci));
        // How far the machine's speed moved over the row: the slowest calibration step over the fastest.
        add("scale_calibration_spread", (calibrationMs.Max() / calibrationMs.Min()).ToString("F2", ci));
    }

    /// <summary>The stress stage against bare Aether with its fixtures, then against the tight world.</summary>
    public static void AddStage(Action<string, string> add, CultureInfo ci)
    {
        var layout = new StressLayout();
        var bare = new GameAetherStress(layout);
        var tight = new GameAetherStress(layout, tight: true);
        var stage = new GameStress(layout);
        var s = StageTiming.Measure(stage.Step, bare.Step, () => bare.SyncFrom(stage), StageWarmupSteps, StageRounds, StageStepsPerRound);
        // The stage is warm by now; the tight world gets the same warm-up of its own.
        var t = StageTiming.Measure(stage.Step, tight.Step, () => tight.SyncFrom(stage), StageWarmupSteps, StageRounds, StageStepsPerRound);
        if (stage.ErrorCount > 0) throw new InvalidOperationException($"the stress stage logged {stage.ErrorCount} exceptions");
        add("engine_step_ms", s.EngineMs.ToString("F3", ci));
        add("aether_step_ms", s.AetherMs.ToString("F3", ci));
        add("ratio", s.Ratio.ToString("F2", ci));
        add("tight_step_ms", t.AetherMs.ToString("F3", ci));
        add("tight_ratio", t.Ratio.ToString("F2", ci));
        add("alloc_bytes_per_step", Math.Max(s.AllocBytesPerStep, t.AllocBytesPerStep).ToString(ci));
    }

    /// <summary>The largest ratio from one size to the next of the sizes' times over the calibration's in the same rounds.</summary>
    private static double Growth(double[] relative)
    {
        var growth = 0.0;
        for (var i = 1; i < relative.Length; i++) growth = Math.Max(growth, relative[i] / relative[i - 1]);
        return growth;
    }

    public static string Run(bool synthetic)
    {
        var ci = CultureInfo.InvariantCulture;
        var figures = new List<KeyValuePair<string, string>>();
        void Add(string key, string value) => figures.Add(new(key, value));
        void AddLine(string line)
        {
            foreach (var pair in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var eq = pair.IndexOf('=');
                if (eq > 0) Add(pair[..eq], pair[(eq + 1)..]);
            }
        }

        AddStage(Add, ci);
        AddScaling(Add, ci);

        if (synthetic)
        {
            var layout = new StressLayout();
            var engine = new EngineStress(layout);
            var aether = new BareAetherStress(layout);
            var y = StageTiming.Measure(engine.Step, aether.Step, static () => { }, SyntheticWarmupSteps, StageRounds, StageStepsPerRound);
            Add("synthetic_ratio", y.Ratio.ToString("F2", ci));
            Add("synthetic_alloc_bytes_per_step", y.AllocBytesPerStep.ToString(ci));
        }

        using (var screen = VirtualScreen.Open())
        {
            if (screen.Display == null)
            {
                Console.Error.WriteLine($"bench: no display for the windowed figures: {screen.Problem}");
                Add("draw_ratio", "n/a");
                Add("first_frame_ms", "n/a");
            }
            else
            {
                AddLine(ChildProcess.Run(["--draw"], screen.Display, ChildTimeout) ?? "draw_ratio=n/a");
                var first = FirstFrame.Measure(screen.Display);
                Add("first_frame_ms", first is { } f ? f.FirstFrame.ToString("F0", ci) : "n/a");
                if (first is { } g)
                {
                    Add("first_frame_exit_ms", g.Exit.ToString("F0", ci));
                    Add("first_frame_cold_ms", g.Cold.ToString("F0", ci));
                }
            }
        }

        // The memory runs time nothing, so they may share the machine with each other.
        var peak = Task.Run(() => ChildProcess.Run(["--memory", "peak"], null, ChildTimeout));
        var steady = Task.Run(() => ChildProcess.Run(["--memory", "steady"], null, ChildTimeout,
            new Dictionary<string, string> { ["DOTNET_TieredCompilation"] = "0" }));
        AddLine(peak.Result ?? "peak_rss_mb=n/a");
        AddLine(steady.Result ?? "heap_change_pct=n/a");

        var ordered = figures.Where(f => MainFigures.Contains(f.Key)).OrderBy(f => Array.IndexOf(MainFigures, f.Key))
            .Concat(figures.Where(f => !MainFigures.Contains(f.Key)));
        return string.Join(' ', ordered.Select(f => f.Key + "=" + f.Value));
    }
}
