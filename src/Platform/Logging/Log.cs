namespace Cubefall.Platform.Logging;

/// <summary>
/// The engine log: hands every line to each of its sinks. A sink that throws is skipped for that line,
/// because a broken log must never take the game down with it. With no sinks it is a silent log.
/// </summary>
public sealed class Log : ILog
{
    private readonly object _gate = new();
    private ILogSink[] _sinks;

    public Log(params ILogSink[] sinks)
    {
        ArgumentNullException.ThrowIfNull(sinks);
        _sinks = (ILogSink[])sinks.Clone();
    }

    /// <summary>The sinks in the order they are written to.</summary>
    public IReadOnlyList<ILogSink> Sinks => Volatile.Read(ref _sinks);

    /// <summary>Adds a sink, for example the file sink once the data directory is known.</summary>
    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
        {
            // Copy-on-write, so a line being written on another thread never sees a half-grown array.
            var grown = new ILogSink[_sinks.Length + 1];
            Array.Copy(_sinks, grown, _sinks.Length);
            grown[^1] = sink;
            Volatile.Write(ref _sinks, grown);
        }
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public bool IsEnabled(LogLevel level)
    {
        var sinks = Volatile.Read(ref _sinks);
        for (var i = 0; i < sinks.Length; i++)
        {
            if (level >= sinks[i].Level)
            {
                return true;
            }
        }
        return false;
    }

    public void Write(LogLevel level, string message)
    {
        message ??= string.Empty;
        var sinks = Volatile.Read(ref _sinks);
        for (var i = 0; i < sinks.Length; i++)
        {
            if (level < sinks[i].Level)
            {
                continue;
            }
            try
            {
                sinks[i].Write(level, message);
            }
#pragma warning disable CA1031 // A failing sink is dropped for this line on purpose.
            catch (Exception)
#pragma warning restore CA1031
            {
            }
        }
    }
}
