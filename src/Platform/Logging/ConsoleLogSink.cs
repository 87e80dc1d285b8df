namespace Cubefall.Platform.Logging;

/// <summary>
/// Writes to the terminal: information to standard output, errors to standard error (so a shell redirect
/// of stdout still shows problems). Debug lines only when asked for, they are noisy.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? _out;
    private readonly TextWriter? _error;

    /// <param name="debugEnabled">Whether Debug lines are written too.</param>
    /// <param name="output">Writer for Debug and Info lines; the console's standard output when null.</param>
    /// <param name="error">Writer for Error lines; the console's standard error when null.</param>
    public ConsoleLogSink(bool debugEnabled = false, TextWriter? output = null, TextWriter? error = null)
    {
        DebugEnabled = debugEnabled;
        _out = output;
        _error = error;
    }

    public bool DebugEnabled { get; set; }

    public LogLevel Level => DebugEnabled ? LogLevel.Debug : LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        switch (level)
        {
            case LogLevel.Debug:
                if (DebugEnabled)
                {
                    (_out ?? Console.Out).WriteLine("[debug] " + message);
                }

                break;
            case LogLevel.Info:
                (_out ?? Console.Out).WriteLine("[info] " + message);
                break;
            default:
                (_error ?? Console.Error).WriteLine("[error] " + message);
                break;
        }
    }
}
