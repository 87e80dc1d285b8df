using Cubefall.Platform.Seams;

namespace Cubefall.Platform.Seams;

/// <summary>Analytics for the headless host and tests: the start and every event kept in memory, in order.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<AnalyticsEvent> _events = [];
    private readonly IDateTimeSource? _clock;

    public RecordingAnalytics(IDateTimeSource? clock = null)
    {
        _clock = clock;
    }

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public int StartCount { get; private set; }
    public string? AppKey { get; private set; }
    public string? Channel { get; private set; }

    public void Start(string appKey, string channel)
    {
        StartCount++;
        AppKey = appKey;
        Channel = channel;
    }

    public void Event(string eventId) => Add(eventId, null);

    public void Event(string eventId, string label) => Add(eventId, label);

    /// <summary>How many events of this identifier (and label, when given) were recorded.</summary>
    public int CountOf(string eventId, string? label = null)
    {
        var n = 0;
        foreach (var e in _events)
        {
            if (e.Name == eventId && (label is null || e.Label == label))
            {
                n++;
            }
        }
        return n;
    }

    private void Add(string eventId, string? label) =>
        _events.Add(new AnalyticsEvent(_clock is null ? DateTimeOffset.Now : new DateTimeOffset(_clock.Now), eventId ?? string.Empty, label));
}
