using System.Globalization;
using System.Text;

namespace Cubefall.Platform.Logging;

/// <summary>
/// Appends "yyyy-MM-dd HH:mm:ss.fff LEVEL message" lines to a file, flushed line by line so a crash keeps
/// everything up to the last line. If the file cannot be opened (read-only disk, bad path) or a write fails,
/// the sink goes quiet and drops lines rather than throw into the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The usual file name inside the data directory.</summary>
    public const string DefaultFileName = "cubefall.log";

    private readonly object _gate = new();
    private readonly Func<DateTime> _now;
    private StreamWriter? _writer;

    /// <param name="path">The log file; created if missing, appended to otherwise.</param>
    /// <param name="now">Clock for the timestamps; local wall time when null.</param>
    public FileLogSink(string path, Func<DateTime>? now = null)
    {
        Path = path;
        _now = now ?? (() => DateTime.Now);
        try
        {
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
#pragma warning disable CA1031 // Any failure to open means: no file log this run.
        catch (Exception)
#pragma warning restore CA1031
        {
            _writer = null;
        }
    }

    public string Path { get; }

    /// <summary>False when the file could not be opened or a write failed; lines are dropped then.</summary>
    public bool IsOpen
    {
        get
        {
            lock (_gate)
            {
                return _writer is not null;
            }
        }
    }

    /// <summary>A sink for <see cref="DefaultFileName"/> in the given data directory.</summary>
    public static FileLogSink InDirectory(string dataDirectory, Func<DateTime>? now = null) =>
        new(System.IO.Path.Combine(dataDirectory, DefaultFileName), now);

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_writer is null)
            {
                return;
            }

            var label = level switch
            {
                LogLevel.Debug => "DEBUG",
                LogLevel.Info => "INFO",
                _ => "ERROR",
            };
            try
            {
                _writer.WriteLine(_now().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + label + " " + message);
            }
#pragma warning disable CA1031 // Disk full or file gone: stop logging to it, keep the game running.
            catch (Exception)
#pragma warning restore CA1031
            {
                CloseQuietly();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            CloseQuietly();
        }
    }

    private void CloseQuietly()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
#pragma warning disable CA1031 // Closing a broken file may fail again; nothing left to do about it.
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }
}
