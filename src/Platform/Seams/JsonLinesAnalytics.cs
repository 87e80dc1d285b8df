using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cubefall.Platform.Json;
using Cubefall.Platform.Logging;
using Cubefall.Platform.Seams;

namespace Cubefall.Platform.Seams;

/// <summary>
/// The desktop's analytics: each event is appended to a file as one JSON line,
/// <c>{"time":"…","event":"…","label":…}</c> (label null when the event has none).
/// <para>
/// A line goes to the file in one unbuffered write, so a killed game leaves whole lines behind. A line can
/// still be cut short (a full disk, a power cut); the reader's rule takes care of that: only lines ended by
/// a line break count, and a line that is not an event object is passed over. When the file does not end in
/// a line break at start, the first line written begins with one, so a torn tail never swallows a new event.
/// </para>
/// Never throws: when the file cannot be opened or written, one error goes to the log and events are dropped.
/// Meant for the main thread.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    public const string DefaultFileName = "analytics.jsonl";

    private const byte LineBreak = (byte)'\n';

    // Labels and times stay readable ("关卡", "+08:00"); control characters, line breaks among them, are still escaped.
    private static readonly JsonSerializerOptions LineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly IDateTimeSource? _clock;
    private readonly ILog? _log;
    private FileStream? _stream;
    private bool _failed;
    private bool _needsLineBreak;

    public JsonLinesAnalytics(string path, IDateTimeSource? clock = null, ILog? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        _clock = clock;
        _log = log;
    }

    public string Path { get; }

    /// <summary>The file <see cref="DefaultFileName"/> in a data directory.</summary>
    public static JsonLinesAnalytics InDirectory(string dataDirectory, IDateTimeSource? clock = null, ILog? log = null) =>
        new(System.IO.Path.Combine(dataDirectory, DefaultFileName), clock, log);

    public string? Channel { get; private set; }

    public void Start(string appKey, string channel)
    {
        // The key names the application to the service; there is no service here to give it to.
        Channel = channel;
        _log?.Info("analytics: started, channel " + channel + ", events to " + Path);
    }

    public void Event(string eventId) => Write(eventId, null);

    public void Event(string eventId, string label) => Write(eventId, label);

    private void Write(string eventId, string? label)
    {
        if (_failed)
        {
            return;
        }
        try
        {
            var stream = _stream ??= Open();
            stream.Write(Line(eventId ?? string.Empty, label));
            stream.Flush();
            _needsLineBreak = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _failed = true;
            _log?.Error("analytics: cannot write " + Path + ": " + e.Message + "; no more events are kept this run");
            CloseQuietly();
        }
    }

    // One line's bytes, in a buffer and a writer kept from line to line: an event allocates nothing once they have grown.
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private Utf8JsonWriter? _json;

    private ReadOnlySpan<byte> Line(string eventId, string? label)
    {
        _line.ResetWrittenCount();
        if (_needsLineBreak)
        {
            AppendLineBreak();
        }
        if (_json is null)
        {
            _json = new Utf8JsonWriter(_line, new JsonWriterOptions { Encoder = LineOptions.Encoder });
        }
        else
        {
            _json.Reset(_line);
        }
        Span<char> time = stackalloc char[40];
        Now().TryFormat(time, out var length, TimeFormat, CultureInfo.InvariantCulture);
        _json.WriteStartObject();
        _json.WriteString(TimeName, time[..length]);
        _json.WriteString(EventName, eventId);
        if (label is null)
        {
            _json.WriteNull(LabelName);
        }
        else
        {
            _json.WriteString(LabelName, label);
        }
        _json.WriteEndObject();
        _json.Flush();
        AppendLineBreak();
        return _line.WrittenSpan;
    }

    private void AppendLineBreak()
    {
        _line.GetSpan(1)[0] = LineBreak;
        _line.Advance(1);
    }

    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fffzzz";
    private static readonly JsonEncodedText TimeName = JsonEncodedText.Encode("time");
    private static readonly JsonEncodedText EventName = JsonEncodedText.Encode("event");
    private static readonly JsonEncodedText LabelName = JsonEncodedText.Encode("label");

    private FileStream Open()
    {
        var info = new FileInfo(Path);
        if (info.Exists && info.Length > 0)
        {
            using var tail = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            tail.Seek(-1, SeekOrigin.End);
            _needsLineBreak = tail.ReadByte() != LineBreak;
        }
        // No buffer of our own: each line is handed to the system in one write.
        return new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }

    private DateTimeOffset Now() => _clock is null ? DateTimeOffset.Now : new DateTimeOffset(_clock.Now);

    /// <summary>
    /// The events in a file, by the reader's rule: only lines ended by a line break, and of those only JSON
    /// objects with a text "event". A missing file has no events. Never throws for what the file holds.
    /// </summary>
    public static IReadOnlyList<AnalyticsEvent> Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return [];
        }
        return Parse(bytes);
    }

    /// <summary>The reader's rule over the bytes of a file.</summary>
    public static IReadOnlyList<AnalyticsEvent> Parse(ReadOnlySpan<byte> bytes)
    {
        var events = new List<AnalyticsEvent>();
        var rest = bytes;
        int end;
        while ((end = rest.IndexOf(LineBreak)) >= 0)
        {
            var line = rest[..end];
            rest = rest[(end + 1)..];
            if (TryParseLine(line, out var e))
            {
                events.Add(e);
            }
        }
        // Whatever follows the last line break is a line never finished.
        return events;
    }

    private static bool TryParseLine(ReadOnlySpan<byte> line, out AnalyticsEvent e)
    {
        e = null!;
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(line);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        if (!JsonHelpers.TryParse(text, out var node) || !JsonHelpers.TryGetString(JsonHelpers.GetMember(node, "event"), out var name))
        {
            return false;
        }
        JsonHelpers.TryGetString(JsonHelpers.GetMember(node, "label"), out var label);
        JsonHelpers.TryGetString(JsonHelpers.GetMember(node, "time"), out var time);
        var when = DateTimeOffset.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : default;
        e = new AnalyticsEvent(when, name, label);
        return true;
    }

    public void Dispose() => CloseQuietly();

    private void CloseQuietly()
    {
        var stream = _stream;
        _stream = null;
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
        }
    }
}
