namespace Kestra.Engine;

/// <summary>One line of a world's log, kept so tests and tools can read what happened.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, long Frame);
