namespace Engine;

/// <summary>
/// The engine log: every line at or above <see cref="level"/> is kept in memory for tests (the last
/// <see cref="Capacity"/> lines) and handed to the host's sinks; a line below it is not made at all.
/// </summary>
public static class Log
{
    public const int Capacity = 2000;
    public const LogLevel DefaultLevel = LogLevel.Info;
    static readonly Queue<LogEntry> entries = new();

    /// <summary>The lowest level kept (<see cref="LogLevel.Debug"/> keeps every line).</summary>
    public static LogLevel level = DefaultLevel;

    /// <summary>The host writes lines from here (the desktop to its console and log file); tests read <see cref="Entries"/>.</summary>
    public static event Action<LogEntry>? Written;

    public static IReadOnlyCollection<LogEntry> Entries => entries;

    public static bool IsEnabled(LogLevel l) => l >= level;

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>A debug line whose text is formatted only when debug lines are kept.</summary>
    public static void Debug(ref DebugMessage message)
    {
        if (IsEnabled(LogLevel.Debug)) Write(LogLevel.Debug, message.ToStringAndClear());
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"{where}: {e.GetType().Name}: {e.Message}");

    public static bool Contains(string text, LogLevel? level = null) =>
        entries.Any(e => e.message.Contains(text, StringComparison.Ordinal) && (level is null || e.level == level));

    public static void Clear() => entries.Clear();

    static void Write(LogLevel l, string message)
    {
        if (!IsEnabled(l)) return;
        var entry = new LogEntry(l, message, Time.frameCount);
        entries.Enqueue(entry);
        while (entries.Count > Capacity) entries.Dequeue();
        Written?.Invoke(entry);
    }

    internal static void Reset()
    {
        entries.Clear();
        level = DefaultLevel;
    }
}
