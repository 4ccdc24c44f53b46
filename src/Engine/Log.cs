namespace Engine;

/// <summary>The engine log: kept in memory for tests (the last <see cref="Capacity"/> lines) and handed to the host's sink.</summary>
public static class Log
{
    public const int Capacity = 2000;
    static readonly Queue<LogEntry> entries = new();

    /// <summary>The host prints lines here (the desktop to stdout); tests read <see cref="Entries"/>.</summary>
    public static event Action<LogEntry>? Written;

    public static IReadOnlyCollection<LogEntry> Entries => entries;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"{where}: {e.GetType().Name}: {e.Message}");

    public static bool Contains(string text, LogLevel? level = null) =>
        entries.Any(e => e.message.Contains(text, StringComparison.Ordinal) && (level is null || e.level == level));

    public static void Clear() => entries.Clear();

    static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, Time.frameCount);
        entries.Enqueue(entry);
        while (entries.Count > Capacity) entries.Dequeue();
        Written?.Invoke(entry);
    }

    internal static void Reset() => entries.Clear();
}
