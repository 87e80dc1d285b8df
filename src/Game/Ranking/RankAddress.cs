namespace Cubefall.Game.Ranking;

/// <summary>
/// The last address of one kind of ranking request and the values it was made of. A level played
/// again asks with the same values, so its address is not built again.
/// </summary>
internal sealed class RankAddress
{
    private string? _url;
    private string? _head;
    private string? _first;
    private string? _second;
    private int _level;
    private int _time;

    public bool Matches(string head, string first, string second, int level, int time) =>
        _url is not null && level == _level && time == _time
        && string.Equals(head, _head, StringComparison.Ordinal)
        && string.Equals(first, _first, StringComparison.Ordinal)
        && string.Equals(second, _second, StringComparison.Ordinal);

    /// <summary>The address kept by the last <see cref="Keep"/>; only meaningful after <see cref="Matches"/> said yes.</summary>
    public string Url => _url!;

    public string Keep(string head, string first, string second, int level, int time, string url)
    {
        _head = head;
        _first = first;
        _second = second;
        _level = level;
        _time = time;
        _url = url;
        return url;
    }
}
