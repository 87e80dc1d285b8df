namespace Cubefall.Platform.Logging;

/// <summary>One place log lines end up (console, file, memory). A sink decides itself which levels it keeps.</summary>
public interface ILogSink
{
    /// <summary>The lowest level this sink writes; the log hands it nothing below, and builds no line nobody writes.</summary>
    LogLevel Level => LogLevel.Debug;

    void Write(LogLevel level, string message);
}
