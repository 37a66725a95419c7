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

    /// <summary>Longest entry kept whole; the rest is dropped with a count, so no outside text floods the log.</summary>
    public const int MaxEntryLength = 4000;

    private static void Write(LogKind kind, string text, object? context)
    {
        text = Clean(text);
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

    /// <summary>
    /// Entries often carry outside text (addresses, names, replies): invisible format characters (a right-to-left
    /// override, zero-width marks) and control characters become '?', so a line always reads as what it is.
    /// </summary>
    internal static string Clean(string text)
    {
        int i = 0;
        for (; i < text.Length; i++)
            if (IsHidden(text[i])) break;
        if (i == text.Length && text.Length <= MaxEntryLength) return text;
        var length = Math.Min(text.Length, MaxEntryLength);
        var sb = new System.Text.StringBuilder(length + 32);
        for (int k = 0; k < length; k++) sb.Append(IsHidden(text[k]) ? '?' : text[k]);
        if (text.Length > length) sb.Append("... (").Append(text.Length - length).Append(" more characters)");
        return sb.ToString();
    }

    private static bool IsHidden(char c) =>
        c < ' ' ? c is not ('\n' or '\t' or '\r')
        : c >= '\u007f' && (c <= '\u009f' || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format);
}
