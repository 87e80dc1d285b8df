namespace Cubefall.Platform.Seams;

/// <summary>The URL opener for tests: same acceptance rules as the system one, records instead of opening.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];
    private readonly List<string> _refused = [];

    /// <summary>The addresses accepted, as asked, in order.</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <summary>The addresses refused, as asked, in order.</summary>
    public IReadOnlyList<string> Refused => _refused;

    public bool Open(string url)
    {
        if (UrlPolicy.TryAccept(url, out _))
        {
            _opened.Add(url);
            return true;
        }

        _refused.Add(url ?? string.Empty);
        return false;
    }
}
