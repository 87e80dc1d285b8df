using Cubefall.Platform.Json;
using Cubefall.Platform.Web;

namespace Cubefall.Game.Ranking;

/// <summary>
/// One request of the ranking client in flight: which list it asks (none for a save) and, once the
/// answer is in, what it said. The client keeps it for the next request once it has been answered.
/// </summary>
internal sealed class RankCall(PHControy client) : IWebAnswer
{
    private string? _nType;
    private string _region = string.Empty;
    private bool _failed;
    private string? _rank;

    /// <summary>A rank query of the list <paramref name="nType"/> for <paramref name="region"/>, or a save when the list is null.</summary>
    public RankCall For(string? nType, string region)
    {
        _nType = nType;
        _region = region;
        _failed = false;
        _rank = null;
        return this;
    }

    // Off the main thread for the real client: the body is decoded and its rank taken here, so the
    // frame only hands the text on.
    public void Read(WebResult result)
    {
        if (_nType is null)
        {
            // The save's answer is not read at all.
            return;
        }
        if (result.IsError)
        {
            _failed = true;
            return;
        }
        var body = result.Text;
        if (!body.Contains("rank", StringComparison.Ordinal))
        {
            return;
        }
        if (!JsonHelpers.TryParse(body, out var root) || !JsonHelpers.HasMember(root, "rank"))
        {
            return;
        }
        _rank = JsonHelpers.TextForm(JsonHelpers.GetMember(root, "rank"));
    }

    public void Deliver()
    {
        var nType = _nType;
        var region = _region;
        var failed = _failed;
        var rank = _rank;
        _region = string.Empty;
        _rank = null;
        client.Answered(this, nType, region, failed, rank);
    }
}
