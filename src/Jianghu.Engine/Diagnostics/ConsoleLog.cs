namespace Jianghu.Engine.Diagnostics;

/// <summary>
/// Writes to standard error (or <paramref name="output"/>); information lines only when verbose. Every
/// line is made printable and cut short (<see cref="LogText"/>), so a file's raw bytes never reach a
/// terminal. A warning or error written before is not written again: it is counted, and
/// <see cref="WriteRepeats"/> says how often each came back.
/// </summary>
public sealed class ConsoleLog(bool verbose = false, TextWriter? output = null) : ILog
{
    /// <summary>The longest line written; a longer message is cut.</summary>
    public const int MaxLine = 1000;

    // Past this many different lines, new ones are written without being remembered.
    private const int Remembered = 1000;

    private readonly Dictionary<string, int> repeats = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    private TextWriter Output => output ?? Console.Error;

    public void Write(LogLevel level, string message, Exception? exception = null)
    {
        if (level == LogLevel.Info && !verbose) return;
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        var line = prefix + LogText.Printable(message, MaxLine);
        lock (gate)
        {
            if (level != LogLevel.Info)
            {
                if (repeats.TryGetValue(line, out var n))
                {
                    repeats[line] = n + 1;
                    return;
                }
                if (repeats.Count < Remembered) repeats[line] = 0;
            }
            Output.WriteLine(line);
            if (exception != null && verbose) Output.WriteLine(exception);
        }
    }

    /// <summary>One line for each warning or error that came back since it was written, with how often; the counts start again.</summary>
    public void WriteRepeats()
    {
        lock (gate)
        {
            foreach (var (line, n) in repeats)
                if (n > 0) Output.WriteLine($"{line} (and {n} more {(n == 1 ? "time" : "times")})");
            foreach (var line in repeats.Keys.ToList()) repeats[line] = 0;
        }
    }
}
