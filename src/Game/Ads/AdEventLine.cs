namespace Cubefall.Game.Ads;

/// <summary>
/// The log line of an ad event ("CallAdmob : onInterstitialEvent---onAdLoaded   "), kept for the last
/// few pairs of event and message: the same few events come back level after level, and their lines
/// are then not built again.
/// </summary>
internal sealed class AdEventLine(string prefix, string separator)
{
    private const int Kept = 8;

    private readonly string?[] _events = new string?[Kept];
    private readonly string?[] _messages = new string?[Kept];
    private readonly string?[] _lines = new string?[Kept];
    private int _next;

    public string For(string eventName, string msg)
    {
        for (var i = 0; i < Kept; i++)
        {
            if (_lines[i] is { } line
                && string.Equals(_events[i], eventName, StringComparison.Ordinal)
                && string.Equals(_messages[i], msg, StringComparison.Ordinal))
            {
                return line;
            }
        }
        // The oldest line makes room.
        var slot = _next;
        _next = (_next + 1) % Kept;
        _events[slot] = eventName;
        _messages[slot] = msg;
        return _lines[slot] = prefix + eventName + separator + msg;
    }
}
