namespace Cubefall.Platform.Logging;

/// <summary>One place log lines end up (console, file, memory). A sink decides itself which levels it keeps.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
