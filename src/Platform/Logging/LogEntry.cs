namespace Cubefall.Platform.Logging;

/// <summary>One line kept by <see cref="MemoryLogSink"/>.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);
