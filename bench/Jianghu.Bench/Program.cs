using BenchmarkDotNet.Running;
using Jianghu.Bench;

if (args.Contains("--quick"))
{
    Console.WriteLine(QuickRun.Run());
    return 0;
}
BenchmarkRunner.Run([typeof(StressBenchmarks), typeof(GameStressBenchmarks)], args: args);
return 0;
