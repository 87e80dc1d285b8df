namespace Cubefall.Platform.Logging;

/// <summary>Keeps every line, all levels, for tests to read back. Safe to write from any thread.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = [];

    /// <summary>A snapshot of every line so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return _entries.ToArray();
            }
        }
    }

    public IReadOnlyList<string> Errors => Messages(LogLevel.Error);

    public IReadOnlyList<string> Infos => Messages(LogLevel.Info);

    public IReadOnlyList<string> Debugs => Messages(LogLevel.Debug);

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            _entries.Add(new LogEntry(level, message));
        }
    }

    /// <summary>Whether any line, of any level, contains the fragment (ordinal comparison).</summary>
    public bool Contains(string fragment)
    {
        lock (_gate)
        {
            foreach (var entry in _entries)
            {
                if (entry.Message.Contains(fragment, StringComparison.Ordinal))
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
            _entries.Clear();
        }
    }

    private string[] Messages(LogLevel level)
    {
        lock (_gate)
        {
            var result = new List<string>();
            foreach (var entry in _entries)
            {
                if (entry.Level == level)
                {
                    result.Add(entry.Message);
                }
            }

            return result.ToArray();
        }
    }
}
