/*
 * Defines the logging contract: an implementer supplies only Write, and the extension methods
 * route each kind of message to it.
 */
namespace Jianghu.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine's diagnostic log.</summary>
public interface ILog
{
    void Write(LogLevel level, string message, Exception? exception = null);
}

public static class LogExtensions
{
    public static void Info(this ILog log, string message) => log.Write(LogLevel.Info, message);
    public static void Warning(this ILog log, string message) => log.Write(LogLevel.Warning, message);
    public static void Error(this ILog log, string message) => log.Write(LogLevel.Error, message);
    /// <summary>
    /// The line shows only the exception's message; the exception object goes along for logs that
    /// keep or print it.
    /// </summary>
    public static void Exception(this ILog log, string where, Exception ex) => log.Write(LogLevel.Error, $"exception in {where}: {ex.Message}", ex);
}
