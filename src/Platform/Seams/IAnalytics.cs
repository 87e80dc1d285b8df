namespace Cubefall.Platform.Seams;

/// <summary>
/// The analytics service as the game uses it: start a session with the application key and a channel,
/// then record events, some with a label. Never throws; what happens to the events is the service's affair.
/// </summary>
public interface IAnalytics
{
    void Start(string appKey, string channel);

    void Event(string eventId);

    void Event(string eventId, string label);
}
