using BenchmarkDotNet.Running;
using Jianghu.Bench;

// Modes the quick run starts as processes of their own; --profile steps the stress stage for a profiler.
if (args.Contains("--profile")) { ProfileRun.Run(); return 0; }
if (args.Contains("--draw"))
{
    var i = Array.IndexOf(args, "--draw-shots");
    Console.WriteLine(DrawBench.Run(i >= 0 && i + 1 < args.Length ? args[i + 1] : null));
    return 0;
}
if (args.Contains("--first-frame"))
{
    using var screen = VirtualScreen.Open();
    var f = screen.Display is { } d ? FirstFrame.Measure(d) : null;
    Console.WriteLine(f is { } g ? FormattableString.Invariant($"first_frame_ms={g.FirstFrame:F0} first_frame_exit_ms={g.Exit:F0} first_frame_cold_ms={g.Cold:F0}") : "first_frame_ms=n/a");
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
