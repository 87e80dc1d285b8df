namespace Cubefall.Platform.Logging;

/// <summary>The engine log: progress notes at information level, problems at error level.</summary>
public interface ILog
{
    void Debug(string message);
    void Info(string message);
    void Error(string message);

    /// <summary>Whether a line of this level is written anywhere; a caller that would build a line checks first.</summary>
    bool IsEnabled(LogLevel level);
}
