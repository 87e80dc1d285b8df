using System.Globalization;
using System.Text;

namespace Cubefall.Platform.Logging;

/// <summary>
/// Appends "yyyy-MM-dd HH:mm:ss.fff LEVEL message" lines to a file. The game's thread only puts the
/// line, its level and the time into a ring made up front; a background writer formats the lines,
/// writes them and flushes after each batch, so a log line costs the frame neither a disk write nor an
/// allocation. <see cref="Flush"/> waits until everything written so far is on disk; disposing writes
/// what is left. When the ring is full the game's thread waits for room rather than lose a line. If
/// the file cannot be opened (read-only disk, bad path) or a write fails, the sink goes quiet and drops
/// lines rather than throw into the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The usual file name inside the data directory.</summary>
    public const string DefaultFileName = "cubefall.log";

    public const int DefaultCapacity = 1024;

    private readonly object _gate = new();
    private readonly Func<DateTime> _now;
    private readonly Entry[] _ring;
    private readonly char[] _stamp = new char[32];
    private readonly Thread? _thread;
    private StreamWriter? _writer;
    private int _head;
    private int _count;
    private long _queued;
    private long _written;
    private long _flushed;
    private bool _stopping;

    private struct Entry
    {
        public LogLevel Level;
        public string Message;
        public DateTime Time;
    }

    /// <param name="path">The log file; created if missing, appended to otherwise.</param>
    /// <param name="now">Clock for the timestamps; local wall time when null.</param>
    /// <param name="level">The lowest level written.</param>
    /// <param name="capacity">Lines the ring holds before the game's thread waits for the writer.</param>
    public FileLogSink(string path, Func<DateTime>? now = null, LogLevel level = LogLevel.Debug, int capacity = DefaultCapacity)
    {
        Path = path;
        Level = level;
        _now = now ?? (() => DateTime.Now);
        _ring = new Entry[Math.Max(1, capacity)];
        try
        {
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _writer = new StreamWriter(stream, new UTF8Encoding(false));
        }
#pragma warning disable CA1031 // Any failure to open means: no file log this run.
        catch (Exception)
#pragma warning restore CA1031
        {
            _writer = null;
            return;
        }
        _thread = new Thread(WriteLoop) { IsBackground = true, Name = "log writer" };
        _thread.Start();
    }

    public string Path { get; }

    public LogLevel Level { get; }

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
    public static FileLogSink InDirectory(string dataDirectory, Func<DateTime>? now = null, LogLevel level = LogLevel.Debug) =>
        new(System.IO.Path.Combine(dataDirectory, DefaultFileName), now, level);

    public void Write(LogLevel level, string message)
    {
        if (level < Level)
        {
            return;
        }
        var time = _now();
        lock (_gate)
        {
            while (_writer is not null && _count == _ring.Length && !_stopping)
            {
                Monitor.Wait(_gate);
            }
            if (_writer is null || _stopping)
            {
                return;
            }
            ref var entry = ref _ring[(_head + _count) % _ring.Length];
            entry.Level = level;
            entry.Message = message;
            entry.Time = time;
            _count++;
            _queued++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every line written before the call is in the file (or the file has gone quiet).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            var target = _queued;
            while (_writer is not null && _flushed < target)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    private void WriteLoop()
    {
        while (true)
        {
            Entry entry;
            StreamWriter? writer;
            lock (_gate)
            {
                while (_count == 0 && !_stopping)
                {
                    Monitor.Wait(_gate);
                }
                writer = _writer;
                if (_count == 0 || writer is null)
                {
                    return;
                }
                entry = _ring[_head];
                _ring[_head] = default;
                _head = (_head + 1) % _ring.Length;
                _count--;
                Monitor.PulseAll(_gate);
            }
            // Only this thread touches the writer while the sink is open.
            var ok = WriteLine(writer, entry);
            lock (_gate)
            {
                if (!ok)
                {
                    CloseQuietly();
                    Monitor.PulseAll(_gate);
                    return;
                }
                _written++;
                if (_count == 0)
                {
                    ok = FlushQuietly(writer);
                    _flushed = _written;
                }
                if (!ok)
                {
                    CloseQuietly();
                }
                Monitor.PulseAll(_gate);
                if (!ok)
                {
                    return;
                }
            }
        }
    }

    private bool WriteLine(StreamWriter writer, in Entry entry)
    {
        try
        {
            if (entry.Time.TryFormat(_stamp, out var length, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
            {
                writer.Write(_stamp.AsSpan(0, length));
            }
            writer.Write(entry.Level switch
            {
                LogLevel.Debug => " DEBUG ",
                LogLevel.Info => " INFO ",
                _ => " ERROR ",
            });
            writer.WriteLine(entry.Message);
            return true;
        }
#pragma warning disable CA1031 // Disk full or file gone: stop logging to it, keep the game running.
        catch (Exception)
#pragma warning restore CA1031
        {
            return false;
        }
    }

    private static bool FlushQuietly(StreamWriter writer)
    {
        try
        {
            writer.Flush();
            return true;
        }
#pragma warning disable CA1031 // As for a failed write.
        catch (Exception)
#pragma warning restore CA1031
        {
            return false;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping)
            {
                return;
            }
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        // The writer drains the ring before it stops.
        _thread?.Join();
        lock (_gate)
        {
            CloseQuietly();
            Monitor.PulseAll(_gate);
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
