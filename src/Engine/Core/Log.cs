using System.Diagnostics;

namespace Glossworks.Engine;

public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    Exception = 4,
}

public readonly record struct LogEntry(LogLevel Level, string Message, string? StackTrace);

/// <summary>
/// The engine's log. Every entry goes to <see cref="MessageLogged"/> (whatever its level) and, at or above
/// <see cref="ConsoleLevel"/>, to standard error.
/// </summary>
public static class Log
{
    /// <summary>Raised for every entry, on the thread that logged it.</summary>
    public static event Action<LogEntry>? MessageLogged;

    public static LogLevel ConsoleLevel { get; set; } =
        Environment.GetEnvironmentVariable("GLOSSWORKS_LOG") is { } v && Enum.TryParse<LogLevel>(v, true, out var l)
            ? l
            : LogLevel.Info;

    /// <summary>Whether debug-level lines are worth building at all (they are always offered to subscribers).</summary>
    public static bool IsDebugEnabled => ConsoleLevel == LogLevel.Debug || MessageLogged != null;

    /// <summary>The build's debug flag; gates informational lines some managers print.</summary>
    public static bool IsDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    public static void Debug(string message) => Write(LogLevel.Debug, message, null);
    public static void Info(string message) => Write(LogLevel.Info, message, null);
    public static void Warning(string message) => Write(LogLevel.Warning, message, null);
    public static void Error(string message) => Write(LogLevel.Error, message, null);

    public static void Exception(Exception e, string? context = null)
    {
        var message = context == null ? $"{e.GetType().Name}: {e.Message}" : $"{context}: {e.GetType().Name}: {e.Message}";
        Write(LogLevel.Exception, message, e.StackTrace ?? new StackTrace(1, false).ToString());
    }

    private static readonly object ConsoleLock = new();

    private static void Write(LogLevel level, string message, string? stack)
    {
        var entry = new LogEntry(level, message, stack);
        if (level >= ConsoleLevel)
        {
            lock (ConsoleLock)
            {
                Console.Error.WriteLine($"[{Label(level)}] {message}");
                if (stack != null && level >= LogLevel.Exception) Console.Error.WriteLine(stack);
            }
        }
        var handlers = MessageLogged;
        if (handlers == null) return;
        // Enumerated in place: a listener is always there in play, and a list copy per line would be garbage.
        foreach (var d in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                d(entry);
            }
            catch (Exception e)
            {
                // A failing subscriber must not take the log down with it.
                lock (ConsoleLock) Console.Error.WriteLine($"[error] log subscriber threw: {e.Message}");
            }
        }
    }

    private static string Label(LogLevel l) => l switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "exception",
    };
}
