using BenchmarkDotNet.Running;
using Jianghu.Bench;

// Modes the quick run starts as processes of their own; --profile steps the stress stage for a profiler;
// --stage, --limit, --form, --scale, --first-frame, --window and --endless print those parts of the quick line alone; --steady-frames checks a played run.
if (args.Contains("--profile"))
{
    // An optional crowd size after the flag: --profile 1200.
    var at = Array.IndexOf(args, "--profile");
    ProfileRun.Run(at + 1 < args.Length && int.TryParse(args[at + 1], out var n) ? n : StressLayout.EnemyCount);
    return 0;
}
if (args.Contains("--steady-frames"))
{
    // "--steady-frames endless": a run of the endless mode instead of the story.
    Console.WriteLine(SteadyFrames.Run(args.Contains("endless") ? Jianghu.Game.RunModes.Endless : Jianghu.Game.RunModes.Story));
    return 0;
}
if (args.Contains("--endless"))
{
    // Started by the quick run with its screen; by hand, with one of its own.
    if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
    {
        using var screen = VirtualScreen.Open();
        Console.WriteLine(ChildProcess.Run(["--endless"], screen.Display, TimeSpan.FromSeconds(300)) ?? "endless_wave_reached=n/a");
    }
    else Console.WriteLine(EndlessBench.Run());
    return 0;
}
if (args.Contains("--draw"))
{
    var i = Array.IndexOf(args, "--draw-shots");
    Console.WriteLine(DrawBench.Run(i >= 0 && i + 1 < args.Length ? args[i + 1] : null));
    return 0;
}
if (args.Contains("--scale") || args.Contains("--stage") || args.Contains("--limit") || args.Contains("--form"))
{
    var row = new List<string>();
    void Add(string k, string v) => row.Add(k + "=" + v);
    var ci = System.Globalization.CultureInfo.InvariantCulture;
    if (args.Contains("--stage")) QuickRun.AddStage(Add, ci);
    if (args.Contains("--limit")) QuickRun.AddLimit(Add, ci);
    if (args.Contains("--form")) QuickRun.AddFormation(Add, ci);
    if (args.Contains("--scale")) QuickRun.AddScaling(Add, ci);
    Console.WriteLine(string.Join(' ', row));
    return 0;
}
if (args.Contains("--first-frame"))
{
    using var screen = VirtualScreen.Open();
    var f = screen.Display is { } d ? FirstFrame.Measure(d) : null;
    Console.WriteLine(f is { } g ? FormattableString.Invariant($"first_frame_ms={g.FirstFrame:F0} first_frame_exit_ms={g.Exit:F0} first_frame_cold_ms={g.Cold:F0}") : "first_frame_ms=n/a");
    return 0;
}
if (args.Contains("--window"))
{
    using var screen = VirtualScreen.Open();
    Console.WriteLine(screen.Display is { } d ? WindowRun.Measure(d) ?? "window_peak_rss_mb=n/a" : "window_peak_rss_mb=n/a");
    return 0;
}
if (args.Contains("--memory")) { Console.WriteLine(MemoryRun.Run(args.Contains("steady") ? "steady" : "peak")); return 0; }
if (args.Contains("--quick"))
{
    Console.WriteLine(QuickRun.Run(synthetic: args.Contains("--synthetic")));
    return 0;
}
BenchmarkRunner.Run([typeof(GameStressBenchmarks), typeof(StressBenchmarks)], args: args);
return 0;
