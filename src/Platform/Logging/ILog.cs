namespace Cubefall.Platform.Logging;

/// <summary>The engine log: progress notes at information level, problems at error level.</summary>
public interface ILog
{
    void Debug(string message);
    void Info(string message);
    void Error(string message);
}
