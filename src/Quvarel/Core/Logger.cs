/*
 * Forwards messages, warnings, errors and exceptions to the engine's Debug, each call first
 * testing two static fields that the whole program shares. The test runs anew on each call, so a
 * change to either field, such as the one LoggerOverride makes from a scene, counts from the next
 * call on. A call that fails the test returns without a sign to its caller.
 */
using Quvarel.Platform.Engine;

namespace Quvarel.Core;

/// <summary>The game's one gate to the engine log: passes a message only when switched on and within the level.</summary>
public static class Logger
{
    /// <summary>Most verbose severity that passes: 0 errors, 1 warnings, 2+ messages; negative passes nothing.</summary>
    public static int logLevel = 2;

    /// <summary>Master switch.</summary>
    public static bool enableLog = true;

    /// <summary>
    /// With logLevel 1 this drops the message, while warnings and errors still pass. The caller has
    /// already built its text by then, so a dropped call still pays for any concatenation.
    /// </summary>
    public static void Log(object? message) { if (enableLog && logLevel >= 2) Debug.Log(message); }
    public static void Log(object? message, Component? context) { if (enableLog && logLevel >= 2) Debug.Log(message, context); }
    public static void Log(object? message, GameObject? context) { if (enableLog && logLevel >= 2) Debug.Log(message, context); }
    /// <summary>
    /// Formatting happens inside the test: a dropped call skips its cost, and a malformed format
    /// throws FormatException only when the level lets it through. Literal braces must be doubled
    /// here, unlike in Log.
    /// </summary>
    public static void LogFormat(string format, params object?[] args) { if (enableLog && logLevel >= 2) Debug.Log(string.Format(format, args)); }
    /// <summary>
    /// The context comes first because a params array must be the last parameter.
    /// </summary>
    public static void LogFormat(Component? context, string format, params object?[] args) { if (enableLog && logLevel >= 2) Debug.Log(string.Format(format, args), context); }
    public static void LogFormat(GameObject? context, string format, params object?[] args) { if (enableLog && logLevel >= 2) Debug.Log(string.Format(format, args), context); }

    /// <summary>
    /// Needs level 1 or more, so logLevel 0 silences warnings and leaves errors.
    /// </summary>
    public static void LogWarning(object? message) { if (enableLog && logLevel >= 1) Debug.LogWarning(message); }
    public static void LogWarning(object? message, Component? context) { if (enableLog && logLevel >= 1) Debug.LogWarning(message, context); }
    public static void LogWarning(object? message, GameObject? context) { if (enableLog && logLevel >= 1) Debug.LogWarning(message, context); }
    public static void LogWarningFormat(string format, params object?[] args) { if (enableLog && logLevel >= 1) Debug.LogWarning(string.Format(format, args)); }
    public static void LogWarningFormat(Component? context, string format, params object?[] args) { if (enableLog && logLevel >= 1) Debug.LogWarning(string.Format(format, args), context); }
    public static void LogWarningFormat(GameObject? context, string format, params object?[] args) { if (enableLog && logLevel >= 1) Debug.LogWarning(string.Format(format, args), context); }

    /// <summary>
    /// Zero is the lowest threshold: only a negative logLevel or enableLog set to false stops
    /// errors.
    /// </summary>
    public static void LogError(object? message) { if (enableLog && logLevel >= 0) Debug.LogError(message); }
    public static void LogError(object? message, Component? context) { if (enableLog && logLevel >= 0) Debug.LogError(message, context); }
    public static void LogError(object? message, GameObject? context) { if (enableLog && logLevel >= 0) Debug.LogError(message, context); }
    public static void LogErrorFormat(string format, params object?[] args) { if (enableLog && logLevel >= 0) Debug.LogError(string.Format(format, args)); }
    public static void LogErrorFormat(Component? context, string format, params object?[] args) { if (enableLog && logLevel >= 0) Debug.LogError(string.Format(format, args), context); }
    public static void LogErrorFormat(GameObject? context, string format, params object?[] args) { if (enableLog && logLevel >= 0) Debug.LogError(string.Format(format, args), context); }

    /// <summary>
    /// Shares the threshold of errors, so logLevel -1 hides exceptions too. The exception object
    /// itself is handed on, not just its message, and is not rethrown here.
    /// </summary>
    public static void LogException(Exception exception) { if (enableLog && logLevel >= 0) Debug.LogException(exception); }
    public static void LogException(Exception exception, Component? context) { if (enableLog && logLevel >= 0) Debug.LogException(exception, context); }
    public static void LogException(Exception exception, GameObject? context) { if (enableLog && logLevel >= 0) Debug.LogException(exception, context); }
}
