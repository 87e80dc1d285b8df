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
                    WriteLine(_out ?? Console.Out, "[debug] ", message);
                }

                break;
            case LogLevel.Info:
                WriteLine(_out ?? Console.Out, "[info] ", message);
                break;
            default:
                WriteLine(_error ?? Console.Error, "[error] ", message);
                break;
        }
    }

    // Each line is put together in one buffer kept from line to line and handed over in one call, as a
    // joined string would be: a line allocates nothing once the buffer has grown to it.
    private readonly Lock _gate = new();
    private char[] _line = new char[256];

    private void WriteLine(TextWriter writer, string tag, string message)
    {
        lock (_gate)
        {
            var length = tag.Length + message.Length;
            if (_line.Length < length)
            {
                _line = new char[Math.Max(length, _line.Length * 2)];
            }
            tag.CopyTo(_line);
            message.CopyTo(_line.AsSpan(tag.Length));
            writer.WriteLine(_line.AsSpan(0, length));
        }
    }
}
