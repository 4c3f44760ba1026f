/*
 * Turns each log call into a prefixed line on standard error; the verbose flag also decides
 * whether an exception's full text follows its message.
 */
namespace Jianghu.Engine.Diagnostics;

/// <summary>Writes to standard error; information lines only when verbose.</summary>
public sealed class ConsoleLog(bool verbose = false) : ILog
{
    public void Write(LogLevel level, string message, Exception? exception = null)
    {
        if (level == LogLevel.Info && !verbose) return;
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        Console.Error.WriteLine(prefix + message);
        if (exception != null && verbose) Console.Error.WriteLine(exception);
    }
}
