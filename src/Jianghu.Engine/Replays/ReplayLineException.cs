namespace Jianghu.Engine.Replays;

/// <summary>A problem found at a line of a replay, or (line 0) in the file as a whole, which the loader words into its refusal.</summary>
internal sealed class ReplayLineException(int line, string problem) : Exception(problem)
{
    /// <summary>At the line being read, which the reader fills in.</summary>
    public const int Here = -1;

    public int Line { get; } = line;
}
