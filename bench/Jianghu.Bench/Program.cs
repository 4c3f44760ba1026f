using BenchmarkDotNet.Running;
using Jianghu.Bench;

if (args.Contains("--profile")) { ProfileRun.Run(); return 0; }
if (args.Contains("--quick"))
{
    Console.WriteLine(QuickRun.Run(synthetic: args.Contains("--synthetic")));
    return 0;
}
BenchmarkRunner.Run([typeof(GameStressBenchmarks), typeof(StressBenchmarks)], args: args);
return 0;
