using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cubefall.Platform.Json;
using Cubefall.Platform.Logging;

namespace Cubefall.Platform.Storage;

/// <summary>
/// The desktop settings store: <c>settings.json</c> in the data directory, one JSON object mapping each key
/// to a number (an integer setting) or a string (a text setting). Read once when constructed; written only by <see cref="Save"/>.
/// <para>
/// Save writes <c>settings.json.tmp</c> next to the file, flushes it to the disk and renames it over the old file,
/// so a crash or power cut leaves either the old file or the new one, never half of one.
/// </para>
/// <para>
/// A file it cannot understand (not JSON, not an object, a value that is neither an integer nor a string) is moved
/// aside to <c>settings.json.corrupt-yyyyMMdd-HHmmss</c> with an error in the log, and the store starts empty:
/// the player's old data stays on disk for someone to rescue, and the game still starts.
/// If the file cannot even be read or moved, the store starts empty and refuses to save over it.
/// </para>
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps Chinese texts readable in the file; the file is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly SettingsMap _map = new();
    private readonly ILog _log;
    private readonly Func<DateTime> _now;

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
        Load();
    }

    public string DataDirectory { get; }

    public string FilePath { get; }

    /// <summary>The temporary file a save writes before renaming it over <see cref="FilePath"/>.</summary>
    public string TempPath => FilePath + ".tmp";

    /// <summary>False when an unreadable file could not be moved aside; saving would destroy it, so saves are refused.</summary>
    public bool CanSave { get; private set; } = true;

    /// <summary>Where the last unreadable file was moved, or null.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>How many keys are set right now.</summary>
    public int Count => _map.Count;

    /// <summary>Test hook: runs after the temporary file is complete and before the rename; throw to simulate a crash there.</summary>
    internal Action? BeforeReplaceForTests { get; set; }

    public int GetInt(string key, int defaultValue = 0) => _map.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => _map.SetInt(key, value);

    public string GetString(string key, string defaultValue = "") => _map.GetString(key, defaultValue);

    public void SetString(string key, string value) => _map.SetString(key, value);

    public bool HasKey(string key) => _map.HasKey(key);

    public void DeleteKey(string key) => _map.DeleteKey(key);

    public void DeleteAll() => _map.DeleteAll();

    /// <summary>Writes every setting to disk. Failures are logged, never thrown: the values stay in memory for the next try.</summary>
    public void Save()
    {
        if (!CanSave)
        {
            _log.Error($"settings: not saved, {FilePath} could not be read or moved aside and would be lost");
            return;
        }

        try
        {
            Directory.CreateDirectory(DataDirectory);
            var bytes = Serialize();
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // Flush(true) reaches the disk, not just the OS cache: the rename below must never point at unwritten data.
                stream.Flush(flushToDisk: true);
            }

            BeforeReplaceForTests?.Invoke();
            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"settings: could not save {FilePath}: {ex.Message}");
            TryDelete(TempPath);
        }
    }

    private byte[] Serialize()
    {
        var entries = new List<KeyValuePair<string, SettingValue>>(_map.Entries);
        // Sorted, so two saves of the same settings give the same bytes.
        entries.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));

        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in entries)
            {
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
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        string text;
        try
        {
            text = File.ReadAllText(FilePath, StrictUtf8);
        }
        catch (DecoderFallbackException)
        {
            MoveAside("it is not UTF-8 text");
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            CanSave = false;
            _log.Error($"settings: could not read {FilePath} ({ex.Message}); starting with empty settings and not saving over it");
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

        foreach (var (key, node) in obj)
        {
            if (JsonHelpers.IsNumber(node))
            {
                if (!JsonHelpers.TryGetInt(node, out var number))
                {
                    problem = $"the value of \"{key}\" is not a 32-bit integer";
                    return false;
                }

                _map.Put(key, SettingValue.OfInt(number));
            }
            else if (JsonHelpers.TryGetString(node, out var value))
            {
                _map.Put(key, SettingValue.OfText(value));
            }
            else
            {
                problem = $"the value of \"{key}\" is neither an integer nor a string";
                return false;
            }
        }

        problem = string.Empty;
        return true;
    }

    private void MoveAside(string problem)
    {
        var stamp = _now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = FilePath + ".corrupt-" + stamp;
        // Two bad files within one second (a crash loop): never overwrite the first one moved aside.
        for (var n = 2; File.Exists(target); n++)
        {
            target = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(FilePath, target, overwrite: false);
            MovedAsidePath = target;
            _log.Error($"settings: could not read {FilePath} because {problem}; moved it aside to {target} and started with empty settings");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            CanSave = false;
            _log.Error($"settings: could not read {FilePath} because {problem}, and could not move it aside ({ex.Message}); starting with empty settings and not saving over it");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover temp file is harmless: the next save truncates it and the loader never reads it.
        }
    }
}
