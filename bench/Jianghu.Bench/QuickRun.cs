using System.Diagnostics;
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
    public static readonly int[] ScaleSizes = [75, 150, 300, 600, 1200, 2400, 4800];

    /// <summary>The scaling row's knives grow with the crowd, 1,000 to 1,200 enemies, so every body count doubles.</summary>
    public static int ScaleKnivesFor(int enemies) => enemies * 5 / 6;

    /// <summary>
    /// The smaller crowds take longer to settle than the stage's warm-up: their first enemies reach
    /// the hero only after it. The larger ones take about a step per enemy while the crowd packs
    /// round the hero; past 2,400 the step times have settled by then.
    /// </summary>
    private static int ScaleWarmupFor(int enemies) => Math.Clamp(enemies, 600, 2400);

    /// <summary>
    /// A crowd's own step time wanders by a fifth over a few hundred steps as it packs and shifts
    /// round the hero, so each size is timed over 400 steps, not 200, lest one stretch decide the growth.
    /// </summary>
    private const int ScaleRounds = 16;
    private const int ScaleStepsPerRound = 25;

    private const int CalibrationEnemies = 300;

    /// <summary>The crowd the limit reference is set against, and the knives flying over it.</summary>
    public const int LimitEnemies = 1200;

    private const int AetherShareSteps = 200;

    /// <summary>Crowds timed from their first step while they form.</summary>
    public static readonly int[] FormSizes = [1200, 5000];

    /// <summary>Steps from the start of a forming crowd: the largest packs within about a thousand.</summary>
    public const int FormSteps = 1500;

    /// <summary>The formed crowd's step: the mean over the last steps of the formation.</summary>
    private const int FormedSteps = 300;

    private const double FrameMs = 1000.0 / 60.0;

    private static readonly string[] MainFigures =
        ["engine_step_ms", "aether_step_ms", "ratio", "limit_step_ms", "limit_ratio", "alloc_bytes", "draw_ratio", "first_frame_ms", "peak_rss_mb"];

    /// <summary>
    /// The stage at each crowd size of <see cref="ScaleSizes"/>, its knives growing with it, each timed
    /// against a limit world of its own; the growth is the largest ratio from one size to the next.
    /// The sizes are timed one after another, minutes apart at the end, and on a shared machine the
    /// speed the process gets changes by tens of per cent in a minute: so a calibration world, the
    /// limit world of 300 (small in memory, lest it push the stage's own data out of the caches
    /// between its steps), is stepped beside every size, and each size's time goes
    /// into the growth set against the calibration's time in the same round, the median over the
    /// rounds (as the stage's ratio is), so that a disturbed round does not decide it.
    /// </summary>
    public static void AddScaling(Action<string, string> add, CultureInfo ci)
    {
        var relative = new double[ScaleSizes.Length];
        var limitRelative = new double[ScaleSizes.Length];
        var calibrationMs = new double[ScaleSizes.Length];
        long alloc = 0;
        var steps = 0;
        var shapes = new StressShapes();
        var calibration = new LimitStress(new StressLayout(enemies: CalibrationEnemies, knives: ScaleKnivesFor(CalibrationEnemies)), shapes);
        for (var i = 0; i < ScaleSizes.Length; i++)
        {
            var layout = new StressLayout(enemies: ScaleSizes[i], knives: ScaleKnivesFor(ScaleSizes[i]));
            var limit = new LimitStress(layout, shapes);
            var stage = new GameStress(layout);
            var f = StageTiming.Measure(stage.Step, limit.Step, () => limit.SyncFrom(stage), ScaleWarmupFor(ScaleSizes[i]), ScaleRounds, ScaleStepsPerRound, calibration.Step);
            if (stage.ErrorCount > 0) throw new InvalidOperationException($"the stress stage of {ScaleSizes[i]} logged {stage.ErrorCount} exceptions");
            relative[i] = f.EngineOverCalibration;
            limitRelative[i] = f.ReferenceOverCalibration;
            calibrationMs[i] = f.CalibrationMs;
            alloc += f.AllocBytes;
            steps += f.MeasuredSteps;
            add($"scale_ms_{ScaleSizes[i]}", f.EngineMs.ToString("F3", ci));
        }
        add("scale_growth", Growth(relative).ToString("F2", ci));
        // The same for the limit: how much of the growth is the crowd's own.
        add("scale_limit_growth", Growth(limitRelative).ToString("F2", ci));
        add("scale_limit_ratio_4800", (relative[^1] / limitRelative[^1]).ToString("F2", ci));
        add("scale_alloc_bytes", alloc.ToString(ci));
        add("scale_alloc_steps", steps.ToString(ci));
        // How far the machine's speed moved over the row: the slowest calibration step over the fastest.
        add("scale_calibration_spread", (calibrationMs.Max() / calibrationMs.Min()).ToString("F2", ci));
    }

    /// <summary>The stress stage against bare Aether with its fixtures.</summary>
    public static void AddStage(Action<string, string> add, CultureInfo ci)
    {
        var layout = new StressLayout();
        var bare = new GameAetherStress(layout, new StressShapes());
        var stage = new GameStress(layout);
        var s = StageTiming.Measure(stage.Step, bare.Step, () => bare.SyncFrom(stage), StageWarmupSteps, StageRounds, StageStepsPerRound);
        if (stage.ErrorCount > 0) throw new InvalidOperationException($"the stress stage logged {stage.ErrorCount} exceptions");
        add("engine_step_ms", s.EngineMs.ToString("F3", ci));
        add("aether_step_ms", s.ReferenceMs.ToString("F3", ci));
        add("ratio", s.Ratio.ToString("F2", ci));
        add("alloc_bytes", s.AllocBytes.ToString(ci));
        add("alloc_steps", s.MeasuredSteps.ToString(ci));
    }

    /// <summary>The stage of 1,200 enemies and 1,000 knives against the limit reference, once the crowd has packed.</summary>
    public static void AddLimit(Action<string, string> add, CultureInfo ci)
    {
        var layout = new StressLayout(enemies: LimitEnemies);
        var limit = new LimitStress(layout, new StressShapes());
        var stage = new GameStress(layout);
        var f = StageTiming.Measure(stage.Step, limit.Step, () => limit.SyncFrom(stage), LimitEnemies, StageRounds, StageStepsPerRound);
        if (stage.ErrorCount > 0) throw new InvalidOperationException($"the stress stage of {LimitEnemies} logged {stage.ErrorCount} exceptions");
        // How much of the engine's step is Aether's own: its island solver alone sets a floor under the ratio.
        double inAether = 0;
        for (var i = 0; i < AetherShareSteps; i++)
        {
            stage.Step();
            inAether += stage.Engine.Physics.LastStep.AetherMs;
        }
        add("limit_engine_step_ms", f.EngineMs.ToString("F3", ci));
        add("limit_engine_aether_ms", (inAether / AetherShareSteps).ToString("F3", ci));
        add("limit_step_ms", f.ReferenceMs.ToString("F3", ci));
        add("limit_ratio", f.Ratio.ToString("F2", ci));
        add("limit_alloc_bytes", f.AllocBytes.ToString(ci));
    }

    /// <summary>
    /// Crowds of <see cref="FormSizes"/> with 1,000 knives, from the start: how long the stage takes to
    /// build, the worst step while the crowd forms, how many steps pass a frame or two, every byte
    /// allocated on the way (all threads), and the formed crowd's step.
    /// </summary>
    public static void AddFormation(Action<string, string> add, CultureInfo ci)
    {
        foreach (var n in FormSizes)
        {
            var layout = new StressLayout(enemies: n);
            var built = Stopwatch.GetTimestamp();
            var stage = new GameStress(layout);
            var buildMs = Stopwatch.GetElapsedTime(built).TotalMilliseconds;
            double worst = 0, formed = 0;
            int over16 = 0, over33 = 0;
            var bytes = GC.GetTotalAllocatedBytes(precise: true);
            for (var i = 0; i < FormSteps; i++)
            {
                var t = Stopwatch.GetTimestamp();
                stage.Step();
                var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                worst = Math.Max(worst, ms);
                if (ms > FrameMs) over16++;
                if (ms > 2 * FrameMs) over33++;
                if (i >= FormSteps - FormedSteps) formed += ms;
            }
            bytes = GC.GetTotalAllocatedBytes(precise: true) - bytes;
            if (stage.ErrorCount > 0) throw new InvalidOperationException($"the forming crowd of {n} logged {stage.ErrorCount} exceptions");
            add($"form_build_ms_{n}", buildMs.ToString("F0", ci));
            add($"form_worst_ms_{n}", worst.ToString("F1", ci));
            add($"form_steps_over_16ms_{n}", over16.ToString(ci));
            add($"form_steps_over_33ms_{n}", over33.ToString(ci));
            add($"form_bytes_{n}", bytes.ToString(ci));
            add($"formed_step_ms_{n}", (formed / FormedSteps).ToString("F3", ci));
        }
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
        AddLimit(Add, ci);
        AddFormation(Add, ci);
        AddScaling(Add, ci);

        if (synthetic)
        {
            var layout = new StressLayout();
            var engine = new EngineStress(layout);
            var aether = new BareAetherStress(layout);
            var y = StageTiming.Measure(engine.Step, aether.Step, static () => { }, SyntheticWarmupSteps, StageRounds, StageStepsPerRound);
            Add("synthetic_ratio", y.Ratio.ToString("F2", ci));
            Add("synthetic_alloc_bytes", y.AllocBytes.ToString(ci));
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
                AddLine(WindowRun.Measure(screen.Display) ?? "window_peak_rss_mb=n/a");
            }
            // The endless mode to wave 25, its largest crowd drawn where there is a screen.
            AddLine(ChildProcess.Run(["--endless"], screen.Display, ChildTimeout) ?? "endless_wave_reached=n/a");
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
