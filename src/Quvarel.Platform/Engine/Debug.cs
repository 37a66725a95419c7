namespace Quvarel.Platform.Engine;

public enum LogKind { Message, Warning, Error, Exception }

/// <summary>One entry of the engine log.</summary>
public readonly record struct LogEntry(LogKind Kind, string Text, object? Context);

/// <summary>The engine's log channel. Writes to stderr and to any listeners (tests capture entries here).</summary>
public static class Debug
{
    private static readonly object Gate = new();

    /// <summary>Raised for every entry, on the thread that logged it.</summary>
    public static event Action<LogEntry>? EntryLogged;

    /// <summary>When false nothing is echoed to stderr; listeners still receive entries.</summary>
    public static bool EchoToConsole { get; set; } = true;

    public static void Log(object? message, object? context = null) => Write(LogKind.Message, message?.ToString() ?? "Null", context);
    public static void LogWarning(object? message, object? context = null) => Write(LogKind.Warning, message?.ToString() ?? "Null", context);
    public static void LogError(object? message, object? context = null) => Write(LogKind.Error, message?.ToString() ?? "Null", context);
    public static void LogException(Exception exception, object? context = null) => Write(LogKind.Exception, exception.ToString(), context);

    private static void Write(LogKind kind, string text, object? context)
    {
        if (EchoToConsole)
        {
            var prefix = kind switch
            {
                LogKind.Warning => "[warn] ",
                LogKind.Error => "[error] ",
                LogKind.Exception => "[exception] ",
                _ => "",
            };
            lock (Gate) Console.Error.WriteLine(prefix + text);
        }
        EntryLogged?.Invoke(new LogEntry(kind, text, context));
    }
}
