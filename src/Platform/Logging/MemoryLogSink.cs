namespace Cubefall.Platform.Logging;

/// <summary>
/// Keeps the last lines in a ring of fixed size, for tests and play scripts to read back: once full,
/// each new line takes the place of the oldest, so a long session neither grows nor allocates per
/// line. Safe to write from any thread.
/// </summary>
public sealed class MemoryLogSink : ILogSink
{
    /// <summary>Enough for any test or script run; a session keeps its last lines.</summary>
    public const int DefaultCapacity = 16384;

    private readonly object _gate = new();
    private readonly LogEntry[] _ring;
    private int _head;
    private int _count;

    /// <param name="capacity">Lines kept; older ones make room.</param>
    /// <param name="level">The lowest level kept.</param>
    public MemoryLogSink(int capacity = DefaultCapacity, LogLevel level = LogLevel.Debug)
    {
        _ring = new LogEntry[Math.Max(1, capacity)];
        Level = level;
    }

    public LogLevel Level { get; }

    public int Capacity => _ring.Length;

    /// <summary>A snapshot of the lines kept, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                var result = new LogEntry[_count];
                for (var i = 0; i < _count; i++)
                {
                    result[i] = At(i);
                }
                return result;
            }
        }
    }

    public IReadOnlyList<string> Errors => Messages(LogLevel.Error);

    public IReadOnlyList<string> Infos => Messages(LogLevel.Info);

    public IReadOnlyList<string> Debugs => Messages(LogLevel.Debug);

    public void Write(LogLevel level, string message)
    {
        if (level < Level)
        {
            return;
        }
        lock (_gate)
        {
            if (_count < _ring.Length)
            {
                _ring[(_head + _count) % _ring.Length] = new LogEntry(level, message);
                _count++;
            }
            else
            {
                _ring[_head] = new LogEntry(level, message);
                _head = (_head + 1) % _ring.Length;
            }
        }
    }

    /// <summary>Whether any line kept, of any level, contains the fragment (ordinal comparison).</summary>
    public bool Contains(string fragment)
    {
        lock (_gate)
        {
            for (var i = 0; i < _count; i++)
            {
                if (At(i).Message.Contains(fragment, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            Array.Clear(_ring);
            _head = 0;
            _count = 0;
        }
    }

    private LogEntry At(int i) => _ring[(_head + i) % _ring.Length];

    private string[] Messages(LogLevel level)
    {
        lock (_gate)
        {
            var result = new List<string>();
            for (var i = 0; i < _count; i++)
            {
                var entry = At(i);
                if (entry.Level == level)
                {
                    result.Add(entry.Message);
                }
            }
            return result.ToArray();
        }
    }
}
