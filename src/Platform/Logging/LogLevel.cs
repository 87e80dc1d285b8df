namespace Cubefall.Platform.Logging;

/// <summary>How loud a log line is. Debug is chatter we only want while hunting a bug.</summary>
public enum LogLevel
{
    Debug,
    Info,
    Error,
}
