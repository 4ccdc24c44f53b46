/*
 * Carries one line's level, text and frame from Log to its readers.
 */
namespace Engine;

public readonly record struct LogEntry(LogLevel level, string message, int frame);
