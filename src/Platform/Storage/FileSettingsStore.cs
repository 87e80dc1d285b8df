using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cubefall.Platform.Json;
using Cubefall.Platform.Logging;
using Cubefall.Platform.Scheduling;

namespace Cubefall.Platform.Storage;

/// <summary>
/// The desktop settings store: <c>settings.json</c> in the data directory, one JSON object mapping each key
/// to a number (an integer setting) or a string (a text setting). Read once when constructed; written only by <see cref="Save"/>.
/// <para>
/// Save takes a copy of the settings on the calling thread and writes it on a background thread, so the frame never
/// waits for the disk; saves that come faster than the disk are merged into the newest one, and <see cref="Flush"/>
/// (and <see cref="Dispose"/>, at exit) waits until it is written. A write goes to <c>settings.json.tmp</c>, is flushed
/// to the disk, renamed over the old file and the directory is synced, so a kill or power cut leaves either the old
/// file or the new one, never half of one.
/// </para>
/// <para>
/// A file it cannot understand (not JSON, not an object, not UTF-8, over 1 MiB) is moved aside to
/// <c>settings.json.corrupt-yyyyMMdd-HHmmss</c> with an error in the log, and the store starts empty. A single value
/// it cannot use (true, 1.5, null, a list) is left out, and a copy of the file is kept under the same name before the
/// first save that would drop it; so is one before a save that replaces a text that is not a number by a number.
/// If the file cannot even be read or moved, or it or the temporary file is not a regular file, the store refuses to
/// save over it and says so in <see cref="SaveProblem"/>.
/// </para>
/// </summary>
public sealed class FileSettingsStore : ISettingsStore, IDisposable
{
    public const string FileName = "settings.json";

    /// <summary>A larger file is no settings file of this game: it is treated as corrupt rather than read on every start.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps Chinese texts readable in the file; the file is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly IComparer<KeyValuePair<string, SettingValue>> ByKey = new SettingKeyOrder();

    private readonly SettingsMap _map = new();
    private readonly ILog _log;
    private readonly Func<DateTime> _now;
    private readonly object _gate = new();
    private readonly ThreadPoolWork _writeWork;

    // Two snapshot buffers, swapped under the gate: the game's thread fills one while the writer
    // serialises the other, so a save copies references and allocates nothing once both have grown.
    private List<KeyValuePair<string, SettingValue>> _pending = [];
    private List<KeyValuePair<string, SettingValue>> _serialising = [];
    private bool _hasPending;
    private bool _writing;

    // The writer's own: the bytes of the file, reused from one write to the next.
    private readonly ArrayBufferWriter<byte> _bytes = new(1024);
    private Utf8JsonWriter? _json;
    private string? _saveProblem;
    private string? _copyReason;
    private bool _refusalLogged;
    private int _writes;

    /// <param name="dataDirectory">The directory holding settings.json; created on the first save if missing.</param>
    /// <param name="log">Where problems with the file are reported.</param>
    /// <param name="now">Clock for the name of a moved-aside file; local wall time when null.</param>
    public FileSettingsStore(string dataDirectory, ILog log, Func<DateTime>? now = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        DataDirectory = dataDirectory;
        FilePath = Path.Combine(dataDirectory, FileName);
        _log = log;
        _now = now ?? (() => DateTime.Now);
        _writeWork = new ThreadPoolWork(WriteLoop);
        Load();
    }

    public string DataDirectory { get; }

    public string FilePath { get; }

    /// <summary>The temporary file a save writes before renaming it over <see cref="FilePath"/>.</summary>
    public string TempPath => FilePath + ".tmp";

    /// <summary>False when saving would destroy something (an unreadable file that could not be moved aside, a path that is no file); saves are refused then.</summary>
    public bool CanSave { get; private set; } = true;

    /// <summary>Where the last unreadable file was moved, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Where the last copy was kept of a file with a value that a save would drop, or null.</summary>
    public string? KeptCopyPath { get; private set; }

    /// <summary>Null while saves reach the disk; otherwise where and why they do not. Set by the background writer too.</summary>
    public string? SaveProblem => Volatile.Read(ref _saveProblem);

    /// <summary>How many keys are set right now.</summary>
    public int Count => _map.Count;

    /// <summary>How many versions of the file were written, for tests of the merging of saves.</summary>
    internal int WriteCount => Volatile.Read(ref _writes);

    /// <summary>Test hook: runs on the writer after the temporary file is complete and before the rename; throw to simulate a crash there.</summary>
    internal Action? BeforeReplaceForTests { get; set; }

    public int GetInt(string key, int defaultValue = 0) => _map.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        if (_map.SetInt(key, value))
        {
            _copyReason ??= $"the text of \"{key}\" was not a number and is replaced by the number {value.ToString(CultureInfo.InvariantCulture)}";
        }
    }

    public string GetString(string key, string defaultValue = "") => _map.GetString(key, defaultValue);

    public void SetString(string key, string value)
    {
        if (_map.SetString(key, value))
        {
            _copyReason ??= $"the number of \"{key}\" is replaced by a text";
        }
    }

    public bool HasKey(string key) => _map.HasKey(key);

    public void DeleteKey(string key) => _map.DeleteKey(key);

    public void DeleteAll() => _map.DeleteAll();

    /// <summary>
    /// Hands every setting to the background writer. Failures are logged, never thrown: the values stay in memory for
    /// the next try. Only a snapshot is taken here; the file's bytes are made on the writer.
    /// </summary>
    public void Save()
    {
        if (!CanSave)
        {
            if (!_refusalLogged)
            {
                _refusalLogged = true;
                _log.Error($"settings: not saved, {SaveProblem}");
            }
            return;
        }

        if (_copyReason is not null)
        {
            // The file on disk still holds the value this save drops: keep it first, in order with the writes before.
            Flush();
            if (!KeepCopy(_copyReason))
            {
                return;
            }
            _copyReason = null;
        }

        lock (_gate)
        {
            // The values are copied now, so later changes wait for the next save.
            _map.CopyTo(_pending);
            _hasPending = true;
            if (!_writing)
            {
                _writing = true;
                _writeWork.Queue();
            }
        }
    }

    /// <summary>Waits until every save so far is on the disk (or has failed and been logged).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            while (_writing)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Writes what is still waiting; the game calls it at exit.</summary>
    public void Dispose() => Flush();

    private void WriteLoop()
    {
        while (true)
        {
            lock (_gate)
            {
                if (!_hasPending)
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                // Saves that came while the last one was written are merged: only the newest is written.
                (_pending, _serialising) = (_serialising, _pending);
                _hasPending = false;
            }
            WriteNow(_serialising);
        }
    }

    private void WriteNow(List<KeyValuePair<string, SettingValue>> entries)
    {
        try
        {
            // Made here, inside the catch: nothing may escape the writer, which runs on a pool thread.
            var bytes = Serialize(entries);
            Directory.CreateDirectory(DataDirectory);
            // Unbuffered: the bytes go to the file in one write, with no buffer made per save.
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                stream.Write(bytes);
                // Flush(true) reaches the disk, not just the OS cache: the rename below must never point at unwritten data.
                stream.Flush(flushToDisk: true);
            }

            BeforeReplaceForTests?.Invoke();
            File.Move(TempPath, FilePath, overwrite: true);
            // The rename itself lives in the directory; without this a power cut may undo it.
            FileProbe.SyncDirectory(DataDirectory);
            Interlocked.Increment(ref _writes);
            Volatile.Write(ref _saveProblem, null);
        }
#pragma warning disable CA1031 // On the writer thread nothing may escape: every failure is logged and told to the player.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            _log.Error($"settings: could not save {FilePath}: {ex.Message}");
            Volatile.Write(ref _saveProblem, $"{FilePath}: {ex.Message}");
            TryDelete(TempPath);
        }
    }

    /// <summary>The file's bytes for a snapshot, made on the writer into its reused buffer.</summary>
    private ReadOnlySpan<byte> Serialize(List<KeyValuePair<string, SettingValue>> entries)
    {
        // Sorted, so two saves of the same settings give the same bytes.
        entries.Sort(ByKey);

        _bytes.ResetWrittenCount();
        if (_json is null)
        {
            _json = new Utf8JsonWriter(_bytes, WriterOptions);
        }
        else
        {
            _json.Reset(_bytes);
        }
        var writer = _json;
        writer.WriteStartObject();
        for (var i = 0; i < entries.Count; i++)
        {
            var (key, value) = entries[i];
            if (value.IsInt)
            {
                writer.WriteNumber(key, value.Int);
            }
            else
            {
                writer.WriteString(key, value.Text);
            }
        }

        writer.WriteEndObject();
        writer.Flush();
        _bytes.GetSpan(1)[0] = (byte)'\n';
        _bytes.Advance(1);
        return _bytes.WrittenSpan;
    }

    private void Load()
    {
        switch (FileProbe.KindOf(TempPath))
        {
            case FileKind.Directory:
                Refuse($"{TempPath} is a directory, where saving writes its temporary file");
                break;
            case FileKind.Other:
                Refuse($"{TempPath} is not a regular file, where saving writes its temporary file");
                break;
        }

        switch (FileProbe.KindOf(FilePath))
        {
            case FileKind.Missing:
                return;
            case FileKind.Directory:
                Refuse($"{FilePath} is a directory, not a settings file");
                return;
            case FileKind.Other:
                // A FIFO would block the start for ever, a device could be endless: never opened.
                Refuse($"{FilePath} is not a regular file");
                return;
        }

        long length;
        try
        {
            length = new FileInfo(FilePath).Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            length = 0;
        }

        if (length > MaxFileBytes)
        {
            MoveAside($"it is {length.ToString(CultureInfo.InvariantCulture)} bytes, more than the {MaxFileBytes.ToString(CultureInfo.InvariantCulture)} a settings file may have");
            return;
        }

        if (!FileProbe.TryReadBounded(FilePath, MaxFileBytes, out var bytes, out var readProblem))
        {
            Refuse($"{FilePath} could not be read ({readProblem})");
            return;
        }

        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            MoveAside("it is not UTF-8 text");
            return;
        }

        if (!TryRead(text, out var problem))
        {
            _map.DeleteAll();
            MoveAside(problem);
        }
    }

    private bool TryRead(string text, out string problem)
    {
        if (!JsonHelpers.TryParse(text, out var root))
        {
            problem = "it is not valid JSON";
            return false;
        }

        if (root is not JsonObject obj)
        {
            problem = "it is not a JSON object";
            return false;
        }

        var unusable = new List<string>();
        foreach (var (key, node) in obj)
        {
            if (JsonHelpers.IsNumber(node) && JsonHelpers.TryGetInt(node, out var number))
            {
                _map.Put(key, SettingValue.OfInt(number));
            }
            else if (JsonHelpers.TryGetString(node, out var value))
            {
                _map.Put(key, SettingValue.OfText(value));
            }
            else
            {
                unusable.Add(key);
            }
        }

        if (unusable.Count > 0)
        {
            // The rest of the file is good: keep it, and keep the whole file aside before a save leaves these out.
            var names = string.Join(", ", unusable.ConvertAll(static k => "\"" + k + "\""));
            _copyReason = $"the value of {names} is neither a whole number nor a text and is left out";
            _log.Error($"settings: in {FilePath} {_copyReason}; the file is kept as it is until the first save, which keeps a copy first");
        }

        problem = string.Empty;
        return true;
    }

    private string StampedPath()
    {
        var stamp = _now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = FilePath + ".corrupt-" + stamp;
        // Two bad files within one second (a crash loop): never overwrite the first one kept.
        for (var n = 2; File.Exists(target); n++)
        {
            target = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return target;
    }

    private void MoveAside(string problem)
    {
        var target = StampedPath();
        try
        {
            File.Move(FilePath, target, overwrite: false);
            MovedAsidePath = target;
            _log.Error($"settings: could not read {FilePath} because {problem}; moved it aside to {target} and started with empty settings");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            CanSave = false;
            _saveProblem = $"{FilePath} could not be read or moved aside ({ex.Message})";
            _log.Error($"settings: could not read {FilePath} because {problem}, and could not move it aside ({ex.Message}); starting with empty settings and not saving over it");
        }
    }

    private bool KeepCopy(string reason)
    {
        if (FileProbe.KindOf(FilePath) != FileKind.Regular)
        {
            return true;
        }

        var target = StampedPath();
        try
        {
            File.Copy(FilePath, target, overwrite: false);
            KeptCopyPath = target;
            _log.Error($"settings: {reason}; kept a copy of {FilePath} at {target} before saving over it");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Refuse($"{FilePath} holds a value a save would drop, and no copy of it could be kept ({ex.Message})");
            return false;
        }
    }

    private void Refuse(string problem)
    {
        CanSave = false;
        _saveProblem = problem;
        _refusalLogged = true;
        _log.Error($"settings: {problem}; progress cannot be saved this run");
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (FileProbe.KindOf(path) == FileKind.Regular)
            {
                File.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover temp file is harmless: the next save truncates it and the loader never reads it.
        }
    }
}
